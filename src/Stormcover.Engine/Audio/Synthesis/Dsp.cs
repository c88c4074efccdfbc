namespace Stormcover.Engine.Audio.Synthesis;

/// <summary>
/// A tiny deterministic noise source for synthesis. Sounds must come out the same on every run
/// and machine, so they use their own fixed generator rather than the game's random source.
/// </summary>
public struct Noise
{
    private uint _s;

    public Noise(uint seed) => _s = seed == 0 ? 0x9E3779B9u : seed;

    public static Noise For(string name, int salt = 0)
    {
        uint h = 2166136261u;
        foreach (char c in name) { h ^= c; h *= 16777619u; }
        h ^= (uint)salt * 0x85EBCA6Bu;
        return new Noise(h);
    }

    /// <summary>-1..1.</summary>
    public float Next()
    {
        _s ^= _s << 13;
        _s ^= _s >> 17;
        _s ^= _s << 5;
        return (_s >> 8) * (2f / 16777216f) - 1f;
    }

    /// <summary>0..1.</summary>
    public float Unit() => (Next() + 1f) * 0.5f;

    public float Range(float a, float b) => a + (b - a) * Unit();
}

/// <summary>One-pole low-pass; the high-pass is the input minus it.</summary>
public struct OnePole
{
    private float _z;
    private float _a;

    public OnePole(float cutoff, int rate) { _z = 0; _a = 0; Set(cutoff, rate); }

    public void Set(float cutoff, int rate) => _a = 1f - MathF.Exp(-2f * MathF.PI * cutoff / rate);

    public float Low(float x) => _z += _a * (x - _z);

    public float High(float x) => x - Low(x);
}

/// <summary>
/// Trapezoidal state-variable filter: stable under fast cutoff sweeps, which is what drums,
/// blasts and swishes need.
/// </summary>
public struct Svf
{
    private float _ic1, _ic2;

    /// <summary>Filter gain for a cutoff in Hz.</summary>
    public static float G(float cutoff, int rate) => MathF.Tan(MathF.PI * Math.Clamp(cutoff, 10f, rate * 0.49f) / rate);

    public void Run(float x, float g, float k, out float low, out float band, out float high)
    {
        float a1 = 1f / (1f + g * (g + k));
        float a2 = g * a1;
        float a3 = g * a2;
        float v3 = x - _ic2;
        float v1 = a1 * _ic1 + a2 * v3;
        float v2 = _ic2 + a2 * _ic1 + a3 * v3;
        _ic1 = 2f * v1 - _ic1;
        _ic2 = 2f * v2 - _ic2;
        low = v2;
        band = v1;
        high = x - k * v1 - v2;
    }

    public float Low(float x, float g, float k) { Run(x, g, k, out var l, out _, out _); return l; }

    public float Band(float x, float g, float k) { Run(x, g, k, out _, out var b, out _); return b; }

    public float High(float x, float g, float k) { Run(x, g, k, out _, out _, out var h); return h; }
}

/// <summary>Freeverb-style room: parallel damped combs into series all-passes.</summary>
public sealed class Reverb
{
    private static readonly int[] CombTuning = { 1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617 };
    private static readonly int[] AllPassTuning = { 556, 441, 341, 225 };

    private readonly float[][] _comb;
    private readonly int[] _combPos;
    private readonly float[] _combLow;
    private readonly float[][] _all;
    private readonly int[] _allPos;
    private readonly float _feedback;
    private readonly float _damp;

    /// <param name="size">0..1, longer tail as it grows.</param>
    /// <param name="damp">0..1, darker tail as it grows.</param>
    /// <param name="scale">stretches the delay lengths (bigger spaces).</param>
    public Reverb(int rate, float size, float damp, float scale = 1f)
    {
        float k = rate / 44100f * scale;
        _comb = new float[CombTuning.Length][];
        for (int i = 0; i < _comb.Length; i++) _comb[i] = new float[Math.Max(1, (int)(CombTuning[i] * k))];
        _combPos = new int[_comb.Length];
        _combLow = new float[_comb.Length];
        _all = new float[AllPassTuning.Length][];
        for (int i = 0; i < _all.Length; i++) _all[i] = new float[Math.Max(1, (int)(AllPassTuning[i] * k))];
        _allPos = new int[_all.Length];
        _feedback = 0.7f + 0.28f * Math.Clamp(size, 0f, 1f);
        _damp = Math.Clamp(damp, 0f, 1f) * 0.6f;
    }

    /// <summary>Runs a block through the room, writing the wet signal. State carries over between calls.</summary>
    public void Process(ReadOnlySpan<float> input, Span<float> wet)
    {
        int n = input.Length;
        wet[..n].Clear();
        // One delay line at a time over the whole block: far quicker than sample by sample.
        for (int c = 0; c < _comb.Length; c++)
        {
            var buf = _comb[c];
            int p = _combPos[c];
            float low = _combLow[c];
            float fb = _feedback, damp = _damp, keep = 1f - _damp;
            for (int i = 0; i < n; i++)
            {
                float y = buf[p];
                low = y * keep + low * damp;
                buf[p] = input[i] * 0.015f + low * fb;
                if (++p == buf.Length) p = 0;
                wet[i] += y;
            }
            _combPos[c] = p;
            _combLow[c] = low;
        }
        for (int a = 0; a < _all.Length; a++)
        {
            var buf = _all[a];
            int p = _allPos[a];
            for (int i = 0; i < n; i++)
            {
                float b = buf[p];
                float x = wet[i];
                buf[p] = x + b * 0.5f;
                if (++p == buf.Length) p = 0;
                wet[i] = b - x;
            }
            _allPos[a] = p;
        }
    }
}

/// <summary>Oscillators, envelopes and mixing maths that sound recipes are built from.</summary>
public static class Dsp
{
    public const float TwoPi = MathF.PI * 2f;

    public static int Samples(float seconds, int rate) => Math.Max(0, (int)MathF.Round(seconds * rate));

    /// <summary>Soft saturation, about tanh, cheap.</summary>
    public static float Soft(float x)
    {
        if (x > 3f) return 1f;
        if (x < -3f) return -1f;
        float x2 = x * x;
        return x * (27f + x2) / (27f + 9f * x2);
    }

    /// <summary>Band-limited correction for a saw's jump at phase 0.</summary>
    public static float Blep(float t, float dt)
    {
        if (t < dt) { t /= dt; return t + t - t * t - 1f; }
        if (t > 1f - dt) { t = (t - 1f) / dt; return t * t + t + t + 1f; }
        return 0f;
    }

    public static float Saw(float phase, float dt) => 2f * phase - 1f - Blep(phase, dt);

    public static float Square(float phase, float dt)
    {
        float p2 = phase + 0.5f;
        if (p2 >= 1f) p2 -= 1f;
        return Saw(phase, dt) - Saw(p2, dt);
    }

    public static float Triangle(float phase) => 1f - 4f * MathF.Abs(phase - 0.5f);

    public static float Midi(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    /// <summary>Attack linearly, then fall exponentially with time constant <paramref name="decay"/>.</summary>
    public static float AttackDecay(float t, float attack, float decay)
    {
        if (t < 0f) return 0f;
        if (t < attack) return t / attack;
        return MathF.Exp(-(t - attack) / decay);
    }

    /// <summary>Exponential glide from a to b with time constant tau.</summary>
    public static float Glide(float a, float b, float t, float tau) => b + (a - b) * MathF.Exp(-t / tau);

    /// <summary>dst += src * gain, a vector at a time.</summary>
    public static void MulAdd(Span<float> dst, ReadOnlySpan<float> src, float gain)
    {
        int i = 0;
        if (System.Numerics.Vector.IsHardwareAccelerated)
        {
            int w = System.Numerics.Vector<float>.Count;
            var g = new System.Numerics.Vector<float>(gain);
            for (; i <= src.Length - w; i += w)
            {
                var d = new System.Numerics.Vector<float>(dst.Slice(i, w));
                (d + new System.Numerics.Vector<float>(src.Slice(i, w)) * g).CopyTo(dst.Slice(i, w));
            }
        }
        for (; i < src.Length; i++) dst[i] += src[i] * gain;
    }

    /// <summary>Adds a reverb tail of the whole buffer.</summary>
    public static void AddReverb(float[] buf, int rate, float wet, float size, float damp, float scale = 1f)
    {
        var wetBuf = new float[buf.Length];
        new Reverb(rate, size, damp, scale).Process(buf, wetBuf);
        for (int i = 0; i < buf.Length; i++) buf[i] += wetBuf[i] * wet;
    }

    /// <summary>Adds a reverb tail that wraps around, for loops: the room is run twice round the loop.</summary>
    public static void AddReverbLooped(float[] buf, int rate, float wet, float size, float damp, float scale = 1f)
    {
        var r = new Reverb(rate, size, damp, scale);
        var wetBuf = new float[buf.Length];
        r.Process(buf, wetBuf);
        r.Process(buf, wetBuf);
        for (int i = 0; i < buf.Length; i++) buf[i] += wetBuf[i] * wet;
    }

    /// <summary>Feedback echo, dull and a little smeared like sound thrown back by walls.</summary>
    public static void AddEcho(float[] buf, int rate, float delaySeconds, float feedback, float wet, float tone = 3000f)
    {
        int d = Math.Max(2, Samples(delaySeconds, rate));
        int spread = Math.Max(1, d / 7);
        var line = new float[d];
        var into = new OnePole(tone, rate);
        var into2 = new OnePole(tone, rate);
        var back = new OnePole(tone * 0.7f, rate);
        int p = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            // Two taps a little apart: one hard wall reads as a click, two read as a street.
            int q = p + spread;
            if (q >= d) q -= d;
            float y = line[p] * 0.65f + line[q] * 0.35f;
            line[p] = into2.Low(into.Low(buf[i])) + back.Low(y) * feedback;
            p = p + 1 == d ? 0 : p + 1;
            buf[i] += y * wet;
        }
    }

    /// <summary>
    /// Makes a one-shot ready to play: no DC, peak at <paramref name="peak"/>, short fades so it
    /// starts and ends at silence.
    /// </summary>
    public static float[] Finish(float[] buf, int rate, float peak = 0.9f, float fadeIn = 0.0005f, float fadeOut = 0.02f)
    {
        RemoveDc(buf, rate);
        Normalize(buf, peak);
        int fi = Math.Min(buf.Length, Samples(fadeIn, rate));
        for (int i = 0; i < fi; i++) buf[i] *= i / (float)fi;
        int fo = Math.Min(buf.Length, Samples(fadeOut, rate));
        for (int i = 0; i < fo; i++) buf[buf.Length - 1 - i] *= i / (float)fo;
        Clamp(buf);
        return buf;
    }

    public static void RemoveDc(float[] buf, int rate)
    {
        var hp = new OnePole(18f, rate);
        for (int i = 0; i < buf.Length; i++) buf[i] = hp.High(buf[i]);
    }

    public static void Normalize(float[] buf, float peak)
    {
        float max = 0f;
        for (int i = 0; i < buf.Length; i++) max = Math.Max(max, MathF.Abs(buf[i]));
        if (max < 1e-9f) return;
        float g = peak / max;
        for (int i = 0; i < buf.Length; i++) buf[i] *= g;
    }

    public static void Clamp(float[] buf)
    {
        for (int i = 0; i < buf.Length; i++)
        {
            float x = buf[i];
            buf[i] = float.IsFinite(x) ? Math.Clamp(x, -1f, 1f) : 0f;
        }
    }

    /// <summary>Folds everything past <paramref name="length"/> back onto the start, so tails of a loop ring into its beginning.</summary>
    public static float[] FoldLoop(float[] buf, int length)
    {
        var loop = new float[length];
        for (int i = 0; i < buf.Length; i++) loop[i % length] += buf[i];
        return loop;
    }
}
