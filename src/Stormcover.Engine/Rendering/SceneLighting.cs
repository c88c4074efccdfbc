namespace Stormcover.Engine;

/// <summary>
/// The mood of a scene: sky gradient, hemisphere ambient, fog and the wet night look. One per scene;
/// without one the host uses the day look.
/// </summary>
public sealed class SceneLighting : Component
{
    public Color skyTop;
    public Color skyHorizon;
    /// <summary>Colour below the horizon, seen past the edge of the world.</summary>
    public Color skyGround;
    public Color ambientSky;
    public Color ambientGround;
    public Color fogColor;
    public float fogStart;
    public float fogEnd;
    public bool night;
    /// <summary>0 dry .. 1 soaked: darkens upward faces and adds sharp highlights from lights.</summary>
    public float wetness;
    /// <summary>Strength of highlights on every surface.</summary>
    public float specular;
    /// <summary>Apparent size of the sun or moon disc in the sky (0 hides it).</summary>
    public float sunDiscSize;
    /// <summary>Height of the open ground that sun shadows fall on.</summary>
    public float groundHeight;
    /// <summary>Darkness of sun shadows, 0..1.</summary>
    public float shadowStrength;

    public SceneLighting() => ApplyDay();

    /// <summary>A sun-bleached afternoon: pale warm sky, dusty haze.</summary>
    public void ApplyDay()
    {
        skyTop = Color.FromBytes(70, 136, 214);
        skyHorizon = Color.FromBytes(232, 222, 200);
        skyGround = Color.FromBytes(196, 176, 146);
        ambientSky = Color.FromBytes(150, 170, 196);
        ambientGround = Color.FromBytes(128, 108, 84);
        fogColor = Color.FromBytes(226, 214, 190);
        fogStart = 25f;
        fogEnd = 160f;
        night = false;
        wetness = 0f;
        specular = 0.12f;
        sunDiscSize = 1f;
        shadowStrength = 0.38f;
    }

    /// <summary>A rainy harbour night: deep blue sky, low mist, wet ground that mirrors the lamps.</summary>
    public void ApplyNight()
    {
        skyTop = Color.FromBytes(6, 10, 24);
        skyHorizon = Color.FromBytes(30, 42, 62);
        skyGround = Color.FromBytes(10, 14, 22);
        ambientSky = Color.FromBytes(44, 58, 88);
        ambientGround = Color.FromBytes(16, 18, 24);
        fogColor = Color.FromBytes(24, 34, 50);
        fogStart = 8f;
        fogEnd = 75f;
        night = true;
        wetness = 0.85f;
        specular = 0.6f;
        sunDiscSize = 0.6f;
        shadowStrength = 0.22f;
    }

    protected override void OnEnable() => RenderRegistry.Of(gameObject.engine).Add(this);

    protected override void OnDisable() => RenderRegistry.Of(gameObject.engine).Remove(this);
}
