using Stormcover.Engine.Audio.Synthesis;

namespace Stormcover.Game.content.sounds;

/// <summary>Small mechanical noises the recipes build from: clicks, scrapes, struck metal, knocks.</summary>
internal static class Foley
{
    /// <summary>
    /// A small metal click: a tick of noise that rings three resonances, as struck steel parts
    /// do. Resonators rather than pure sines keep it a clack, not a beep.
    /// </summary>
    public static void AddClick(float[] buf, int rate, ref Noise n, float at, float freq, float gain, float decay)
    {
        int start = Dsp.Samples(at, rate);
        int len = Math.Min(Dsp.Samples(decay * 6f + 0.004f, rate), buf.Length - start);
        if (len <= 0) return;
        var hp = new Svf();
        var r1 = new Svf();
        var r2 = new Svf();
        var r3 = new Svf();
        float g = Svf.G(freq * 0.7f, rate);
        float f1 = freq, f2 = freq * 1.59f, f3 = freq * 2.37f;
        float g1 = Svf.G(f1, rate), g2 = Svf.G(f2, rate), g3 = Svf.G(f3, rate);
        // Damping from the wanted ring time: Q = pi f tau.
        float k1 = 1f / (MathF.PI * f1 * decay), k2 = 1f / (MathF.PI * f2 * decay * 0.7f), k3 = 1f / (MathF.PI * f3 * decay * 0.5f);
        float env = 1f, fall = MathF.Exp(-1f / (0.0012f * rate));
        for (int i = 0; i < len; i++)
        {
            float w = n.Next() * env;
            env *= fall;
            float tick = hp.High(w, g, 1f);
            float ring = r1.Band(w, g1, k1) * k1 * 6f + r2.Band(w, g2, k2) * k2 * 4f + r3.Band(w, g3, k3) * k3 * 2.5f;
            buf[start + i] += (tick + ring) * gain;
        }
    }

    /// <summary>A short scrape: band-passed noise with a moving centre.</summary>
    public static void AddScrape(float[] buf, int rate, ref Noise n, float at, float dur, float from, float to, float gain, float q = 2f)
    {
        int start = Dsp.Samples(at, rate);
        int len = Dsp.Samples(dur, rate);
        var bp = new Svf();
        var soft = new Svf();
        float gSoft = Svf.G(Math.Max(from, to) * 1.8f, rate);
        float grit = 1f, gritTarget = 1f;
        for (int i = 0; i < len && start + i < buf.Length; i++)
        {
            float x = i / (float)len;
            float fc = from + (to - from) * x;
            // Roughness: the level wanders as the parts catch and slip.
            if ((i & 127) == 0) gritTarget = 0.4f + 1.2f * n.Unit();
            grit += (gritTarget - grit) * 0.02f;
            float env = MathF.Sin(MathF.PI * x);
            float y = bp.Band(n.Next(), Svf.G(fc, rate), 1f / q);
            buf[start + i] += soft.Low(y, gSoft, 0.8f) * env * grit * gain;
        }
    }

    /// <summary>Struck-metal partials.</summary>
    public static void AddRing(float[] buf, int rate, float at, float f0, float[] ratios, float[] gains, float[] decays, float gain)
    {
        int start = Dsp.Samples(at, rate);
        float dt = 1f / rate;
        float longest = decays.Max() * 7f;
        int len = Dsp.Samples(longest, rate);
        for (int i = 0; i < len && start + i < buf.Length; i++)
        {
            float t = i * dt;
            float s = 0f;
            for (int k = 0; k < ratios.Length; k++)
                s += MathF.Sin(Dsp.TwoPi * f0 * ratios[k] * t) * gains[k] * MathF.Exp(-t / decays[k]);
            float attack = Math.Min(1f, t / 0.0015f);
            buf[start + i] += s * attack * gain;
        }
    }

    /// <summary>A low knock: a short falling sine with a puff of dull noise.</summary>
    public static void AddThud(float[] buf, int rate, ref Noise n, float at, float freq, float gain, float decay)
    {
        int start = Dsp.Samples(at, rate);
        int len = Dsp.Samples(decay * 7f, rate);
        var lp = new OnePole(900f, rate);
        float phase = 0f;
        float dt = 1f / rate;
        for (int i = 0; i < len && start + i < buf.Length; i++)
        {
            float t = i * dt;
            float f = Dsp.Glide(freq * 1.6f, freq, t, decay * 0.5f);
            phase += f * dt;
            if (phase >= 1f) phase -= 1f;
            float tone = MathF.Sin(Dsp.TwoPi * phase) * Dsp.AttackDecay(t, 0.001f, decay);
            float puff = lp.Low(n.Next()) * 2f * Dsp.AttackDecay(t, 0.0005f, decay * 0.6f);
            buf[start + i] += (tone + puff * 0.6f) * gain;
        }
    }
}
