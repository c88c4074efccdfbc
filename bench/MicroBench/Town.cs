using System.Numerics;
using Stormcover.Engine;

namespace MicroBench;

/// <summary>
/// A level-sized map made of plain colliders: a ground slab, walled houses with roofs, crates,
/// low barriers, lamp posts and a squad of soldiers (capsule body, sphere head). Laid out from a
/// fixed seed, so every run measures the same town.
/// </summary>
internal static class Town
{
    public const float Half = 60f;
    public const int SoldierLayer = 9;

    public static GameEngine Build(int seed = 7)
    {
        var engine = new GameEngine(new EngineOptions { RethrowExceptions = true, Seed = seed });
        var rng = new Random(seed);
        Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(2 * Half, 1, 2 * Half));

        // Houses on a loose grid, with streets between them.
        for (int gx = -2; gx <= 2; gx++)
            for (int gz = -2; gz <= 2; gz++)
            {
                if (gx == 0 && gz == 0) continue; // the square
                var at = new Vector3(gx * 22f + Jitter(rng, 3f), 0, gz * 22f + Jitter(rng, 3f));
                House(at, 6f + Jitter(rng, 2f), 5f + Jitter(rng, 1.5f));
            }
        for (int i = 0; i < 80; i++)
            Box("Crate", Ground(rng, 1f, 0.5f), new Vector3(1, 1, 1));
        for (int i = 0; i < 40; i++)
            Box("Barrier", Ground(rng, 0.6f, 0.5f), new Vector3(3, 1.2f, 0.4f));
        for (int i = 0; i < 16; i++)
            Box("Lamp", Ground(rng, 3f, 0.5f), new Vector3(0.2f, 6, 0.2f));
        for (int i = 0; i < 10; i++) Soldier(Ground(rng, 0f, 0.9f));

        engine.Step(1.0 / 60.0); // colliders take their place in the world
        return engine;
    }

    private static void House(Vector3 at, float w, float d)
    {
        const float h = 3.2f, t = 0.3f;
        Box("Wall N", at + new Vector3(0, h / 2, d / 2), new Vector3(w, h, t));
        Box("Wall S", at + new Vector3(0, h / 2, -d / 2), new Vector3(w, h, t));
        Box("Wall E", at + new Vector3(w / 2, h / 2, 0), new Vector3(t, h, d));
        Box("Wall W", at + new Vector3(-w / 2, h / 2, 0), new Vector3(t, h, d));
        Box("Roof", at + new Vector3(0, h + t / 2, 0), new Vector3(w + 0.6f, t, d + 0.6f));
    }

    private static void Soldier(Vector3 feet)
    {
        var go = new GameObject("Soldier") { layer = SoldierLayer };
        go.transform.position = feet;
        var body = go.AddComponent<CapsuleCollider>();
        body.center = new Vector3(0, 0.9f, 0);
        body.radius = 0.35f;
        body.height = 1.8f;
        var head = new GameObject("Head", go.transform) { layer = SoldierLayer };
        head.transform.localPosition = new Vector3(0, 1.65f, 0);
        head.AddComponent<SphereCollider>().radius = 0.14f;
    }

    private static void Box(string name, Vector3 center, Vector3 size)
    {
        var go = new GameObject(name);
        go.transform.position = center;
        go.AddComponent<BoxCollider>().size = size;
    }

    private static Vector3 Ground(Random rng, float y, float margin)
        => new(Jitter(rng, Half - margin - 2f), y, Jitter(rng, Half - margin - 2f));

    private static float Jitter(Random rng, float range) => (float)(rng.NextDouble() * 2 - 1) * range;
}
