/*
 * Synthesizes four contact sounds, each returned as a new array of samples. The first three
 * methods work alike: a loop shapes one noise draw per sample into several layers, mixes them with
 * a falling tone, and assigns the result. Anything added with Foley must come after that loop, and
 * reverb and Dsp.Finish come last. Footstep has no such loop and is built from Foley knocks and
 * clicks alone. Noise is passed to Foley by ref, so its draws move the caller's sequence on.
 */
using Stormcover.Engine.Audio.Synthesis;

namespace Stormcover.Game.content.sounds;

/// <summary>Hits: a blow landing, a bullet striking a wall, one whining away, a step.</summary>
internal static class ImpactSounds
{
    /// <summary>
    /// Body, smack and tick all filter the same draw w, so they start as one blow; their decays of
    /// 30, 14 and 1.5 ms then pull them apart.
    /// </summary>
    public static float[] MeleeHit(string name, int rate)
    {
        var n = Noise.For(name);
        int len = Dsp.Samples(0.38f, rate);
        var buf = new float[len];
        var slap = new Svf();
        var dull = new OnePole(1300f, rate);
        var hp = new Svf();
        var top = new OnePole(5500f, rate);
        float phase = 0f;
        float dt = 1f / rate;
        float gSlap = Svf.G(1100f, rate), gHp = Svf.G(3000f, rate);
        for (int i = 0; i < len; i++)
        {
            float t = i * dt;
            float w = n.Next();
            float f = Dsp.Glide(150f, 55f, t, 0.04f);
            phase += f * dt;
            if (phase >= 1f) phase -= 1f;
            float tone = MathF.Sin(Dsp.TwoPi * phase) * Dsp.AttackDecay(t, 0.0015f, 0.07f);
            float body = dull.Low(w) * 2.2f * Dsp.AttackDecay(t, 0.0008f, 0.03f);
            float smack = slap.Band(w, gSlap, 0.9f) * Dsp.AttackDecay(t, 0.0005f, 0.014f);
            float tick = hp.High(w, gHp, 1f) * MathF.Exp(-t / 0.0015f);
            // Only smack and tick pass through the 5.5 kHz low-pass; tone and body are already
            // dull.
            buf[i] = Dsp.Soft((tone * 1.0f + body * 0.7f + top.Low(smack * 0.9f + tick * 0.4f)) * 2.2f);
        }
        Dsp.AddReverb(buf, rate, 0.08f, 0.3f, 0.6f, 0.6f);
        return Dsp.Finish(buf, rate, 0.9f, 0.0003f, 0.04f);
    }

    public static float[] BulletImpact(string name, int rate)
    {
        var n = Noise.For(name);
        int len = Dsp.Samples(0.42f, rate);
        var buf = new float[len];
        var crack = new Svf();
        var body = new Svf();
        float gCrack = Svf.G(2600f, rate), gBody = Svf.G(1600f, rate);
        float phase = 0f;
        float dt = 1f / rate;
        for (int i = 0; i < len; i++)
        {
            float t = i * dt;
            float w = n.Next();
            float c = crack.High(w, gCrack, 1f) * MathF.Exp(-t / 0.003f);
            float b = body.Band(w, gBody, 0.8f) * Dsp.AttackDecay(t, 0.0004f, 0.022f);
            // The knock drops from 260 towards 95 Hz, and summing the steps keeps the sine
            // unbroken as it does.
            phase += Dsp.Glide(260f, 95f, t, 0.015f) * dt;
            if (phase >= 1f) phase -= 1f;
            float th = MathF.Sin(Dsp.TwoPi * phase) * Dsp.AttackDecay(t, 0.0008f, 0.025f);
            buf[i] = Dsp.Soft((c * 1.1f + b * 1.2f + th * 0.6f) * 2f);
        }
        // Chips and grit falling after the hit.
        for (int k = 0; k < 9; k++)
        {
            float at = 0.01f + n.Unit() * 0.17f;
            // With at between 0.01 and 0.18, the first factor runs from 0.34 down to 0.17, so
            // later chips are quieter and the gain cannot turn negative.
            float gain = (0.35f - at) * n.Range(0.3f, 0.9f);
            Foley.AddClick(buf, rate, ref n, at, n.Range(2800f, 6000f), gain * 0.4f, n.Range(0.002f, 0.005f));
        }
        Dsp.AddReverb(buf, rate, 0.12f, 0.35f, 0.5f, 0.8f);
        return Dsp.Finish(buf, rate, 0.85f, 0.0002f, 0.05f);
    }

    public static float[] Ricochet(string name, int rate)
    {
        var n = Noise.For(name);
        int len = Dsp.Samples(0.95f, rate);
        var buf = new float[len];
        var zing = new Svf();
        var hp = new Svf();
        float gHp = Svf.G(3000f, rate);
        float phase = 0f, phase2 = 0f;
        float dt = 1f / rate;
        for (int i = 0; i < len; i++)
        {
            float t = i * dt;
            float w = n.Next();
            // The pitch falls from 4300 towards 1500 Hz with a wobble of 1.8 percent, 23 times a
            // second; near 1500 Hz that is about 27 Hz either way.
            float f = Dsp.Glide(4300f, 1500f, t, 0.28f) * (1f + 0.018f * MathF.Sin(Dsp.TwoPi * 23f * t));
            phase += f * dt;
            if (phase >= 1f) phase -= 1f;
            // The factor 2.01 keeps the overtone slightly off the octave, so it drifts against the
            // main tone. Its step peaks near 8,800 Hz * dt, below one cycle at any rate above
            // that, so a single subtraction wraps it.
            phase2 += f * 2.01f * dt;
            if (phase2 >= 1f) phase2 -= 1f;
            float env = Dsp.AttackDecay(t, 0.006f, 0.2f);
            float tone = MathF.Sin(Dsp.TwoPi * phase) + 0.25f * MathF.Sin(Dsp.TwoPi * phase2);
            // The band follows f, so its coefficient is worked out anew for each sample.
            float air = zing.Band(w, Svf.G(f, rate), 0.15f) * 0.6f;
            float tick = hp.High(w, gHp, 1f) * MathF.Exp(-t / 0.002f);
            // The tick stays outside env, which needs 6 ms to rise and would swallow a strike that
            // fades in 2 ms.
            buf[i] = (tone * 0.55f + air) * env + tick * 0.8f;
        }
        Dsp.AddEcho(buf, rate, 0.11f, 0.3f, 0.25f, 2500f);
        Dsp.AddReverb(buf, rate, 0.18f, 0.5f, 0.4f, 1f);
        return Dsp.Finish(buf, rate, 0.7f, 0.0003f, 0.1f);
    }

    public static float[] Footstep(string name, int rate)
    {
        var n = Noise.For(name);
        var buf = new float[Dsp.Samples(0.24f, rate)];
        Foley.AddThud(buf, rate, ref n, 0.0f, 70f, 0.8f, 0.025f);
        // The second, lighter knock comes 35 ms after the first, and the grit below is spread from
        // 5 to 75 ms across both.
        Foley.AddThud(buf, rate, ref n, 0.035f, 95f, 0.35f, 0.02f);
        for (int k = 0; k < 7; k++)
        {
            float at = 0.005f + n.Unit() * 0.07f;
            Foley.AddClick(buf, rate, ref n, at, n.Range(1800f, 4200f), n.Range(0.04f, 0.1f), n.Range(0.002f, 0.004f));
        }
        var lp = new OnePole(5000f, rate);
        // Filters the finished mix in place. The filter carries state from sample to sample, so
        // this must run forwards and after all the parts are in.
        for (int i = 0; i < buf.Length; i++) buf[i] = lp.Low(buf[i]);
        return Dsp.Finish(buf, rate, 0.6f, 0.0005f, 0.03f);
    }
}
