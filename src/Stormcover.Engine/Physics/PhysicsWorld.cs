using System.Numerics;
using Jitter2;

namespace Stormcover.Engine;

/// <summary>
/// The physics of one engine: the live colliders and rigid bodies, exact queries against them,
/// and the simulation, stepped with a fixed step on game time before the Updates of each frame.
/// </summary>
public sealed class PhysicsWorld : IFrameSystem
{
    /// <summary>Seconds of game time per simulation step.</summary>
    public const float FixedStep = 1f / 60f;

    private readonly GameEngine _engine;
    private World? _jitter;
    private readonly List<Collider> _colliders = new();
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Collider> _found = new();
    private bool _structureDirty;
    // Something since the last simulated step could set a sleeping body moving.
    private bool _stirred = true;
    private double _accumulator;
    private Vector3 _gravity = new(0f, -9.81f, 0f);

    private PhysicsWorld(GameEngine engine) => _engine = engine;

    public static PhysicsWorld Of(GameEngine engine)
        => engine.GetSystem<PhysicsWorld>() ?? Create(engine);

    // Kept apart so the common path above makes no closure.
    private static PhysicsWorld Create(GameEngine engine) => engine.GetOrAddSystem(static e => new PhysicsWorld(e));

    internal static PhysicsWorld Current => Of(GameEngine.Current);

    /// <summary>At most this many steps run in one frame; a longer frame drops the rest of its time.</summary>
    public int MaxStepsPerFrame { get; set; } = 8;

    /// <summary>Steps run since the world was made (tests and tools read it).</summary>
    public long StepCount { get; private set; }

    /// <summary>Bytes the solver library allocated inside its own steps (its contact storage growing), so they can be told from ours.</summary>
    public long SolverBytes { get; private set; }

    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            _gravity = value;
            if (_jitter is not null) _jitter.Gravity = BodyEntry.J(value);
        }
    }

    /// <summary>Every enabled collider, in the order they were enabled.</summary>
    public IReadOnlyList<Collider> Colliders => _colliders;

    internal World Jitter
    {
        get
        {
            if (_jitter is null)
            {
                _jitter = new World { Gravity = BodyEntry.J(_gravity), SubstepCount = 2 };
            }
            return _jitter;
        }
    }

    // Registration -----------------------------------------------------------------------------

    internal void AddCollider(Collider c)
    {
        if (c.registered) return;
        c.registered = true;
        _colliders.Add(c);
        _structureDirty = true;
    }

    internal void RemoveCollider(Collider c)
    {
        if (!c.registered) return;
        c.registered = false;
        _colliders.Remove(c);
        Detach(c);
    }

    internal void AddBody(Rigidbody rb)
    {
        if (rb.registered) return;
        rb.registered = true;
        _bodies.Add(rb);
        _structureDirty = true;
    }

    internal void RemoveBody(Rigidbody rb)
    {
        if (!rb.registered) return;
        rb.registered = false;
        _bodies.Remove(rb);
        if (rb.entry is { } e)
        {
            rb.pendingVelocity = e.Velocity;
            rb.pendingAngularVelocity = e.AngularVelocity;
            foreach (var c in e.colliders) c.entry = null;
            e.colliders.Clear();
            e.Destroy();
            rb.entry = null;
        }
        _structureDirty = true;
    }

    internal void MarkStructureDirty() => _structureDirty = true;

    // Entries done with, waiting to be given to the next body or static collider made.
    private readonly Stack<BodyEntry> _parked = new();

    /// <summary>Solver steps run since the world was made.</summary>
    internal long SolverSteps { get; private set; }

    internal void Park(BodyEntry e) => _parked.Push(e);

    internal BodyEntry? TakeParked(bool moving)
    {
        if (_parked.Count == 0) return null;
        // A body cannot be woken in the step its entry changed kind; a static can take any.
        if (moving && _parked.Peek().kindChangedAtStep >= SolverSteps) return null;
        return _parked.Pop();
    }

    /// <summary>Parked entries ready for the next bodies and static colliders made.</summary>
    public int SpareBodies => _parked.Count;

    /// <summary>
    /// Makes simulated bodies ahead of need, so as many bodies made later in play (a fallen
    /// soldier's, say) allocate nothing then. Entries that bodies and colliders leave are kept
    /// the same way.
    /// </summary>
    public void ReserveBodies(int count)
    {
        for (int i = 0; i < count; i++) Park(BodyEntry.MakeParked(this));
    }

    /// <summary>The next step must run: a body was woken, pushed, changed or made.</summary>
    internal void Stir() => _stirred = true;

    private static void Detach(Collider c)
    {
        var e = c.entry;
        if (e is null) return;
        c.entry = null;
        e.colliders.Remove(c);
        e.shapesDirty = true;
        if (ReferenceEquals(e.staticCollider, c)) e.Destroy();
    }

    private static Rigidbody? RegisteredBodyOf(Collider c)
    {
        for (var t = c.transform; t is not null; t = t.parent)
        {
            var rb = t.gameObject.GetComponent<Rigidbody>();
            if (rb is not null && rb.registered) return rb;
        }
        return null;
    }

    /// <summary>Gives every collider the simulated body it belongs to after adds and removes.</summary>
    private void SyncStructure()
    {
        if (!_structureDirty) return;
        _structureDirty = false;
        _stirred = true;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.entry is not null) continue;
            var e = BodyEntry.Rent(this, rb, null);
            rb.entry = e;
            e.Velocity = rb.pendingVelocity;
            e.AngularVelocity = rb.pendingAngularVelocity;
            rb.pendingVelocity = rb.pendingAngularVelocity = Vector3.Zero;
        }
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            BodyEntry? want;
            if (c.Unsimulated) want = null;
            else if (RegisteredBodyOf(c) is { } rb) want = rb.entry;
            else if (c.entry is { } own && ReferenceEquals(own.staticCollider, c)) want = own;
            else want = null;
            if (want is not null && ReferenceEquals(want, c.entry)) continue;
            if (want is null && c.entry is null && c.Unsimulated) continue;
            Detach(c);
            if (want is null && !c.Unsimulated) want = BodyEntry.Rent(this, null, c);
            if (want is null) continue;
            want.colliders.Add(c);
            want.shapesDirty = true;
            c.entry = want;
        }
    }

    // The frame --------------------------------------------------------------------------------

    void IFrameSystem.BeforeUpdate()
    {
        _accumulator += _engine.TimeState.DeltaTime;
        int steps = (int)(_accumulator / FixedStep);
        if (steps > MaxStepsPerFrame)
        {
            steps = MaxStepsPerFrame;
            _accumulator = 0;
        }
        else
        {
            _accumulator -= steps * (double)FixedStep;
        }
        SyncStructure();
        if (steps == 0 || _jitter is null) return;
        SyncIn(steps);
        StepCount += steps;
        // With every moving body asleep and nothing near them changed, a step moves nothing:
        // most of a fight is statics (characters' volumes) being placed, which needs no solver.
        if (!_stirred && !AnyBodyAwake()) return;
        _stirred = false;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < steps; i++) _jitter.Step(FixedStep, false);
        SolverSteps += steps;
        SolverBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        SyncOut();
    }

    void IFrameSystem.OnSceneUnload()
    {
        // The scene's colliders and bodies leave as their objects are destroyed; objects kept
        // across the load keep theirs.
        _accumulator = 0;
    }

    private bool AnyBodyAwake()
    {
        for (int i = 0; i < _bodies.Count; i++)
            if (_bodies[i].entry is { } e && e.IsAwake) return true;
        return false;
    }

    /// <summary>True when a box comes within reach of a simulated (non-static) body.</summary>
    private bool NearBody(Vector3 min, Vector3 max, float by)
    {
        var reach = new Vector3(by);
        min -= reach;
        max += reach;
        var boxes = BodyBoxes();
        for (int i = 0; i < boxes.Count; i++)
            if (Overlap(min, max, boxes[i].min, boxes[i].max)) return true;
        return false;
    }

    // Where the simulation holds each body, gathered once per sync after the bodies themselves
    // were synced (they come first), for the statics' reach tests.
    private readonly List<(Vector3 min, Vector3 max, BodyEntry entry)> _bodyBoxes = new();
    private bool _bodyBoxesReady;

    private List<(Vector3 min, Vector3 max, BodyEntry entry)> BodyBoxes()
    {
        if (_bodyBoxesReady) return _bodyBoxes;
        _bodyBoxes.Clear();
        for (int i = 0; i < _bodies.Count; i++)
        {
            var e = _bodies[i].entry;
            if (e is null) continue;
            e.SimulatedBounds(out var bmin, out var bmax);
            _bodyBoxes.Add((bmin, bmax, e));
        }
        _bodyBoxesReady = true;
        return _bodyBoxes;
    }

    // How far apart a static and a body may be and still touch in the simulation's contacts.
    private const float ContactReach = 0.25f;

    // How near a body a moving static must come to be placed, beyond what the fastest body
    // covers in the frame's steps, so it is in place before anything can touch it.
    private const float PlacingReach = 1f;

    private float FastestBody()
    {
        float fastest = 0f;
        for (int i = 0; i < _bodies.Count; i++)
            if (_bodies[i].entry is { IsAwake: true } e) fastest = MathF.Max(fastest, e.Velocity.Length());
        return fastest;
    }

    /// <summary>True when the static's collider, where it is or where the simulation holds it, comes near a body.</summary>
    private bool NearBody(BodyEntry e, float reach)
    {
        if (_bodies.Count == 0) return false;
        e.SimulatedBounds(out var min, out var max);
        var cs = e.colliders;
        for (int i = 0; i < cs.Count; i++)
        {
            ref readonly var s = ref cs[i].Shape;
            min = Vector3.Min(min, s.min);
            max = Vector3.Max(max, s.max);
        }
        return NearBody(min, max, reach);
    }

    /// <summary>Pushes moved, resized and kinematic objects into the simulation.</summary>
    private void SyncIn(int steps)
    {
        float span = steps * FixedStep;
        float placingReach = PlacingReach + FastestBody() * span;
        _bodyBoxesReady = false;
        foreach (var e in EntriesBuffer())
        {
            if (e.rb is not null) _bodyBoxesReady = false;
            var owner = e.Owner;
            // Most entries are walls and floors that never move: versions tell without the pose.
            if (!e.shapesDirty && !e.AnyColliderTouched() && owner.version == e.ownerVersion) continue;
            // A static that moved or resized (a soldier's volume on an animated rig) only matters
            // to the simulation near a body: far from every one it stays as it was last built, out
            // of the broad phase's work, and is looked at again on the next frame.
            if (e.rb is null && e.Built && !NearBody(e, placingReach)) continue;
            var ownerPos = owner.position;
            var ownerRot = owner.rotation;
            if (!e.shapesDirty)
            {
                var inv = Quaternion.Conjugate(ownerRot);
                for (int i = 0; i < e.colliders.Count; i++)
                {
                    if (e.Drifted(e.colliders[i], ownerPos, inv)) { e.shapesDirty = true; break; }
                }
            }
            if (e.shapesDirty)
            {
                if (e.rb is not null) _stirred = true;
                else WakeBodiesNear(e);
                e.Rebuild();
                if (e.rb is null) WakeBodiesNear(e);
                continue;
            }
            if (owner.version == e.ownerVersion) continue;
            if (e.IsKinematic)
            {
                _stirred = true;
                // Move by velocity over the steps so pushed bodies feel it, then land exactly.
                var target = ownerPos + Rotation.Apply(ownerRot, e.com);
                var from = BodyEntry.V(e.body.Position);
                e.body.Velocity = BodyEntry.J((target - from) / span);
                e.kinematicTarget = ownerPos;
                e.kinematicTargetRotation = ownerRot;
                e.kinematicMoving = true;
                e.body.Orientation = BodyEntry.Q(ownerRot);
                e.ownerVersion = owner.version;
            }
            else if (e.rb is null)
            {
                // A static that moved wakes what rests on or against it, before and after the move.
                WakeBodiesNear(e);
                e.PlaceAtOwner(ownerPos, ownerRot);
                WakeBodiesNear(e);
            }
            else
            {
                e.PlaceAtOwner(ownerPos, ownerRot);
                e.WakeUp();
            }
        }
        // The step moves the bodies; anything asked later gathers them afresh.
        _bodyBoxesReady = false;
    }

    /// <summary>Writes the simulated poses of dynamic bodies back to their objects.</summary>
    private void SyncOut()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var e = _bodies[i].entry;
            if (e is null) continue;
            if (e.IsKinematic)
            {
                if (!e.kinematicMoving) continue;
                e.kinematicMoving = false;
                e.body.Velocity = Jitter2.LinearMath.JVector.Zero;
                e.PlaceAtOwner(e.kinematicTarget, e.kinematicTargetRotation);
                continue;
            }
            if (!e.body.IsActive) continue;
            var rot = Quaternion.Normalize(BodyEntry.Q(e.body.Orientation));
            var pos = BodyEntry.V(e.body.Position) - Rotation.Apply(rot, e.com);
            var t = e.Owner;
            t.SetPositionAndRotation(pos, rot);
            e.ownerVersion = t.version;
        }
    }

    /// <summary>
    /// Wakes every body within contact reach of where the simulation holds this static: what
    /// rested on it must feel it move, grow or go (the simulation's own wake-up on a moved static
    /// misses a body that fell asleep soon after landing).
    /// </summary>
    internal void WakeBodiesNear(BodyEntry e)
    {
        if (_bodies.Count == 0) return;
        e.SimulatedBounds(out var min, out var max);
        var reach = new Vector3(ContactReach);
        min -= reach;
        max += reach;
        var boxes = BodyBoxes();
        for (int i = 0; i < boxes.Count; i++)
            if (Overlap(min, max, boxes[i].min, boxes[i].max)) boxes[i].entry.WakeUp();
    }

    private static bool Overlap(Vector3 amin, Vector3 amax, Vector3 bmin, Vector3 bmax)
        => bmin.X <= amax.X && bmax.X >= amin.X && bmin.Y <= amax.Y && bmax.Y >= amin.Y && bmin.Z <= amax.Z && bmax.Z >= amin.Z;

    private readonly List<BodyEntry> _entries = new();

    private List<BodyEntry> EntriesBuffer()
    {
        _entries.Clear();
        for (int i = 0; i < _bodies.Count; i++)
            if (_bodies[i].entry is { } e) _entries.Add(e);
        for (int i = 0; i < _colliders.Count; i++)
            if (_colliders[i].entry is { } e && ReferenceEquals(e.staticCollider, _colliders[i])) _entries.Add(e);
        return _entries;
    }

    // Queries ----------------------------------------------------------------------------------

    private static bool Accepts(Collider c, int layerMask, bool hitTriggers)
        => (layerMask & (1 << c.gameObject.layer)) != 0 && (hitTriggers || !c.isTrigger);

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, bool hitTriggers)
    {
        hit = default;
        float len = direction.Length();
        if (len < 1e-9f || !(maxDistance >= 0f)) return false;
        var d = direction / len;
        float best = maxDistance;
        bool any = false;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!Accepts(c, layerMask, hitTriggers)) continue;
            ref readonly var s = ref c.Shape;
            if (!ShapeMath.RayAabb(origin, d, s.min, s.max, best, out _)) continue;
            if (!ShapeMath.Raycast(s, origin, d, best, out float t, out var n)) continue;
            if (any && t >= best) continue;
            best = t;
            any = true;
            hit = new RaycastHit { collider = c, distance = t, point = origin + d * t, normal = n };
        }
        return any;
    }

    /// <summary>Every hit along the ray, nearest first; returns how many were written.</summary>
    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance, int layerMask, bool hitTriggers)
    {
        float len = direction.Length();
        if (len < 1e-9f || !(maxDistance >= 0f)) return 0;
        var d = direction / len;
        int count = 0;
        for (int i = 0; i < _colliders.Count && count < results.Length; i++)
        {
            var c = _colliders[i];
            if (!Accepts(c, layerMask, hitTriggers)) continue;
            ref readonly var s = ref c.Shape;
            if (!ShapeMath.RayAabb(origin, d, s.min, s.max, maxDistance, out _)) continue;
            if (!ShapeMath.Raycast(s, origin, d, maxDistance, out float t, out var n)) continue;
            results[count++] = new RaycastHit { collider = c, distance = t, point = origin + d * t, normal = n };
        }
        SortByDistance(results, count);
        return count;
    }

    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool hitTriggers)
    {
        float len = direction.Length();
        if (len < 1e-9f || !(maxDistance >= 0f)) return [];
        var d = direction / len;
        var list = new List<RaycastHit>();
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!Accepts(c, layerMask, hitTriggers)) continue;
            ref readonly var s = ref c.Shape;
            if (!ShapeMath.RayAabb(origin, d, s.min, s.max, maxDistance, out _)) continue;
            if (!ShapeMath.Raycast(s, origin, d, maxDistance, out float t, out var n)) continue;
            list.Add(new RaycastHit { collider = c, distance = t, point = origin + d * t, normal = n });
        }
        var arr = list.ToArray();
        SortByDistance(arr, arr.Length);
        return arr;
    }

    private static void SortByDistance(RaycastHit[] hits, int count)
    {
        for (int i = 1; i < count; i++)
        {
            var h = hits[i];
            int j = i - 1;
            while (j >= 0 && hits[j].distance > h.distance) { hits[j + 1] = hits[j]; j--; }
            hits[j + 1] = h;
        }
    }

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, bool hitTriggers)
    {
        hit = default;
        float len = direction.Length();
        if (len < 1e-9f || !(maxDistance >= 0f)) return false;
        var d = direction / len;
        float r = MathF.Max(radius, 0f);
        var grow = new Vector3(r);
        float best = maxDistance;
        bool any = false;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!Accepts(c, layerMask, hitTriggers)) continue;
            ref readonly var s = ref c.Shape;
            if (!ShapeMath.RayAabb(origin, d, s.min - grow, s.max + grow, best, out _)) continue;
            if (!ShapeMath.SphereCast(s, origin, d, r, best, out float t, out var n)) continue;
            if (any && t >= best) continue;
            best = t;
            any = true;
            hit = new RaycastHit { collider = c, distance = t, point = origin + d * t - n * r, normal = n };
        }
        return any;
    }

    /// <summary>Writes every collider touching the sphere into <paramref name="results"/>; returns the count.</summary>
    public int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask, bool hitTriggers)
    {
        int count = 0;
        for (int i = 0; i < _colliders.Count && count < results.Length; i++)
        {
            var c = _colliders[i];
            if (Touches(c, center, radius, layerMask, hitTriggers)) results[count++] = c;
        }
        return count;
    }

    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask, bool hitTriggers)
    {
        _found.Clear();
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (Touches(c, center, radius, layerMask, hitTriggers)) _found.Add(c);
        }
        var arr = _found.ToArray();
        _found.Clear();
        return arr;
    }

    public bool CheckSphere(Vector3 center, float radius, int layerMask, bool hitTriggers)
    {
        for (int i = 0; i < _colliders.Count; i++)
            if (Touches(_colliders[i], center, radius, layerMask, hitTriggers)) return true;
        return false;
    }

    private static bool Touches(Collider c, Vector3 center, float radius, int layerMask, bool hitTriggers)
    {
        if (!Accepts(c, layerMask, hitTriggers)) return false;
        ref readonly var s = ref c.Shape;
        var q = Vector3.Clamp(center, s.min, s.max);
        if (Vector3.DistanceSquared(q, center) > radius * radius) return false;
        return ShapeMath.OverlapsSphere(s, center, radius);
    }
}
