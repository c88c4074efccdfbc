using System.Numerics;

namespace Stormcover.Engine;

/// <summary>
/// Makes an object and the colliders under it one simulated body. Dynamic bodies fall, collide
/// and are pushed; kinematic bodies follow their transform and push dynamic ones.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private bool _isKinematic;
    private bool _useGravity = true;
    private float _drag;
    private float _angularDrag = 0.05f;
    private float _friction = 0.6f;
    private float _bounciness;
    private bool _freezeRotation;

    // Velocities held until the simulated body exists.
    internal Vector3 pendingVelocity;
    internal Vector3 pendingAngularVelocity;
    internal BodyEntry? entry;
    internal bool registered;

    // A copy made by Instantiate holds the original's entry until it wakes; never use that one.
    private BodyEntry? Live => entry is { } e && ReferenceEquals(e.rb, this) ? e : null;

    public float mass
    {
        get => _mass;
        set { _mass = MathF.Max(value, 1e-4f); Live?.ApplySettings(); }
    }

    public bool isKinematic
    {
        get => _isKinematic;
        set { if (_isKinematic == value) return; _isKinematic = value; Live?.ApplySettings(); }
    }

    public bool useGravity
    {
        get => _useGravity;
        set { if (_useGravity == value) return; _useGravity = value; Live?.ApplySettings(); }
    }

    /// <summary>Linear air resistance, per second.</summary>
    public float drag
    {
        get => _drag;
        set { _drag = MathF.Max(0f, value); Live?.ApplySettings(); }
    }

    public float angularDrag
    {
        get => _angularDrag;
        set { _angularDrag = MathF.Max(0f, value); Live?.ApplySettings(); }
    }

    /// <summary>Sliding friction against what it touches (0 = ice).</summary>
    public float friction
    {
        get => _friction;
        set { _friction = MathF.Max(0f, value); Live?.ApplySettings(); }
    }

    /// <summary>0 = no bounce, 1 = full bounce.</summary>
    public float bounciness
    {
        get => _bounciness;
        set { _bounciness = Math.Clamp(value, 0f, 1f); Live?.ApplySettings(); }
    }

    /// <summary>Keeps the body upright: forces never turn it.</summary>
    public bool freezeRotation
    {
        get => _freezeRotation;
        set { _freezeRotation = value; Live?.ApplySettings(); }
    }

    public Vector3 velocity
    {
        get => Live is { } e ? e.Velocity : pendingVelocity;
        set
        {
            if (Live is { } e) e.Velocity = value;
            else pendingVelocity = value;
        }
    }

    /// <summary>Radians per second about each world axis.</summary>
    public Vector3 angularVelocity
    {
        get => Live is { } e ? e.AngularVelocity : pendingAngularVelocity;
        set
        {
            if (Live is { } e) e.AngularVelocity = value;
            else pendingAngularVelocity = value;
        }
    }

    public Vector3 position
    {
        get => transform.position;
        set => transform.position = value;
    }

    public Quaternion rotation
    {
        get => transform.rotation;
        set => transform.rotation = value;
    }

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 worldCenterOfMass => Live is { } e ? e.CenterOfMassWorld : transform.position;

    /// <summary>True while the body rests on something below it (a contact whose normal points up).</summary>
    public bool isGrounded => Live?.IsGrounded() ?? false;

    public bool IsSleeping() => Live is { } e && !e.IsAwake;

    public void WakeUp() => Live?.WakeUp();

    public void MovePosition(Vector3 p) => transform.position = p;

    public void MoveRotation(Quaternion r) => transform.rotation = r;

    /// <summary>Adds a force (or impulse, by <paramref name="mode"/>) at the centre of mass. Kinematic bodies ignore it.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        velocity += VelocityChange(force, mode);
        Live?.WakeUp();
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>Adds a torque (world axes, radians) in the same modes as forces; mass is taken as spread evenly.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || _freezeRotation) return;
        angularVelocity += VelocityChange(torque, mode);
        Live?.WakeUp();
    }

    /// <summary>
    /// Pushes the body away from an explosion at <paramref name="explosionPosition"/>. The push
    /// comes from a point <paramref name="upwardsModifier"/> below the explosion, so bodies are
    /// lifted as well as thrown; it falls off linearly from full strength at the explosion to
    /// nothing at <paramref name="explosionRadius"/> (0 = no falloff), measured to the nearest
    /// point of the body's colliders.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        var com = worldCenterOfMass;
        var nearest = Live is { } e ? e.ClosestPoint(explosionPosition) : com;
        float distance = Vector3.Distance(nearest, explosionPosition);
        float falloff = 1f;
        if (explosionRadius > 0f)
        {
            if (distance > explosionRadius) return;
            falloff = 1f - distance / explosionRadius;
        }
        var from = explosionPosition - Vector3.UnitY * upwardsModifier;
        var dir = com - from;
        float len = dir.Length();
        dir = len < 1e-6f ? Vector3.UnitY : dir / len;
        AddForce(dir * (explosionForce * falloff), mode);
    }

    private Vector3 VelocityChange(Vector3 f, ForceMode mode)
    {
        float dt = PhysicsWorld.FixedStep;
        return mode switch
        {
            ForceMode.Force => f * (dt / _mass),
            ForceMode.Acceleration => f * dt,
            ForceMode.Impulse => f / _mass,
            _ => f,
        };
    }

    protected override void Awake()
    {
        entry = null;
        registered = false;
    }

    protected override void OnEnable() => PhysicsWorld.Of(gameObject.engine).AddBody(this);

    protected override void OnDisable() => gameObject.engine.GetSystem<PhysicsWorld>()?.RemoveBody(this);
}
