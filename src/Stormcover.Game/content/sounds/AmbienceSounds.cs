/*
 * Synthesizes the rain loop as one array of samples. It renders 8.6 seconds of filtered noise,
 * scatters drops over it, then folds the last 0.6 seconds into the start and returns 8 seconds.
 * All random draws come in sequence from one Noise, so adding or moving a draw changes everything
 * after it.
 */
using Stormcover.Engine.Audio.Synthesis;

namespace Stormcover.Game.content.sounds;

/// <summary>Rain: hiss, a low wash, and drops; the end crossfades into the start so it loops without a seam.</summary>
internal static class AmbienceSounds
{
    public const float RainSeconds = 8f;
    private const float Crossfade = 0.6f;

    public static float[] Rain(string name, int rate)
    {
        var n = Noise.For(name);
        int loop = Dsp.Samples(RainSeconds, rate);
        int fade = Dsp.Samples(Crossfade, rate);
        int total = loop + fade;
        var buf = new float[total];
        var hissHp = new Svf();
        var hissLp = new Svf();
        var washLp = new OnePole(350f, rate);
        float gHp = Svf.G(700f, rate), gLp = Svf.G(7500f, rate);
        float brown = 0f;
        float dt = 1f / rate;
        for (int i = 0; i < total; i++)
        {
            float t = i * dt;
            float w = n.Next();
            brown = brown * 0.996f + w * 0.08f;
            float hiss = hissLp.Low(hissHp.High(w, gHp, 1f), gLp, 0.9f);
            // The two sines last 4 s and 2.67 s, so 2 and 3 whole cycles fit the loop and the
            // swell meets itself at the seam. It stays between 0.7 and 1.
            float swell = 0.85f + 0.15f * MathF.Sin(Dsp.TwoPi * t / (RainSeconds / 2f)) * MathF.Sin(Dsp.TwoPi * t / (RainSeconds / 3f));
            buf[i] = hiss * 0.6f * swell + washLp.Low(brown) * 0.9f;
        }
        // Drops: many tiny ticks and a few fatter splats close by.
        var drop = new Svf();
        int ticks = (int)(RainSeconds * 140);
        for (int k = 0; k < ticks; k++)
        {
            // Starts stop 50 ms short of the end, but a splat can last 0.015 * 6 = 90 ms, so the
            // inner loop still checks the bound.
            int at = (int)(n.Unit() * (total - rate / 20));
            bool splat = n.Unit() < 0.08f;
            float fc = splat ? n.Range(900f, 2500f) : n.Range(2500f, 8000f);
            float decay = splat ? n.Range(0.006f, 0.015f) : n.Range(0.0015f, 0.004f);
            float gain = splat ? n.Range(0.15f, 0.35f) : n.Range(0.03f, 0.12f);
            float g = Svf.G(fc, rate);
            // A fresh filter for each drop keeps the last one's ringing out of it.
            drop = new Svf();
            int len = (int)(decay * 6f * rate);
            for (int i = 0; i < len && at + i < total; i++)
                buf[at + i] += drop.Band(n.Next(), g, 0.25f) * MathF.Exp(-i * dt / decay) * gain;
        }
        Dsp.RemoveDc(buf, rate);
        // Equal-power crossfade of the overhang into the head.
        var outBuf = new float[loop];
        Array.Copy(buf, outBuf, loop);
        for (int i = 0; i < fade; i++)
        {
            float x = (i + 0.5f) / fade;
            // At i = 0 this is almost purely buf[loop], the sample that follows the clip's last
            // one, so the jump back to the start is continuous.
            outBuf[i] = buf[i] * MathF.Sin(MathF.PI * 0.5f * x) + buf[loop + i] * MathF.Cos(MathF.PI * 0.5f * x);
        }
        Dsp.Normalize(outBuf, 0.6f);
        Dsp.Clamp(outBuf);
        return outBuf;
    }
}
