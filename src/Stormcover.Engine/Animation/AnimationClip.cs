/*
 * Stores keyframes as one curve per path and property, and writes their interpolated values onto
 * transforms. The public key methods all end in Key, which finds or creates the curve and returns
 * the clip so that calls chain. Values travel as a Vector4, whose W matters only for rotations.
 * Sample matches curves to bindings by index, so a bindings array must follow the order of the
 * curve list.
 */
using System.Numerics;

namespace Stormcover.Engine;

/// <summary>
/// A named clip of keyframed local positions, rotations and scales for child objects, found by
/// path from the animated object ("" is the object itself, "Arm/Hand" walks down). Values are
/// interpolated linearly between keys and held before the first and after the last.
/// Build one in code: <c>new AnimationClip("stab").Position("Blade", 0f, a).Position("Blade", 0.3f, b)</c>.
/// </summary>
public sealed class AnimationClip
{
    internal readonly List<Curve> curves = new();
    private float? _length;
    private float _keysLength;

    public AnimationClip(string name, WrapMode wrapMode = WrapMode.Once)
    {
        this.name = name;
        this.wrapMode = wrapMode;
    }

    public string name { get; set; }

    public WrapMode wrapMode { get; set; }

    /// <summary>Seconds; the time of the last key unless set.</summary>
    public float length
    {
        // An explicit length wins even over later keys: set it to 1, add a key at 2, and it still
        // reads 1.
        get => _length ?? _keysLength;
        set => _length = MathF.Max(0f, value);
    }

    public bool empty => curves.Count == 0;

    public AnimationClip Position(string path, float time, Vector3 localPosition)
        => Key(path, CurveProperty.Position, time, new Vector4(localPosition, 0f));

    public AnimationClip Rotation(string path, float time, Quaternion localRotation)
    {
        // Slerp in Evaluate expects unit quaternions, so keys are normalised on the way in.
        var q = Quaternion.Normalize(localRotation);
        return Key(path, CurveProperty.Rotation, time, new Vector4(q.X, q.Y, q.Z, q.W));
    }

    /// <summary>A rotation key given as Euler degrees.</summary>
    public AnimationClip Euler(string path, float time, Vector3 localEulerDegrees)
        => Rotation(path, time, Engine.Rotation.Euler(localEulerDegrees));

    public AnimationClip Scale(string path, float time, Vector3 localScale)
        => Key(path, CurveProperty.Scale, time, new Vector4(localScale, 0f));

    private AnimationClip Key(string path, CurveProperty property, float time, Vector4 value)
    {
        // Negative times collapse to 0, so a key at -1 replaces one already at 0.
        time = MathF.Max(0f, time);
        Curve? curve = null;
        foreach (var c in curves)
            if (c.path == path && c.property == property) { curve = c; break; }
        if (curve is null)
        {
            curve = new Curve(path, property);
            curves.Add(curve);
        }
        curve.Insert(time, value);
        if (time > _keysLength) _keysLength = time;
        return this;
    }

    /// <summary>Poses the bound transforms at <paramref name="time"/> seconds into the clip.</summary>
    internal void Sample(Transform?[] bindings, float time)
    {
        // The second bound skips curves that have no slot in the bindings array.
        for (int i = 0; i < curves.Count && i < bindings.Length; i++)
        {
            var t = bindings[i];
            if (t is null || t.gameObject.IsDestroyed) continue;
            var c = curves[i];
            var v = c.Evaluate(time);
            switch (c.property)
            {
                case CurveProperty.Position: t.localPosition = new Vector3(v.X, v.Y, v.Z); break;
                case CurveProperty.Rotation: t.localRotation = new Quaternion(v.X, v.Y, v.Z, v.W); break;
                default: t.localScale = new Vector3(v.X, v.Y, v.Z); break;
            }
        }
    }

    internal enum CurveProperty { Position, Rotation, Scale }

    internal sealed class Curve(string path, CurveProperty property)
    {
        public readonly string path = path;
        public readonly CurveProperty property = property;
        /// <summary>
        /// Kept ascending without duplicates, and parallel to _values: index i in both is one key.
        /// </summary>
        private readonly List<float> _times = new();
        private readonly List<Vector4> _values = new();

        public void Insert(float time, Vector4 value)
        {
            // A miss returns the complement of the insertion index: with keys at 0 and 0.3,
            // searching 0.1 gives -2, and ~(-2) is 1, between them.
            int i = _times.BinarySearch(time);
            if (i >= 0) { _values[i] = value; return; }
            i = ~i;
            _times.Insert(i, time);
            _values.Insert(i, value);
        }

        public Vector4 Evaluate(float time)
        {
            // At least one key must exist; Key ensures this by inserting right after it creates a
            // curve.
            int n = _times.Count;
            if (time <= _times[0]) return _values[0];
            if (time >= _times[n - 1]) return _values[n - 1];
            int hi = _times.BinarySearch(time);
            if (hi >= 0) return _values[hi];
            hi = ~hi;
            int lo = hi - 1;
            // The end checks above guarantee both neighbours, and distinct times keep the divisor
            // above zero. Keys at 0 and 0.3 sampled at 0.1 give a third.
            float f = (time - _times[lo]) / (_times[hi] - _times[lo]);
            var a = _values[lo];
            var b = _values[hi];
            if (property != CurveProperty.Rotation) return Vector4.Lerp(a, b, f);
            // Slerp keeps the result at unit length, which a component-wise Lerp would not.
            var q = Quaternion.Slerp(new Quaternion(a.X, a.Y, a.Z, a.W), new Quaternion(b.X, b.Y, b.Z, b.W), f);
            return new Vector4(q.X, q.Y, q.Z, q.W);
        }
    }
}
