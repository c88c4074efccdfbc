using Stormcover.Engine.Audio.Synthesis;

namespace Stormcover.Game.content.sounds;

/// <summary>The knife: air cut by a blade, and the ring of drawing it.</summary>
internal static class BladeSounds
{
    /// <param name="variant">1..3: each cut has its own length, sweep and brightness.</param>
    public static float[] Swish(string name, int rate, int variant)
    {
        var n = Noise.For(name);
        float dur = variant switch { 1 => 0.24f, 2 => 0.3f, _ => 0.2f };
        float low = variant switch { 1 => 500f, 2 => 380f, _ => 650f };
        float high = variant switch { 1 => 3200f, 2 => 2500f, _ => 4200f };
        float peakAt = variant switch { 1 => 0.42f, 2 => 0.5f, _ => 0.36f };
        int len = Dsp.Samples(dur + 0.12f, rate);
        var buf = new float[len];
        var body = new Svf();
        var whistle = new Svf();
        int active = Dsp.Samples(dur, rate);
        for (int i = 0; i < len; i++)
        {
            float x = i / (float)active;
            if (x > 1f) break;
            // Skewed bell: the blade is fastest a little before the middle of the cut.
            float shape = x < peakAt ? x / peakAt : 1f - (x - peakAt) / (1f - peakAt);
            float env = shape * shape * (3f - 2f * shape);
            float fc = low + (high - low) * env;
            float w = n.Next();
            float b = body.Band(w, Svf.G(fc, rate), 0.7f);
            float h = whistle.Band(w, Svf.G(fc * 1.9f, rate), 0.12f);
            buf[i] = (b * 1.0f + h * 0.35f) * env * env;
        }
        Dsp.AddReverb(buf, rate, 0.1f, 0.3f, 0.5f, 0.6f);
        return Dsp.Finish(buf, rate, 0.8f, 0.002f, 0.03f);
    }

    /// <summary>Steel sliding out of a sheath, then ringing.</summary>
    public static float[] Ready(string name, int rate)
    {
        var n = Noise.For(name);
        var buf = new float[Dsp.Samples(0.9f, rate)];
        Foley.AddScrape(buf, rate, ref n, 0.0f, 0.16f, 2200f, 6200f, 0.7f, 4f);
        Foley.AddScrape(buf, rate, ref n, 0.02f, 0.13f, 4500f, 9000f, 0.3f, 6f);
        Foley.AddRing(buf, rate, 0.13f, 1520f,
            new[] { 1f, 2.76f, 5.4f, 8.93f, 1.004f },
            new[] { 0.8f, 0.45f, 0.18f, 0.06f, 0.5f },
            new[] { 0.3f, 0.18f, 0.09f, 0.05f, 0.26f }, 0.45f);
        Foley.AddClick(buf, rate, ref n, 0.13f, 3000f, 0.35f, 0.008f);
        Dsp.AddReverb(buf, rate, 0.15f, 0.45f, 0.4f, 0.8f);
        return Dsp.Finish(buf, rate, 0.75f, 0.002f, 0.08f);
    }
}
