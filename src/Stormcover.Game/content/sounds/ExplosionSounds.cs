/*
 * Builds a blast in two passes over one buffer, then adds echo and reverb and finishes the level.
 * The first pass assigns each sample and the debris pass adds to it, so debris placed earlier
 * would be overwritten. The size factor stretches the decays, the total length and the debris
 * count together.
 */
using Stormcover.Engine.Audio.Synthesis;

namespace Stormcover.Game.content.sounds;

/// <summary>A blast: a crack, a deep boom, a roar that darkens, and debris crackling down.</summary>
internal static class ExplosionSounds
{
    /// <param name="variant">1..3: a different size and debris for each, for random picks.</param>
    public static float[] Explosion(string name, int rate, int variant)
    {
        var n = Noise.For(name);
        // Any variant but 1 or 2 takes the last value. Size 1 gives 2.6 + 0.5 = 3.1 s of sound.
        float size = variant switch { 1 => 1f, 2 => 1.2f, _ => 0.85f };
        float boomHz = variant switch { 1 => 62f, 2 => 52f, _ => 72f };
        int len = Dsp.Samples(2.6f + 0.5f * size, rate);
        var buf = new float[len];
        var roar = new Svf();
        var crackHp = new Svf();
        var rumbleLp = new OnePole(180f, rate);
        float brown = 0f;
        float phase = 0f;
        float dt = 1f / rate;
        float gCrack = Svf.G(1500f, rate);
        for (int i = 0; i < len; i++)
        {
            float t = i * dt;
            float w = n.Next();
            brown = brown * 0.995f + w * 0.1f;
            float crack = crackHp.High(w, gCrack, 1f) * MathF.Exp(-t / 0.006f);
            float f = Dsp.Glide(boomHz * 1.8f, boomHz * 0.45f, t, 0.25f * size);
            // Summing f * dt keeps the wave continuous while its pitch falls; the wrap below keeps
            // phase small and precise.
            phase += f * dt;
            if (phase >= 1f) phase -= 1f;
            float boom = MathF.Sin(Dsp.TwoPi * phase) * Dsp.AttackDecay(t, 0.004f, 0.42f * size);
            float cut = Dsp.Glide(4200f, 380f, t, 0.45f * size);
            float body = roar.Low(w, Svf.G(cut, rate), 0.9f) * Dsp.AttackDecay(t, 0.003f, 0.7f * size);
            float rumble = rumbleLp.Low(brown) * 6f * Dsp.AttackDecay(t, 0.05f, 1.1f * size);
            // Rumble is added outside Soft, so the loud opening does not squash it.
            buf[i] = Dsp.Soft((crack * 0.8f + boom * 1.1f + body * 1.5f) * 2.6f) * 0.85f + rumble * 0.45f;
        }
        // Debris: clicks and knocks thinning out as things settle.
        int bits = (int)(110 * size);
        for (int k = 0; k < bits; k++)
        {
            float u = n.Unit();
            // Squaring u crowds debris towards the start: at size 1, u = 0.5 lands at 0.49 s, so
            // half the bits fall before then although the last can come near 1.84 s. By 0.49 s
            // fade is down to about 0.5.
            float at = 0.04f + u * u * 1.8f * size;
            float fade = MathF.Exp(-at / (0.7f * size));
            float gain = n.Range(0.05f, 0.3f) * fade;
            if (n.Unit() < 0.7f) Foley.AddClick(buf, rate, ref n, at, n.Range(1400f, 5200f), gain, n.Range(0.002f, 0.007f));
            else Foley.AddThud(buf, rate, ref n, at, n.Range(120f, 320f), gain * 0.8f, n.Range(0.01f, 0.025f));
        }
        Dsp.AddEcho(buf, rate, 0.33f + 0.04f * variant, 0.3f, 0.22f, 900f);
        Dsp.AddReverb(buf, rate, 0.3f, 0.75f, 0.55f, 1.5f);
        return Dsp.Finish(buf, rate, 0.97f, 0.0003f, 0.3f);
    }
}
