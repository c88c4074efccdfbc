using System.Numerics;

namespace Stormcover.Engine;

/// <summary>
/// Walks its object to a destination along the shortest way around the level's static
/// obstacles, accelerating, braking to a stop and turning toward where it goes. A disabled
/// agent does not move its object. Movement is on the ground plane; the object keeps its height.
/// </summary>
public sealed class NavMeshAgent : Component
{
    private List<Vector3> _corners = new();
    private int _next;
    private Vector3 _destination;
    private bool _hasPath;
    private float _speedNow;

    /// <summary>Top speed in units per second.</summary>
    public float speed { get; set; } = 3.5f;

    /// <summary>Turn rate in degrees per second.</summary>
    public float angularSpeed { get; set; } = 360f;

    /// <summary>Units per second squared, for speeding up and braking.</summary>
    public float acceleration { get; set; } = 8f;

    /// <summary>The agent stops this far from its destination.</summary>
    public float stoppingDistance { get; set; }

    /// <summary>Slow down before the destination so the agent stops on it instead of overshooting.</summary>
    public bool autoBraking { get; set; } = true;

    /// <summary>How far the agent keeps its centre from obstacles.</summary>
    public float radius { get; set; } = 0.4f;

    /// <summary>Turn the object toward its motion.</summary>
    public bool updateRotation { get; set; } = true;

    /// <summary>While true the agent keeps its path but stands still.</summary>
    public bool isStopped { get; set; }

    public Vector3 velocity { get; private set; }

    public bool hasPath => _hasPath;

    public bool pathPending => false;

    public Vector3 destination
    {
        get => _destination;
        set => SetDestination(value);
    }

    /// <summary>The corner the agent is heading for (its position when it has no path).</summary>
    public Vector3 steeringTarget => _hasPath && _next < _corners.Count ? _corners[_next] : transform.position;

    /// <summary>The turning points still ahead, ending at the destination (or at the reachable point nearest to it).</summary>
    public IReadOnlyList<Vector3> corners => _corners;

    /// <summary>Length of the way left along the path, on the ground plane; 0 without a path.</summary>
    public float remainingDistance
    {
        get
        {
            if (!_hasPath) return 0f;
            var p = transform.position;
            float total = 0f;
            for (int i = _next; i < _corners.Count; i++)
            {
                total += Flat(_corners[i] - p);
                p = _corners[i];
            }
            return total;
        }
    }

    /// <summary>Plans a way to <paramref name="target"/>; false when the agent stands where no way starts.</summary>
    public bool SetDestination(Vector3 target)
    {
        var pos = transform.position;
        if (_hasPath && Flat(target - _destination) < 0.05f && _corners.Count > 0) return true;
        _destination = target;
        var grid = NavigationSystem.Of(gameObject.engine).Grid(pos.Y, pos, target);
        bool ok = grid.FindPath(pos, target, radius, _corners);
        _next = 0;
        _hasPath = ok && _corners.Count > 0;
        if (!_hasPath) _corners.Clear();
        return ok;
    }

    public void ResetPath()
    {
        _hasPath = false;
        _corners.Clear();
        _next = 0;
        _speedNow = 0f;
        velocity = Vector3.Zero;
    }

    /// <summary>Moves the object to <paramref name="position"/> at once and forgets the path.</summary>
    public bool Warp(Vector3 position)
    {
        transform.position = position;
        ResetPath();
        return true;
    }

    protected override void Awake()
    {
        // A copy made by Instantiate plans its own way.
        _hasPath = false;
        _next = 0;
        _speedNow = 0f;
    }

    protected override void OnDisable()
    {
        _speedNow = 0f;
        velocity = Vector3.Zero;
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (!_hasPath || dt <= 0f)
        {
            velocity = Vector3.Zero;
            return;
        }
        var t = transform;
        var pos = t.position;
        float remaining = remainingDistance;
        float left = remaining - stoppingDistance;
        if (isStopped || left <= 1e-4f)
        {
            _speedNow = 0f;
            velocity = Vector3.Zero;
            return;
        }
        float desired = speed;
        if (autoBraking && acceleration > 0f)
            desired = MathF.Min(speed, MathF.Max(MathF.Sqrt(2f * acceleration * left), 0.25f * speed));
        _speedNow = acceleration > 0f ? Mathf.MoveTowards(_speedNow, desired, acceleration * dt) : desired;
        float move = MathF.Min(_speedNow * dt, left);

        var p = pos;
        while (move > 0f && _next < _corners.Count)
        {
            var c = _corners[_next];
            c.Y = p.Y;
            float d = Flat(c - p);
            if (d <= move)
            {
                p = c;
                move -= d;
                _next++;
            }
            else
            {
                p += (c - p) * (move / d);
                move = 0f;
            }
        }
        if (_next >= _corners.Count && _corners.Count > 0)
        {
            // Stay on the last corner so the path reads as finished.
            _next = _corners.Count - 1;
        }
        velocity = (p - pos) / dt;
        t.position = p;

        if (updateRotation)
        {
            var flat = new Vector3(velocity.X, 0f, velocity.Z);
            if (flat.LengthSquared() > 1e-6f)
                t.rotation = Rotation.RotateTowards(t.rotation, Rotation.LookRotation(flat), angularSpeed * dt);
        }
    }

    private static float Flat(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);
}
