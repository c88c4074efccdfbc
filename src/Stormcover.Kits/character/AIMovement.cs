using System.Numerics;
using Stormcover.Engine;

namespace Stormcover.Kits.character;

/// <summary>
/// Walks an enemy from spot to spot (or to where it is sent), turning to face the way it goes,
/// and tells the animator how fast it moves. Disabled = stands where it is.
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

    public bool isMoving { get; private set; }

    public Vector3 destination => _goal;

    protected override void Awake() => _motor = GetComponent<Motor>();

    protected override void OnEnable() => _lastPosition = transform.position;

    protected override void OnDisable()
    {
        isMoving = false;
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
    }

    protected override void Update()
    {
        if (_motor is { isDead: true })
        {
            isMoving = false;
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
            isMoving = false;
            SetAnim(0f);
            return;
        }

        var pos = transform.position;
        var flat = new Vector3(goal.X - pos.X, 0, goal.Z - pos.Z);
        float dist = flat.Length();
        if (dist <= arriveDistance)
        {
            isMoving = false;
            SetAnim(0f);
            if (!_hasGoal)
            {
                _spot = (_spot + 1) % Math.Max(1, spots.Count);
                _waitUntil = Time.time + waitAtSpot;
            }
            return;
        }
        var dir = flat / dist;
        float crouchSlow = 1f - 0.5f * (_motor?.crouchAmount ?? 0f);
        float stepLen = MathF.Min(dist, v * crouchSlow * dt);
        var next = pos + dir * stepLen;
        next = KitNavigation.Constrain(this, pos, next);
        transform.position = next;
        var want = Rotation.LookRotation(dir);
        transform.rotation = Rotation.RotateTowards(transform.rotation, want, turnSpeed * dt);
        isMoving = stepLen > 1e-4f;
        SetAnim(dt > 0f ? (next - _lastPosition).Length() / dt / runSpeed : 0f);
        _lastPosition = next;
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

/// <summary>Keeps walking characters out of walls; navigation plugs in here.</summary>
internal static class KitNavigation
{
    public static Vector3 Constrain(AIMovement mover, Vector3 from, Vector3 to)
    {
        _ = mover; _ = from;
        return to;
    }
}
