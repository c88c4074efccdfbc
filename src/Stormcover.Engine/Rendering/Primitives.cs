/*
 * Assembles models as trees of game objects, from coloured pieces that carry a MeshRenderer and
 * bare pivots that only hold a pose for their children. Position, scale and Euler angles are set
 * as local values under the given parent, and the parent's layer is copied to the new object; with
 * a null parent its layer is left as it was made.
 */
using System.Numerics;

namespace Stormcover.Engine;

/// <summary>Builds composite models out of coloured unit primitives.</summary>
public static class Primitives
{
    public static GameObject Create(PrimitiveShape shape, string name, Transform? parent, Vector3 localPosition,
        Vector3 localScale, Color color, Vector3? localEuler = null)
    {
        var go = new GameObject(name, parent);
        var t = go.transform;
        t.localPosition = localPosition;
        t.localScale = localScale;
        if (localEuler is { } e) t.localRotation = Rotation.Euler(e);
        if (parent is not null) go.layer = parent.gameObject.layer;
        // The render registry lists the component itself, so a shape and colour set after adding
        // it still take effect.
        var r = go.AddComponent<MeshRenderer>();
        r.shape = shape;
        r.color = color;
        return go;
    }

    /// <summary>A glowing piece (lamp bulbs, windows at night, muzzle flashes).</summary>
    public static GameObject CreateEmissive(PrimitiveShape shape, string name, Transform? parent, Vector3 localPosition,
        Vector3 localScale, Color color, float emissive = 1f)
    {
        var go = Create(shape, name, parent, localPosition, localScale, color);
        // Create has just added the renderer, so the lookup cannot come back null.
        go.GetComponent<MeshRenderer>()!.emissive = emissive;
        return go;
    }

    /// <summary>An empty pivot for posing and grouping.</summary>
    public static Transform Pivot(string name, Transform? parent, Vector3 localPosition, Vector3? localEuler = null)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = localPosition;
        if (localEuler is { } e) go.transform.localRotation = Rotation.Euler(e);
        if (parent is not null) go.layer = parent.gameObject.layer;
        return go.transform;
    }
}
