namespace Stormcover.Engine;

/// <summary>
/// The mood of a scene: sky gradient, hemisphere ambient, fog and the wet night look. One per scene;
/// without one the host uses the plain look of a new one.
/// </summary>
public sealed class SceneLighting : Component
{
    public Color skyTop { get; set; }
    public Color skyHorizon { get; set; }
    /// <summary>Colour below the horizon, seen past the edge of the world.</summary>
    public Color skyGround { get; set; }
    public Color ambientSky { get; set; }
    public Color ambientGround { get; set; }
    public Color fogColor { get; set; }
    public float fogStart { get; set; }
    public float fogEnd { get; set; }
    public bool night { get; set; }
    /// <summary>0 dry .. 1 soaked: darkens upward faces and adds sharp highlights from lights.</summary>
    public float wetness { get; set; }
    /// <summary>Strength of highlights on every surface.</summary>
    public float specular { get; set; }
    /// <summary>Apparent size of the sun or moon disc in the sky (0 hides it).</summary>
    public float sunDiscSize { get; set; }
    /// <summary>Height of the open ground that sun shadows fall on.</summary>
    public float groundHeight { get; set; }
    /// <summary>Darkness of sun shadows, 0..1.</summary>
    public float shadowStrength { get; set; }

    /// <summary>A plain clear day; scenes set their own mood.</summary>
    public SceneLighting()
    {
        skyTop = new Color(0.3f, 0.5f, 0.8f);
        skyHorizon = new Color(0.8f, 0.85f, 0.9f);
        skyGround = new Color(0.5f, 0.5f, 0.5f);
        ambientSky = new Color(0.6f, 0.65f, 0.75f);
        ambientGround = new Color(0.4f, 0.4f, 0.4f);
        fogColor = new Color(0.8f, 0.85f, 0.9f);
        fogStart = 30f;
        fogEnd = 200f;
        specular = 0.1f;
        sunDiscSize = 1f;
        shadowStrength = 0.4f;
    }

    protected override void OnEnable() => RenderRegistry.Of(gameObject.engine).Add(this);

    protected override void OnDisable() => RenderRegistry.Of(gameObject.engine).Remove(this);
}
