/*
 * Keeps the scene hierarchy as parent links and child lists, and turns each node's local position,
 * rotation and scale into world values. Only the local values and a lazily built world matrix are
 * stored; the other world properties are computed on read by walking up the parents, and their
 * setters convert back into local values. The local setters end in Invalidate, which marks the
 * cached matrices of the node and its subtree stale and raises version. SetParent and
 * DetachSilently change the links, and both keep a node's parent and that parent's child list in
 * step.
 */
using System.Numerics;

namespace Stormcover.Engine;

/// <summary>Position, rotation and scale of a game object, relative to its parent.</summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    /// <summary>
    /// While a node is dirty, its whole subtree is dirty too: reading a child's matrix refreshes
    /// its ancestors first, so a clean node never sits under a dirty one. MarkDirty relies on this.
    /// </summary>
    private bool _worldDirty = true;

    internal Transform(GameObject owner) => gameObject = owner;

    public GameObject gameObject { get; }
    public string name => gameObject.name;
    public Transform? parent { get; private set; }
    public IReadOnlyList<Transform> children => _children;

    // The list itself, for the engine's own walks: a foreach over the interface would box its enumerator.
    internal List<Transform> childList => _children;
    public int childCount => _children.Count;

    /// <summary>Counts every change below the root, so caches (renderers) can tell when to rebuild.</summary>
    public int version { get; private set; }

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parent is not null) t = t.parent;
            return t;
        }
    }

    public Vector3 localPosition
    {
        get => _localPosition;
        set { _localPosition = value; Invalidate(); }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        // Normalized because repeated products, as in Rotate, drift from unit length, and the
        // matrix built from the quaternion assumes unit length.
        set { _localRotation = Quaternion.Normalize(value); Invalidate(); }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set { _localScale = value; Invalidate(); }
    }

    public Vector3 localEulerAngles
    {
        get => Rotation.ToEuler(_localRotation);
        set => localRotation = Rotation.Euler(value);
    }

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            if (_worldDirty)
            {
                // System.Numerics multiplies row vectors, so the leftmost matrix applies first:
                // scale, rotate, translate, then the parent. Local (1,0,0) under an unrotated
                // parent at (10,0,0) with scale 2 gives 1*2+10, so world x is 12.
                var local = Matrix4x4.CreateScale(_localScale)
                            * Matrix4x4.CreateFromQuaternion(_localRotation)
                            * Matrix4x4.CreateTranslation(_localPosition);
                _world = parent is null ? local : local * parent.localToWorldMatrix;
                _worldDirty = false;
            }
            return _world;
        }
    }

    /// <summary>
    /// Inverted on each read, not cached. A matrix with no inverse, as with a zero scale on one
    /// axis, yields identity, so points then pass through unchanged.
    /// </summary>
    public Matrix4x4 worldToLocalMatrix
        => Matrix4x4.Invert(localToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 position
    {
        get => parent is null ? _localPosition : Rotation.Apply(parent.localToWorldMatrix, _localPosition);
        set => localPosition = parent is null ? value : Rotation.Apply(parent.worldToLocalMatrix, value);
    }

    public Quaternion rotation
    {
        get => parent is null ? _localRotation : Quaternion.Normalize(parent.rotation * _localRotation);
        set => localRotation = parent is null ? value : Quaternion.Inverse(parent.rotation) * value;
    }

    public Vector3 eulerAngles
    {
        get => Rotation.ToEuler(rotation);
        set => rotation = Rotation.Euler(value);
    }

    /// <summary>
    /// A per-component product that ignores rotation, so it is only approximate when a rotated
    /// child sits under a non-uniformly scaled parent.
    /// </summary>
    public Vector3 lossyScale => parent is null ? _localScale : parent.lossyScale * _localScale;

    public Vector3 forward => Rotation.Apply(rotation, Rotation.Forward);
    public Vector3 right => Rotation.Apply(rotation, Vector3.UnitX);
    public Vector3 up => Rotation.Apply(rotation, Vector3.UnitY);

    public Vector3 TransformPoint(Vector3 p) => Rotation.Apply(localToWorldMatrix, p);
    public Vector3 InverseTransformPoint(Vector3 p) => Rotation.Apply(worldToLocalMatrix, p);
    /// <summary>
    /// Uses rotation alone, so position and scale leave directions untouched, unlike
    /// TransformPoint.
    /// </summary>
    public Vector3 TransformDirection(Vector3 d) => Rotation.Apply(rotation, d);
    public Vector3 InverseTransformDirection(Vector3 d) => Rotation.Apply(Quaternion.Inverse(rotation), d);

    public void SetPositionAndRotation(Vector3 p, Quaternion r)
    {
        rotation = r;
        position = p;
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(newParent, parent)) return;
        // Starts at newParent itself, so parenting a node to itself throws too. This runs before
        // anything is changed, and it keeps the upward walks finite.
        for (var t = newParent; t is not null; t = t.parent)
            if (ReferenceEquals(t, this)) throw new InvalidOperationException($"'{name}' cannot become a child of its own descendant.");
        bool wasActive = gameObject.activeInHierarchy;
        // World values must be read before the links change, since they are computed through the
        // old parent.
        var worldPos = position;
        var worldRot = rotation;
        var worldScale = lossyScale;
        parent?._children.Remove(this);
        parent = newParent;
        newParent?._children.Add(this);
        gameObject.OnParentChanged();
        if (worldPositionStays)
        {
            rotation = worldRot;
            position = worldPos;
            var ps = newParent?.lossyScale ?? Vector3.One;
            localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        // Needed when worldPositionStays is false: no setter has run, yet the same local values
        // now mean another world matrix.
        Invalidate();
        gameObject.ApplyActivationChange(wasActive);
    }

    /// <summary>Leaves the parent without any activation change (the object is being destroyed).</summary>
    internal void DetachSilently()
    {
        parent?._children.Remove(this);
        parent = null;
        MarkDirty();
    }

    /// <summary>
    /// A parent scale near zero can't be divided out, so the world scale is kept as it is: 6 under
    /// 2 gives 3, 6 under 0 gives 6.
    /// </summary>
    private static float Div(float a, float b) => MathF.Abs(b) < 1e-9f ? a : a / b;

    public Transform GetChild(int index) => _children[index];

    public int GetSiblingIndex() => parent is null ? 0 : parent._children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (parent is null) return;
        parent._children.Remove(this);
        // The count is taken after the removal, so with three siblings index 5 clamps to 2, the
        // last place. Negative indexes go first.
        parent._children.Insert(Math.Clamp(index, 0, parent._children.Count), this);
        parent.Touch();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a child by name; a path "a/b" walks down several levels.</summary>
    public Transform? Find(string path)
    {
        // Walked segment by segment over the path itself, so a lookup made mid-fight splits nothing.
        var t = this;
        var rest = path.AsSpan();
        while (true)
        {
            int slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            Transform? next = null;
            // The first child of that name wins and there is no backtracking: if two are named "a"
            // and only the second holds "b", "a/b" returns null.
            foreach (var c in t._children)
                if (part.SequenceEqual(c.gameObject.name)) { next = c; break; }
            if (next is null) return null;
            t = next;
            if (slash < 0) return t;
            rest = rest[(slash + 1)..];
        }
    }

    /// <summary>Depth-first search of the whole subtree by name (not including this object).</summary>
    public Transform? FindDeep(string childName)
    {
        foreach (var c in _children)
        {
            if (c.gameObject.name == childName) return c;
            // The first child's subtree is searched before the second child, so a deep match there
            // beats a later direct child.
            var d = c.FindDeep(childName);
            if (d is not null) return d;
        }
        return null;
    }

    /// <summary>
    /// True for the node itself as well as for its ancestors.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parent)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    public void Translate(Vector3 delta) => position += delta;

    /// <summary>
    /// Multiplied on the right, so the turn is about the object's own axes; RotateAround multiplies
    /// on the left to turn about world axes.
    /// </summary>
    public void Rotate(Vector3 eulerDegrees) => localRotation = _localRotation * Rotation.Euler(eulerDegrees);

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Rotation.AngleAxis(degrees, axis);
        // Turns the offset from the point: (3,0,0) turned 180 degrees about Y around (1,0,0) has
        // offset (2,0,0), which becomes (-2,0,0) and lands at (-1,0,0).
        position = point + Rotation.Apply(q, position - point);
        rotation = q * rotation;
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 up) => rotation = Rotation.LookRotation(target - position, up);

    private void Invalidate()
    {
        // A clean node gains 2 in version here and a dirty one gains 1, so compare versions for
        // inequality, not as a count of changes.
        if (!_worldDirty) MarkDirty();
        version++;
    }

    private void MarkDirty()
    {
        _worldDirty = true;
        version++;
        foreach (var c in _children)
            if (!c._worldDirty) c.MarkDirty();
    }

    /// <summary>
    /// Sibling order affects no matrix, so only the version moves and the cached matrices stay
    /// valid.
    /// </summary>
    private void Touch() => version++;
}
