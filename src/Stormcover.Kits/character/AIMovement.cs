using System.Numerics;
using Stormcover.Engine;

namespace Stormcover.Kits.character;

/// <summary>
/// Walks an enemy from spot to spot (or to where it is sent), around obstacles with the
/// navigation agent when it has one, and tells the animator how fast it moves.
/// Disabled = stands where it is.
/// </summary>
public class AIMovement : Component
{
    /// <summary>Spots walked in turn; empty = stand.</summary>
    public List<Vector3> spots = new();

    public float speed = 2.2f;

    /// <summary>Speed while sent at a target (rushers).</summary>
    public float runSpeed = 4.5f;

    public float turnSpeed = 360f;

    public float arriveDistance = 0.4f;

    /// <summary>Seconds to stand at a spot before walking on.</summary>
    public float waitAtSpot = 2f;

    private int _spot;
    private float _waitUntil;
    private bool _hasGoal;
    private bool _running;
    private Vector3 _goal;
    private Vector3 _lastPosition;
    private Motor? _motor;
    private NavMeshAgent? _agent;
    private float _replanAt;

    public bool isMoving { get; private set; }

    public Vector3 destination => _goal;

    protected override void Awake()
    {
        _motor = GetComponent<Motor>();
        _agent = GetComponent<NavMeshAgent>();
    }

    protected override void OnEnable() => _lastPosition = transform.position;

    protected override void OnDisable()
    {
        isMoving = false;
        if (_agent.IsAlive()) _agent.ResetPath();
        SetAnim(0f);
    }

    /// <summary>Goes to a point (running when asked), leaving the spot round until <see cref="Stop"/>.</summary>
    public void MoveTo(Vector3 point, bool run = false)
    {
        _goal = point;
        _hasGoal = true;
        _running = run;
    }

    public void Stop()
    {
        _hasGoal = false;
        isMoving = false;
        if (_agent.IsAlive()) _agent.ResetPath();
    }

    protected override void Update()
    {
        var agent = _agent.IsAlive() && _agent.enabled ? _agent : null;
        if (_motor is { isDead: true })
        {
            isMoving = false;
            agent?.ResetPath();
            return;
        }
        float dt = Time.deltaTime;
        Vector3 goal;
        float v;
        if (_hasGoal)
        {
            goal = _goal;
            v = _running ? runSpeed : speed;
        }
        else if (spots.Count > 0 && Time.time >= _waitUntil)
        {
            goal = spots[_spot % spots.Count];
            v = speed;
        }
        else
        {
            Idle(agent);
            return;
        }

        var pos = transform.position;
        var flat = new Vector3(goal.X - pos.X, 0, goal.Z - pos.Z);
        float dist = flat.Length();
        if (dist <= arriveDistance)
        {
            Idle(agent);
            if (!_hasGoal)
            {
                _spot = (_spot + 1) % Math.Max(1, spots.Count);
                _waitUntil = Time.time + waitAtSpot;
            }
            return;
        }
        float crouchSlow = 1f - 0.5f * (_motor?.crouchAmount ?? 0f);
        if (agent is not null)
        {
            agent.speed = v * crouchSlow;
            agent.isStopped = false;
            // A moving goal (the player) is planned again a few times a second, not every frame.
            if (!agent.hasPath || Time.time >= _replanAt)
            {
                agent.SetDestination(goal);
                _replanAt = Time.time + 0.3f;
            }
        }
        else
        {
            var dir = flat / dist;
            float stepLen = MathF.Min(dist, v * crouchSlow * dt);
            transform.position = pos + dir * stepLen;
            transform.rotation = Rotation.RotateTowards(transform.rotation, Rotation.LookRotation(dir), turnSpeed * dt);
        }
        var now = transform.position;
        float moved = dt > 0f ? (now - _lastPosition).Length() / dt : 0f;
        isMoving = moved > 0.05f;
        SetAnim(moved / MathF.Max(0.1f, runSpeed));
        _lastPosition = now;
    }

    private void Idle(NavMeshAgent? agent)
    {
        isMoving = false;
        if (agent is not null && agent.hasPath) agent.ResetPath();
        _lastPosition = transform.position;
        SetAnim(0f);
    }

    private void SetAnim(float normalisedSpeed)
    {
        var anim = _motor?.animator ?? GetComponent<Animator>();
        if (anim is null) return;
        float s = Mathf.Clamp01(normalisedSpeed);
        anim.SetFloat(Motor.Params.MovementZ, s);
        anim.SetFloat(Motor.Params.MovementSpeed, s);
    }
}
