namespace Stormcover.Engine;

/// <summary>
/// What one quality level means to the renderer. The game only picks a level
/// (<see cref="QualitySettings.SetQualityLevel"/>); the host reads the preset each frame.
/// </summary>
/// <param name="resolutionScale">Fraction of the window's pixels the scene is drawn at before it is scaled up.</param>
/// <param name="msaaSamples">Multisample count wanted for the window (0 = none); honoured when the window opens.</param>
/// <param name="fogDistanceFactor">Scales the scene's fog distances; objects beyond the fog are not drawn.</param>
/// <param name="particleFactor">Scales how many particles effects and emitters make.</param>
/// <param name="shadowDistance">Blob shadows are drawn within this distance of the camera (0 = none).</param>
/// <param name="maxPointLights">Most point lights lit at once.</param>
/// <param name="sunShadows">Objects cast flat shadows of the sun or moon on the ground.</param>
public readonly record struct GraphicsQuality(
    string name,
    float resolutionScale,
    int msaaSamples,
    float fogDistanceFactor,
    float particleFactor,
    float shadowDistance,
    int maxPointLights,
    bool sunShadows)
{
    private static readonly GraphicsQuality[] Presets =
    [
        new("Very Low", 0.5f, 0, 0.55f, 0.25f, 0f, 2, false),
        new("Low", 0.67f, 0, 0.7f, 0.45f, 12f, 3, false),
        new("Medium", 0.8f, 0, 0.85f, 0.7f, 25f, 4, true),
        new("High", 1f, 0, 1f, 1f, 40f, 8, true),
        new("Very High", 1f, 4, 1.15f, 1.25f, 60f, 8, true),
        new("Ultra", 1f, 4, 1.3f, 1.6f, 90f, 8, true),
    ];

    public static int Count => Presets.Length;

    /// <summary>The preset of a level; out-of-range levels are clamped.</summary>
    public static GraphicsQuality Get(int level) => Presets[Math.Clamp(level, 0, Presets.Length - 1)];

    /// <summary>The preset the current engine runs at.</summary>
    public static GraphicsQuality Current => Get(GameEngine.Current.QualityLevel);

    /// <summary>Particles to make for an effect whose full-quality count is <paramref name="baseCount"/> (at least one).</summary>
    public int Particles(int baseCount) => baseCount <= 0 ? 0 : Math.Max(1, (int)MathF.Round(baseCount * particleFactor));
}
