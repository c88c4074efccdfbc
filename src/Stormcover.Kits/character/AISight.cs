using System.Numerics;
using Stormcover.Engine;

namespace Stormcover.Kits.character;

/// <summary>
/// An enemy's eyes: sees the nearest opponent within <see cref="range"/>, inside the view cone
/// and with a clear line from the eyes to its head or chest. Cover in between hides it.
/// Disabled = sees nothing.
/// </summary>
public class AISight : Component
{
    public float range = 40f;

    /// <summary>Full angle of the view cone in degrees; an alerted fighter turns toward its target.</summary>
    public float fieldOfView = 110f;

    public float eyeHeight = 1.6f;

    /// <summary>Seconds between two looks; spreads the cost of the line tests.</summary>
    public float lookInterval = 0.1f;

    private Actor? _self;
    private float _nextLook;

    public bool canSeeTarget { get; private set; }

    /// <summary>The opponent seen now, or last seen.</summary>
    public Actor? target { get; private set; }

    /// <summary>Where the target was when it was last seen.</summary>
    public Vector3 lastSeenPosition { get; private set; }

    /// <summary>Game time the target was last seen; negative when never.</summary>
    public float lastSeenTime { get; private set; } = -1f;

    /// <summary>Seconds the target has been in sight without a break.</summary>
    public float sightDuration { get; private set; }

    /// <summary>Whether the visible part of the target was only the head (it peeks over cover).</summary>
    public bool seesOnlyHead { get; private set; }

    public Vector3 eyePosition => transform.position + new Vector3(0, eyeHeight, 0);

    protected override void Awake() => _self = GetComponent<Actor>();

    protected override void OnEnable() => _nextLook = 0f;

    protected override void OnDisable()
    {
        canSeeTarget = false;
        sightDuration = 0f;
    }

    protected override void Update()
    {
        var self = _self;
        if (self is not null && !self.isAlive)
        {
            canSeeTarget = false;
            return;
        }
        if (canSeeTarget) sightDuration += Time.deltaTime;
        if (Time.time < _nextLook) return;
        _nextLook = Time.time + lookInterval;
        Look();
    }

    /// <summary>Looks once now.</summary>
    public void Look()
    {
        var side = _self?.side ?? Side.Enemy;
        var t = Actor.NearestOpponent(side, transform.position);
        bool seen = t is not null && Sees(t, out seesOnlyHeadNow);
        if (seen)
        {
            target = t;
            lastSeenPosition = t!.transform.position;
            lastSeenTime = Time.time;
            seesOnlyHead = seesOnlyHeadNow;
        }
        else
        {
            sightDuration = 0f;
            if (t is null) target = null;
        }
        canSeeTarget = seen;
    }

    private bool seesOnlyHeadNow;

    /// <summary>Range, cone and a clear line to the head or the chest.</summary>
    public bool Sees(Actor t, out bool onlyHead)
    {
        onlyHead = false;
        var eye = eyePosition;
        var head = t.headPoint;
        var flat = new Vector3(head.X - eye.X, 0, head.Z - eye.Z);
        float dist = (head - eye).Length();
        if (dist > range) return false;
        if (flat.LengthSquared() > 1e-6f)
        {
            var fwd = transform.forward;
            fwd.Y = 0;
            if (fwd.LengthSquared() > 1e-6f)
            {
                float cos = Vector3.Dot(Vector3.Normalize(fwd), Vector3.Normalize(flat));
                if (cos < MathF.Cos(fieldOfView * 0.5f * Rotation.Deg2Rad)) return false;
            }
        }
        bool chest = KitPhysics.ClearLine(eye, t.chestPoint, gameObject, t.gameObject);
        if (chest) return true;
        bool headClear = KitPhysics.ClearLine(eye, head, gameObject, t.gameObject);
        onlyHead = headClear;
        return headClear;
    }
}
