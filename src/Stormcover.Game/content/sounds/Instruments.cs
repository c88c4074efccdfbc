using Stormcover.Engine.Audio.Synthesis;

namespace Stormcover.Game.content.sounds;

/// <summary>The tuned voices of the stings and the music: a soft bell and a brassy synth.</summary>
internal static class Instruments
{
    /// <summary>A soft bell: a few inharmonic partials, each fading at its own pace.</summary>
    public static void AddBell(float[] buf, int rate, float at, float freq, float gain, float decay)
    {
        ReadOnlySpan<float> ratios = [1f, 2f, 3.01f, 4.2f, 5.43f];
        ReadOnlySpan<float> gains = [1f, 0.45f, 0.25f, 0.14f, 0.08f];
        ReadOnlySpan<float> decays = [1f, 0.6f, 0.4f, 0.25f, 0.15f];
        int start = Dsp.Samples(at, rate);
        int len = Math.Min(Dsp.Samples(decay * 6f, rate), buf.Length - start);
        int attack = Dsp.Samples(0.002f, rate);
        for (int k = 0; k < ratios.Length; k++)
        {
            float f = freq * ratios[k];
            if (f > rate * 0.45f) break;
            // A decaying phasor: one complex multiply a sample instead of a sine and an exponential.
            double w = 2 * Math.PI * f / rate;
            double r = Math.Exp(-1.0 / (decay * decays[k] * rate));
            double cr = Math.Cos(w) * r, ci = Math.Sin(w) * r;
            double re = gains[k] * gain, im = 0;
            for (int i = 0; i < len; i++)
            {
                float env = i < attack ? i / (float)attack : 1f;
                buf[start + i] += (float)im * env;
                double nre = re * cr - im * ci;
                im = re * ci + im * cr;
                re = nre;
            }
        }
    }

    /// <summary>A warm brassy synth note: detuned saws through a filter that opens and settles.</summary>
    public static void AddBrass(float[] buf, int rate, float at, float dur, float freq, float gain, float bright = 1f, float release = 0.25f, float vibrato = 0f)
    {
        int start = Dsp.Samples(at, rate);
        int len = Dsp.Samples(dur + release, rate);
        float dt = 1f / rate;
        var f1 = new Svf();
        float p1 = 0f, p2 = 0.3f, p3 = 0.6f, g = 0f;
        for (int i = 0; i < len && start + i < buf.Length; i++)
        {
            float t = i * dt;
            float vib = 1f + vibrato * MathF.Sin(Dsp.TwoPi * 5.5f * t) * Math.Min(1f, t / 0.3f);
            float f = freq * vib;
            float d1 = f * dt, d2 = f * 1.006f * dt, d3 = f * 0.995f * dt;
            p1 += d1; if (p1 >= 1f) p1 -= 1f;
            p2 += d2; if (p2 >= 1f) p2 -= 1f;
            p3 += d3; if (p3 >= 1f) p3 -= 1f;
            float osc = (Dsp.Saw(p1, d1) + Dsp.Saw(p2, d2) + Dsp.Saw(p3, d3)) / 3f;
            float env = t < 0.012f ? t / 0.012f : t < dur ? 0.8f + 0.2f * MathF.Exp(-(t - 0.012f) / 0.12f) : 0.8f * MathF.Exp(-(t - dur) / (release * 0.3f));
            if ((i & 31) == 0) g = Svf.G(freq * (1.5f + bright * (2.5f + 5f * MathF.Exp(-t / 0.15f))), rate);
            buf[start + i] += f1.Low(osc, g, 1.2f) * env * gain;
        }
    }
}
