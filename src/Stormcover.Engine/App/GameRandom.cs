namespace Stormcover.Engine;

/// <summary>
/// The engine's seeded random source. All game randomness comes from here, so a seed plus an
/// input log replays a run exactly.
/// </summary>
public sealed class RandomSource(int seed)
{
    private Random _random = new(seed);

    public int Seed { get; private set; } = seed;

    public void Reseed(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
    }

    /// <summary>An integer in [min, maxExclusive).</summary>
    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : _random.Next(min, maxExclusive);

    /// <summary>A float in [min, max].</summary>
    public float Range(float min, float max) => min + (float)_random.NextDouble() * (max - min);

    /// <summary>A float in [0, 1].</summary>
    public float Value => (float)_random.NextDouble();
}

/// <summary>The current engine's random source.</summary>
public static class GameRandom
{
    private static RandomSource R => GameEngine.Current.Random;

    public static int Range(int min, int maxExclusive) => R.Range(min, maxExclusive);

    public static float Range(float min, float max) => R.Range(min, max);

    public static float value => R.Value;

    /// <summary>A point inside the unit sphere.</summary>
    public static System.Numerics.Vector3 insideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new System.Numerics.Vector3(R.Range(-1f, 1f), R.Range(-1f, 1f), R.Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }
}
