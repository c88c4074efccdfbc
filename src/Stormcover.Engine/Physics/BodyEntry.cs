using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Stormcover.Engine;

/// <summary>
/// One simulated body: a rigid body with the colliders under it, or one static collider.
/// The simulated body sits at the centre of mass; <see cref="com"/> is that point in the owner's
/// rotated frame, in world units. An entry that is done with is parked (no shapes, static, out
/// of every contact) and handed out again by <see cref="Rent"/>, so bodies made in play, such as
/// a fallen soldier's, allocate nothing.
/// </summary>
internal sealed class BodyEntry
{
    private readonly PhysicsWorld _world;
    internal readonly JBody body;
    internal Rigidbody? rb;
    internal Collider? staticCollider;
    internal readonly List<Collider> colliders = new();
    internal Vector3 com;
    internal bool shapesDirty = true;
    internal int ownerVersion = -1;
    internal Vector3 kinematicTarget;
    internal Quaternion kinematicTargetRotation;
    internal bool kinematicMoving;

    // A body slower than the simulation's rest threshold (about 0.3 m/s and 0.3 rad/s) for this
    // long goes to sleep: a fallen soldier lies still at once, and every step while anything is
    // awake costs the whole solver.
    internal static readonly TimeSpan RestBeforeSleep = TimeSpan.FromSeconds(0.25);

    private BodyEntry(PhysicsWorld world, Rigidbody? rb, Collider? staticCollider, bool parked = false)
    {
        _world = world;
        this.rb = rb;
        this.staticCollider = staticCollider;
        body = world.Jitter.CreateRigidBody();
        body.Tag = this;
        _fresh = (body.Friction, body.Restitution, body.Damping, body.DeactivationTime, body.AffectedByGravity, body.AllowedMotion);
        world.Stir();
        if (parked)
        {
            // Kept a (new, sleeping) dynamic body: it is woken without a change of kind.
            Parked = true;
            ParkMoving();
            return;
        }
        ApplySettings();
    }

    // What the simulation gives a new body, put back when the entry is parked.
    private readonly (float friction, float restitution, (float, float) damping, TimeSpan deactivation, bool gravity, MotionAxes motion) _fresh;

    /// <summary>A parked entry of the world given to a body or static collider, or a new one when none is left.</summary>
    internal static BodyEntry Rent(PhysicsWorld world, Rigidbody? rb, Collider? staticCollider)
    {
        if (world.TakeParked(moving: rb is not null) is not { } e) return new BodyEntry(world, rb, staticCollider);
        e.rb = rb;
        e.staticCollider = staticCollider;
        e.Parked = false;
        e.ApplySettings();
        e._wakeOnBuild = rb is not null;
        return e;
    }

    /// <summary>A parked entry made ahead of need, holding one spare shape of each kind.</summary>
    internal static BodyEntry MakeParked(PhysicsWorld world)
    {
        var e = new BodyEntry(world, null, null, parked: true);
        // Room for a soldier's few volumes, so its first use grows no list.
        e.colliders.Capacity = 4;
        e._builtFor.Capacity = 4;
        e._built.Capacity = 4;
        e._spareShapes.Add(new TransformedShape(new BoxShape(new JVector(1f, 1f, 1f)), JVector.Zero, JMatrix.Identity));
        e._spareShapes.Add(new TransformedShape(new SphereShape(1f), JVector.Zero, JMatrix.Identity));
        e._spareShapes.Add(new TransformedShape(new CapsuleShape(0.5f, 1f), JVector.Zero, JMatrix.Identity));
        return e;
    }

    private bool _wakeOnBuild;

    /// <summary>True while the entry waits in the world's pool for its next use.</summary>
    internal bool Parked { get; private set; }

    internal Transform Owner => rb is not null ? rb.transform : staticCollider!.transform;

    internal bool IsDynamic => rb is not null && !rb.isKinematic;

    internal bool IsKinematic => rb is not null && rb.isKinematic;

    public void ApplySettings()
    {
        _world.Stir();
        if (rb is null)
        {
            body.MotionType = MotionType.Static;
            body.Friction = 0.6f;
            return;
        }
        var v = body.MotionType == MotionType.Static ? J(rb.pendingVelocity) : body.Velocity;
        // Setting the kind again, even to the same one, would drop a wake-up asked for this step.
        var kind = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (body.MotionType != kind) body.MotionType = kind;
        body.DeactivationTime = RestBeforeSleep;
        body.AffectedByGravity = rb.useGravity;
        body.Friction = rb.friction;
        body.Restitution = rb.bounciness;
        float dt = PhysicsWorld.FixedStep;
        body.Damping = (Math.Clamp(1f - 1f / (1f + rb.drag * dt), 0f, 1f), Math.Clamp(1f - 1f / (1f + rb.angularDrag * dt), 0f, 1f));
        body.AllowedMotion = rb.freezeRotation ? MotionAxes.Linear : MotionAxes.All;
        if (!rb.isKinematic)
        {
            body.SetMassInertia(rb.mass);
            body.Velocity = v;
        }
    }

    public Vector3 Velocity
    {
        get => V(body.Velocity);
        set
        {
            if (body.MotionType == MotionType.Static) return;
            body.Velocity = J(value);
            _world.Stir();
            if (value != Vector3.Zero) body.SetActivationState(true);
        }
    }

    public Vector3 AngularVelocity
    {
        get => V(body.AngularVelocity);
        set
        {
            if (body.MotionType == MotionType.Static) return;
            body.AngularVelocity = J(value);
            _world.Stir();
            if (value != Vector3.Zero) body.SetActivationState(true);
        }
    }

    public bool IsAwake => body.IsActive;

    public void WakeUp()
    {
        if (body.MotionType == MotionType.Static) return;
        body.SetActivationState(true);
        _world.Stir();
    }

    /// <summary>The simulation holds shapes for this entry (it has been built once).</summary>
    internal bool Built => body.Shapes.Count > 0;

    /// <summary>The box around the shapes where the simulation holds them now.</summary>
    internal void SimulatedBounds(out Vector3 min, out Vector3 max)
    {
        min = new Vector3(float.PositiveInfinity);
        max = new Vector3(float.NegativeInfinity);
        var shapes = body.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            var box = shapes[i].WorldBoundingBox;
            min = Vector3.Min(min, V(box.Min));
            max = Vector3.Max(max, V(box.Max));
        }
    }

    public Vector3 CenterOfMassWorld
    {
        get
        {
            var t = Owner;
            return t.position + Rotation.Apply(t.rotation, com);
        }
    }

    public Vector3 ClosestPoint(Vector3 p)
    {
        if (colliders.Count == 0) return CenterOfMassWorld;
        var best = CenterOfMassWorld;
        float bestD = float.PositiveInfinity;
        for (int i = 0; i < colliders.Count; i++)
        {
            var q = ShapeMath.ClosestPoint(colliders[i].Shape, p);
            float d = Vector3.DistanceSquared(p, q);
            if (d < bestD) { bestD = d; best = q; }
        }
        return best;
    }

    /// <summary>A contact whose normal, seen from this body, points mostly up.</summary>
    public bool IsGrounded()
    {
        foreach (var arbiter in body.Contacts)
        {
            ref var cd = ref arbiter.Handle.Data;
            float sign = ReferenceEquals(arbiter.Body2, body) ? 1f : -1f;
            if (Supports(cd.UsageMask, ContactData.MaskContact0, cd.Contact0.Normal, sign)) return true;
            if (Supports(cd.UsageMask, ContactData.MaskContact1, cd.Contact1.Normal, sign)) return true;
            if (Supports(cd.UsageMask, ContactData.MaskContact2, cd.Contact2.Normal, sign)) return true;
            if (Supports(cd.UsageMask, ContactData.MaskContact3, cd.Contact3.Normal, sign)) return true;
        }
        return false;
    }

    private static bool Supports(uint usage, uint mask, JVector normal, float sign)
        => (usage & mask) != 0 && normal.Y * sign > 0.5f;

    // The simulated shapes as last built, one for each collider in this order.
    private readonly List<Collider> _builtFor = new();
    private List<TransformedShape> _built = new();

    /// <summary>Rebuilds the simulated shapes from the colliders, at the owner's current pose.</summary>
    public void Rebuild()
    {
        shapesDirty = false;
        var owner = Owner;
        var ownerPos = owner.position;
        var ownerRot = owner.rotation;
        var inv = Quaternion.Conjugate(ownerRot);
        // Animated parts (a head on a moving rig) drift on every frame: when the same colliders
        // only moved or resized, the shapes built for them are moved and resized in place.
        bool inPlace = SameShapes();
        float volume = 0f;
        var weighted = Vector3.Zero;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            ref readonly var s = ref c.Shape;
            c.builtLocalPosition = Rotation.Apply(inv, s.center - ownerPos);
            c.builtLocalRotation = inv * s.rotation;
            c.builtDimensions = Dimensions(s);
            c.syncedTransformVersion = c.transform.version;
            c.syncedShapeVersion = c.shapeVersion;
            float v = MathF.Max(ShapeMath.Volume(s), 1e-6f);
            volume += v;
            weighted += c.builtLocalPosition * v;
        }
        com = volume > 0f ? weighted / volume : Vector3.Zero;
        if (inPlace)
        {
            for (int i = 0; i < colliders.Count; i++)
            {
                var c = colliders[i];
                Place(_built[i], c.world, c.builtLocalPosition - com, c.builtLocalRotation, inv);
            }
        }
        else
        {
            RemoveShapes();
            _builtFor.Clear();
            SpareBuiltShapes();
            for (int i = 0; i < colliders.Count; i++)
            {
                var c = colliders[i];
                TransformedShape shape;
                if (TakeSpare(c.world.kind) is { } spare)
                {
                    shape = spare;
                    Place(shape, c.world, c.builtLocalPosition - com, c.builtLocalRotation, inv);
                }
                else
                {
                    shape = MakeShape(c.world, c.builtLocalPosition - com, c.builtLocalRotation, inv);
                }
                body.AddShape(shape, MassInertiaUpdateMode.Preserve);
                _builtFor.Add(c);
                _built.Add(shape);
            }
        }
        if (IsDynamic) body.SetMassInertia(rb!.mass);
        PlaceAtOwner(ownerPos, ownerRot);
        if (_wakeOnBuild)
        {
            _wakeOnBuild = false;
            body.SetActivationState(true);
            _world.Stir();
        }
    }

    // Shapes no longer on the body, kept for its next build.
    private List<TransformedShape> _spareShapes = new();

    // One by one: clearing them all at once makes a list each time.
    private void RemoveShapes()
    {
        var shapes = body.Shapes;
        for (int i = shapes.Count - 1; i >= 0; i--) body.RemoveShape(shapes[i], MassInertiaUpdateMode.Preserve);
    }

    // Moves the built shapes to the spares; swapping the lists when there are no spares makes no garbage.
    private void SpareBuiltShapes()
    {
        if (_spareShapes.Count == 0) (_spareShapes, _built) = (_built, _spareShapes);
        else _spareShapes.AddRange(_built);
        _built.Clear();
    }

    private TransformedShape? TakeSpare(ShapeKind kind)
    {
        for (int i = _spareShapes.Count - 1; i >= 0; i--)
        {
            var s = _spareShapes[i];
            if (!IsKind(s, kind)) continue;
            _spareShapes[i] = _spareShapes[^1];
            _spareShapes.RemoveAt(_spareShapes.Count - 1);
            return s;
        }
        return null;
    }

    private static bool IsKind(TransformedShape s, ShapeKind kind) => kind switch
    {
        ShapeKind.Box => s.OriginalShape is BoxShape,
        ShapeKind.Sphere => s.OriginalShape is SphereShape,
        _ => s.OriginalShape is CapsuleShape,
    };

    /// <summary>The body still holds one shape of the right kind for each collider, in order.</summary>
    private bool SameShapes()
    {
        if (_built.Count != colliders.Count || body.Shapes.Count != _built.Count) return false;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!ReferenceEquals(_builtFor[i], c) || !ReferenceEquals(_built[i].RigidBody, body)) return false;
            if (!IsKind(_built[i], c.world.kind)) return false;
        }
        return true;
    }

    internal void PlaceAtOwner(Vector3 ownerPos, Quaternion ownerRot)
    {
        body.Position = J(ownerPos + Rotation.Apply(ownerRot, com));
        body.Orientation = Q(ownerRot);
        ownerVersion = Owner.version;
    }

    internal static Vector4 Dimensions(in WorldShape s) => s.kind switch
    {
        ShapeKind.Box => new Vector4(s.halfExtents, 0f),
        ShapeKind.Sphere => new Vector4(s.radius, 0f, 0f, 1f),
        _ => new Vector4(s.radius, s.halfSegment, 0f, 2f),
    };

    /// <summary>True when a collider's transform or size changed since it was last looked at.</summary>
    internal bool AnyColliderTouched()
    {
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.transform.version == c.syncedTransformVersion && c.shapeVersion == c.syncedShapeVersion) continue;
            // Reading the shape brings the transform's cached matrix up to date, so that its next
            // move counts in its version again.
            _ = c.Shape.kind;
            return true;
        }
        return false;
    }

    /// <summary>True when the collider's size or place on the body differs from what was built.</summary>
    internal bool Drifted(Collider c, Vector3 ownerPos, Quaternion inv)
    {
        ref readonly var s = ref c.Shape;
        int tv = c.transform.version;
        if (tv == c.syncedTransformVersion && c.shapeVersion == c.syncedShapeVersion) return false;
        c.syncedTransformVersion = tv;
        c.syncedShapeVersion = c.shapeVersion;
        if (!Near(Dimensions(s), c.builtDimensions)) return true;
        var lp = Rotation.Apply(inv, s.center - ownerPos);
        if (Vector3.DistanceSquared(lp, c.builtLocalPosition) > 1e-6f) return true;
        var lr = inv * s.rotation;
        return MathF.Abs(Quaternion.Dot(lr, c.builtLocalRotation)) < 0.99999f;
    }

    private static bool Near(Vector4 a, Vector4 b) => Vector4.DistanceSquared(a, b) < 1e-8f;

    private static TransformedShape MakeShape(in WorldShape s, Vector3 translation, Quaternion localRotation, Quaternion invOwner)
    {
        RigidBodyShape shape = s.kind switch
        {
            ShapeKind.Box => new BoxShape(BoxSize(s)),
            ShapeKind.Sphere => new SphereShape(SphereRadius(s)),
            _ => new CapsuleShape(SphereRadius(s), CapsuleLength(s)),
        };
        var t = J(translation);
        var m = JMatrix.CreateFromQuaternion(Q(ShapeRotation(s, localRotation, invOwner)));
        return new TransformedShape(shape, t, m);
    }

    /// <summary>Gives a built shape the collider's size and place again (its kind is unchanged).</summary>
    private static void Place(TransformedShape built, in WorldShape s, Vector3 translation, Quaternion localRotation, Quaternion invOwner)
    {
        switch (built.OriginalShape)
        {
            case BoxShape box:
                var size = BoxSize(s);
                if (box.Size != size) box.Size = size;
                break;
            case SphereShape sphere:
                float r = SphereRadius(s);
                if (sphere.Radius != r) sphere.Radius = r;
                break;
            case CapsuleShape capsule:
                float cr = SphereRadius(s), length = CapsuleLength(s);
                if (capsule.Radius != cr) capsule.Radius = cr;
                if (capsule.Length != length) capsule.Length = length;
                break;
        }
        built.Translation = J(translation);
        built.Transformation = JMatrix.CreateFromQuaternion(Q(ShapeRotation(s, localRotation, invOwner)));
    }

    private static JVector BoxSize(in WorldShape s)
        => new(MathF.Max(2f * s.halfExtents.X, 1e-3f), MathF.Max(2f * s.halfExtents.Y, 1e-3f), MathF.Max(2f * s.halfExtents.Z, 1e-3f));

    private static float SphereRadius(in WorldShape s) => MathF.Max(s.radius, 1e-3f);

    private static float CapsuleLength(in WorldShape s) => 2f * s.halfSegment;

    // A capsule is built along its local Y axis and turned onto the collider's axis.
    private static Quaternion ShapeRotation(in WorldShape s, Quaternion localRotation, Quaternion invOwner)
        => s.kind is ShapeKind.Box or ShapeKind.Sphere ? localRotation : FromTo(Vector3.UnitY, Rotation.Apply(invOwner, s.axis));

    private static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        float d = Vector3.Dot(from, to);
        if (d > 0.99999f) return Quaternion.Identity;
        if (d < -0.99999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(from, to));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(Math.Clamp(d, -1f, 1f)));
    }

    /// <summary>
    /// Takes the entry out of the simulation and parks it for its next use, static or body alike:
    /// it keeps no shape, contact, motion, setting or owner of this one.
    /// </summary>
    public void Destroy()
    {
        // What rested on it must fall on the next step.
        _world.Stir();
        if (!body.IsValid || Parked) return;
        if (rb is null) _world.WakeBodiesNear(this);
        body.ClearContactCache();
        RemoveShapes();
        SpareBuiltShapes();
        _builtFor.Clear();
        (body.Friction, body.Restitution, body.Damping, body.DeactivationTime, body.AffectedByGravity, body.AllowedMotion) = _fresh;
        ParkMoving();
        foreach (var c in colliders) if (ReferenceEquals(c.entry, this)) c.entry = null;
        colliders.Clear();
        rb = null;
        staticCollider = null;
        com = Vector3.Zero;
        shapesDirty = true;
        ownerVersion = -1;
        kinematicMoving = false;
        Parked = true;
        _world.Park(this);
    }

    /// <summary>The solver step count when the entry last changed kind (a static or kinematic one parked).</summary>
    internal long kindChangedAtStep = -1;

    // A body waits as a still dynamic one with nothing pulling it, so the next body wakes it without
    // a change of kind (the simulation does not wake a body whose kind changed in that step). It is
    // not sent to sleep: a sleep asked for and not yet done would undo the next use's wake-up; it
    // falls asleep by itself once the solver has seen it still for a while.
    private void ParkMoving()
    {
        if (body.MotionType != MotionType.Dynamic)
        {
            body.MotionType = MotionType.Dynamic;
            kindChangedAtStep = _world.SolverSteps;
        }
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        body.AffectedByGravity = false;
    }

    internal static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);
    internal static Vector3 V(JVector v) => new(v.X, v.Y, v.Z);
    internal static JQuaternion Q(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    internal static Quaternion Q(JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
}
