using Stormcover.Engine;

namespace Stormcover.Game.content.lighting;

/// <summary>The two moods the game's scenes are lit in.</summary>
public static class LightingPresets
{
    /// <summary>A sun-bleached afternoon: pale warm sky, dusty haze.</summary>
    public static void ApplyDay(this SceneLighting l)
    {
        l.skyTop = Color.FromBytes(70, 136, 214);
        l.skyHorizon = Color.FromBytes(232, 222, 200);
        l.skyGround = Color.FromBytes(196, 176, 146);
        l.ambientSky = Color.FromBytes(150, 170, 196);
        l.ambientGround = Color.FromBytes(128, 108, 84);
        l.fogColor = Color.FromBytes(226, 214, 190);
        l.fogStart = 25f;
        l.fogEnd = 160f;
        l.night = false;
        l.wetness = 0f;
        l.specular = 0.12f;
        l.sunDiscSize = 1f;
        l.shadowStrength = 0.38f;
    }

    /// <summary>A rainy harbour night: deep blue sky, low mist, wet ground that mirrors the lamps.</summary>
    public static void ApplyNight(this SceneLighting l)
    {
        l.skyTop = Color.FromBytes(6, 10, 24);
        l.skyHorizon = Color.FromBytes(30, 42, 62);
        l.skyGround = Color.FromBytes(10, 14, 22);
        l.ambientSky = Color.FromBytes(44, 58, 88);
        l.ambientGround = Color.FromBytes(16, 18, 24);
        l.fogColor = Color.FromBytes(24, 34, 50);
        l.fogStart = 8f;
        l.fogEnd = 75f;
        l.night = true;
        l.wetness = 0.85f;
        l.specular = 0.6f;
        l.sunDiscSize = 0.6f;
        l.shadowStrength = 0.22f;
    }
}
