/*
 * Sets up engines and scene objects for tests and steps them through time. The builders take no
 * engine, so NewEngine has to be called before them.
 */
using System.Numerics;
using Stormcover.Engine;

namespace Stormcover.Engine.Tests.Physics;

/// <summary>Small builders for physics scenes.</summary>
internal static class PhysicsFixture
{
    public static GameEngine NewEngine() => new(new EngineOptions { RethrowExceptions = true });

    public static BoxCollider Box(string name, Vector3 position, Vector3 size, int layer = 0, Transform? parent = null)
    {
        var go = new GameObject(name, parent) { layer = layer };
        // This is a world position even when a parent is given, so callers place children in scene
        // coordinates.
        go.transform.position = position;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        return box;
    }

    public static SphereCollider Sphere(string name, Vector3 position, float radius, int layer = 0, Transform? parent = null)
    {
        var go = new GameObject(name, parent) { layer = layer };
        go.transform.position = position;
        var s = go.AddComponent<SphereCollider>();
        s.radius = radius;
        return s;
    }

    /// <summary>
    /// The height is the full length from end to end, rounded caps included.
    /// </summary>
    public static CapsuleCollider Capsule(string name, Vector3 position, float radius, float height, int layer = 0, Transform? parent = null)
    {
        var go = new GameObject(name, parent) { layer = layer };
        go.transform.position = position;
        var c = go.AddComponent<CapsuleCollider>();
        c.radius = radius;
        c.height = height;
        return c;
    }

    /// <summary>A 40 x 1 x 40 static floor whose top is at y = 0.</summary>
    public static BoxCollider Ground() => Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));

    public static void Run(GameEngine e, float seconds, double step = 1.0 / 60.0)
    {
        // Rounding keeps float error from losing a frame: 0.7f / (1 / 60) comes to just under 42,
        // which a plain cast would cut to 41.
        int frames = (int)Math.Round(seconds / step);
        for (int i = 0; i < frames; i++) e.Step(step);
    }
}
