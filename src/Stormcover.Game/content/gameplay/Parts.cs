using Stormcover.Game.scene;
using Stormcover.Game.progress;
using Stormcover.Game.gameplay;
using System.Numerics;
using Stormcover.Engine;

namespace Stormcover.Game.content.gameplay;

/// <summary>
/// Small helpers the scene builders place pieces with: a box by its centre or by the middle of
/// its base, solid ones with a collider, glowing ones, and a stable pick for variety.
/// </summary>
internal static class Parts
{
    public static GameObject Box(Transform parent, string name, Vector3 centre, Vector3 size, Color color, float yaw = 0f)
        => Primitives.Create(PrimitiveShape.Box, name, parent, centre, size, color, yaw == 0f ? null : new Vector3(0, yaw, 0));

    /// <summary>A box standing on <paramref name="basePoint"/> (the middle of its bottom face).</summary>
    public static GameObject BoxOnBase(Transform parent, string name, Vector3 basePoint, Vector3 size, Color color, float yaw = 0f)
        => Box(parent, name, basePoint + new Vector3(0, size.Y / 2f, 0), size, color, yaw);

    /// <summary>A box with a collider filling it.</summary>
    public static GameObject Solid(Transform parent, string name, Vector3 centre, Vector3 size, Color color, float yaw = 0f)
    {
        var go = Box(parent, name, centre, size, color, yaw);
        go.AddComponent<BoxCollider>();
        return go;
    }

    public static GameObject SolidOnBase(Transform parent, string name, Vector3 basePoint, Vector3 size, Color color, float yaw = 0f)
        => Solid(parent, name, basePoint + new Vector3(0, size.Y / 2f, 0), size, color, yaw);

    public static GameObject Shape(PrimitiveShape shape, Transform parent, string name, Vector3 centre, Vector3 size, Color color, Vector3? euler = null)
        => Primitives.Create(shape, name, parent, centre, size, color, euler);

    /// <summary>An upright cylinder standing on <paramref name="basePoint"/>.</summary>
    public static GameObject Post(Transform parent, string name, Vector3 basePoint, float diameter, float height, Color color)
        => Primitives.Create(PrimitiveShape.Cylinder, name, parent, basePoint + new Vector3(0, height / 2f, 0), new Vector3(diameter, height, diameter), color);

    public static GameObject Glow(PrimitiveShape shape, Transform parent, string name, Vector3 centre, Vector3 size, Color color, float emissive = 1f)
        => Primitives.CreateEmissive(shape, name, parent, centre, size, color, emissive);

    /// <summary>An empty group under a parent, on the parent's layer.</summary>
    public static Transform Group(Transform parent, string name, Vector3 localPosition, float yaw = 0f)
        => Primitives.Pivot(name, parent, localPosition, yaw == 0f ? null : new Vector3(0, yaw, 0));

    /// <summary>A number from a name that is the same on every run, for varying look without the game's random source.</summary>
    public static int Pick(string key, int salt = 0)
    {
        unchecked
        {
            uint h = 2166136261u ^ (uint)salt;
            foreach (char c in key) h = (h ^ c) * 16777619u;
            h ^= h >> 13;
            h *= 0x5bd1e995;
            h ^= h >> 15;
            return (int)(h & 0x7fffffff);
        }
    }

    public static float Pick01(string key, int salt = 0) => (Pick(key, salt) % 10007) / 10007f;

    /// <summary>Sets the layer of an object and all below it.</summary>
    public static T OnLayer<T>(this T go, int layer) where T : EngineObject
    {
        if (go is GameObject g) g.SetLayerRecursively(layer);
        else if (go is Component c) c.gameObject.SetLayerRecursively(layer);
        return go;
    }
}
