/*
 * Renders gunfire and weapon-handling sounds into mono float buffers, one sample at a time. Each
 * public method seeds a Noise from the sound's name, allocates a buffer of fixed length, mixes its
 * layers into it, adds room sound and hands it to Dsp.Finish. The Add helpers mix into an existing
 * buffer at a start time in seconds, and those that need noise take the generator by reference.
 * They therefore share one random sequence, and reordering or lengthening one call changes the
 * noise of every later one. Dsp.Finish has to come last because it sets the peak, fades the ends
 * and clamps.
 */
namespace Stormcover.Engine.Audio.Synthesis;

/// <summary>Gunfire: a sharp crack, a blast of falling noise, a low thump and the space around it.</summary>
internal static class WeaponSounds
{
    /// <summary>
    /// Lengths, sweeps, decays and the echo delay are in seconds, the From, To and Tone values in
    /// Hz, and gains are linear. Decays are time constants, not durations: a CrackDecay of 0.0018
    /// leaves 37% after 1.8 ms. The presets pass these by position, so a new parameter in the
    /// middle shifts every number after it.
    /// </summary>
    internal sealed record ShotStyle(
        float Length,
        float CrackGain, float CrackDecay,
        float BodyGain, float BodyFrom, float BodyTo, float BodySweep, float BodyDecay,
        float ThumpGain, float ThumpFrom, float ThumpTo, float ThumpDecay,
        float TailGain, float TailDecay, float TailTone,
        float Drive, float Room, float Mechanism,
        float EchoDelay = 0f, float EchoGain = 0f);

    /// <summary>
    /// Leaves out the echo pair, so EchoGain stays 0 and Shot skips the echo. The blast's cutoff
    /// glides from 7000 to 700 Hz with a 0.03 s constant, so after 30 ms it is near 3020 Hz.
    /// </summary>
    public static readonly ShotStyle Pistol = new(0.55f,
        0.9f, 0.0018f,
        1.0f, 7000f, 700f, 0.03f, 0.035f,
        0.9f, 170f, 60f, 0.04f,
        0.18f, 0.16f, 1800f,
        2.2f, 0.16f, 0.12f);

    public static readonly ShotStyle Smg = new(0.4f,
        0.8f, 0.0014f,
        0.95f, 8000f, 1100f, 0.02f, 0.024f,
        0.7f, 210f, 85f, 0.026f,
        0.14f, 0.1f, 2200f,
        2.4f, 0.12f, 0.08f);

    /// <summary>
    /// The last two numbers are the echo delay and gain. At 0.19 s, repeats at 0.19, 0.38, 0.57 and
    /// 0.76 s fit in the 0.85 s buffer; a longer delay needs a longer Length to be heard as often.
    /// </summary>
    public static readonly ShotStyle Rifle = new(0.85f,
        1.0f, 0.0016f,
        1.0f, 9500f, 850f, 0.035f, 0.045f,
        0.95f, 150f, 50f, 0.05f,
        0.24f, 0.3f, 1500f,
        2.8f, 0.2f, 0.1f, 0.19f, 0.18f);

    public static readonly ShotStyle Shotgun = new(1.05f,
        0.7f, 0.003f,
        1.0f, 5500f, 380f, 0.06f, 0.08f,
        1.0f, 115f, 40f, 0.085f,
        0.3f, 0.42f, 1100f,
        3.0f, 0.22f, 0.05f, 0.23f, 0.2f);

    public static readonly ShotStyle Heavy = new(0.95f,
        0.9f, 0.0022f,
        1.0f, 6500f, 480f, 0.05f, 0.06f,
        1.0f, 100f, 38f, 0.07f,
        0.28f, 0.38f, 1200f,
        3.2f, 0.2f, 0.14f, 0.21f, 0.2f);

    /// <summary>
    /// Output depends only on name, rate and style, so two variants of one weapon need different
    /// names to differ.
    /// </summary>
    public static float[] Shot(string name, int rate, ShotStyle s)
    {
        var n = Noise.For(name);
        int len = Dsp.Samples(s.Length, rate);
        var buf = new float[len];
        // The filters are structs that carry state from sample to sample, so they must stay
        // outside the loop and not be copied. One noise draw per sample feeds crack, blast and
        // tail alike.
        var crackHp = new Svf();
        var body = new Svf();
        // Two one-pole filters in series roll off twice as steeply as one, which keeps the
        // lingering air dull.
        var tailLp = new OnePole(s.TailTone, rate);
        var tailLp2 = new OnePole(s.TailTone, rate);
        // The crack's cutoff is fixed, so its gain is computed once; the blast's moves and needs a
        // fresh gain for each sample.
        float gCrack = Svf.G(1800f, rate);
        float phase = 0f;
        float dt = 1f / rate;
        for (int i = 0; i < len; i++)
        {
            float t = i * dt;
            float w = n.Next();

            // The crack: a few milliseconds of bright noise.
            float crack = crackHp.High(w, gCrack, 1.2f) * MathF.Exp(-t / s.CrackDecay) * s.CrackGain;

            // The blast: noise whose brightness falls away fast.
            float cut = Dsp.Glide(s.BodyFrom, s.BodyTo, t, s.BodySweep);
            float blast = body.Low(w, Svf.G(cut, rate), 1.1f) * Dsp.AttackDecay(t, 0.0004f, s.BodyDecay) * s.BodyGain;

            // The thump: a falling sine for weight.
            float f = Dsp.Glide(s.ThumpFrom, s.ThumpTo, t, 0.03f);
            // Phase is accumulated because the pitch falls; taking the sine of f * t with a
            // changing f would give the wrong pitch. One subtraction is enough to wrap it while f
            // stays below the sample rate.
            phase += f * dt;
            if (phase >= 1f) phase -= 1f;
            float thump = MathF.Sin(Dsp.TwoPi * phase) * Dsp.AttackDecay(t, 0.0008f, s.ThumpDecay) * s.ThumpGain;

            // The air: dull noise that lingers.
            float tail = tailLp2.Low(tailLp.Low(w)) * 2.2f * Dsp.AttackDecay(t, 0.004f, s.TailDecay) * s.TailGain;

            // Only the three punchy layers are saturated, which limits them to 0.8 either way. The
            // tail is added afterwards so that Drive neither distorts nor squashes it.
            buf[i] = Dsp.Soft((crack + blast + thump) * s.Drive) * 0.8f + tail;
        }
        // Added after saturation but before echo and reverb, so the click stays crisp yet sounds
        // in the same space as the shot.
        if (s.Mechanism > 0f) AddClick(buf, rate, ref n, 0.045f, 3400f, s.Mechanism, 0.012f);
        if (s.EchoGain > 0f) Dsp.AddEcho(buf, rate, s.EchoDelay, 0.35f, s.EchoGain, 2000f);
        // Follows the echo so that the repeats get the room as well. Neither effect lengthens the
        // buffer: whatever rings past its end is cut, and the 50 ms fade in Finish smooths that
        // edge.
        Dsp.AddReverb(buf, rate, s.Room, 0.55f, 0.45f, 1.2f);
        return Dsp.Finish(buf, rate, 0.95f, 0.0002f, 0.05f);
    }

    /// <summary>A rifle's supersonic crack with a long echo rolling off the buildings.</summary>
    public static float[] SniperCrack(string name, int rate)
    {
        var n = Noise.For(name);
        int len = Dsp.Samples(2.0f, rate);
        var buf = new float[len];
        var body = new Svf();
        var hp = new Svf();
        var tailLp = new OnePole(900f, rate);
        var tailLp2 = new OnePole(900f, rate);
        float gHp = Svf.G(2500f, rate);
        float phase = 0f;
        float dt = 1f / rate;
        // At 44100 Hz this is 53 samples: the wave starts at 1, is about 0.02 at sample 26 and
        // -0.96 at sample 52, then drops out. If it rounds to 0, the test in the loop keeps the
        // division from running.
        int nWave = Dsp.Samples(0.0012f, rate);
        for (int i = 0; i < len; i++)
        {
            float t = i * dt;
            float w = n.Next();
            // N-wave: a jump up, a straight fall through zero, a jump back.
            float nw = i < nWave ? 1f - 2f * i / nWave : 0f;
            float crack = nw * 1.2f + hp.High(w, gHp, 1f) * MathF.Exp(-t / 0.0025f) * 1.1f;
            float cut = Dsp.Glide(11000f, 700f, t, 0.04f);
            float blast = body.Low(w, Svf.G(cut, rate), 1.1f) * Dsp.AttackDecay(t, 0.0005f, 0.05f);
            float f = Dsp.Glide(130f, 45f, t, 0.035f);
            phase += f * dt;
            if (phase >= 1f) phase -= 1f;
            float thump = MathF.Sin(Dsp.TwoPi * phase) * Dsp.AttackDecay(t, 0.001f, 0.07f);
            float tail = tailLp2.Low(tailLp.Low(w)) * 2.5f * Dsp.AttackDecay(t, 0.01f, 0.55f) * 0.3f;
            buf[i] = Dsp.Soft((crack + blast + thump) * 3f) * 0.8f + tail;
        }
        // The generator continues from where the shot left it, and both clicks come before the
        // echo, so they are thrown back too.
        AddClick(buf, rate, ref n, 0.5f, 2600f, 0.12f, 0.015f);  // bolt
        AddClick(buf, rate, ref n, 0.62f, 2200f, 0.1f, 0.02f);
        Dsp.AddEcho(buf, rate, 0.29f, 0.45f, 0.35f, 1400f);
        Dsp.AddReverb(buf, rate, 0.25f, 0.8f, 0.5f, 1.6f);
        return Dsp.Finish(buf, rate, 0.95f, 0.0002f, 0.15f);
    }

    /// <summary>
    /// A small metal click: a tick of noise that rings three resonances, as struck steel parts
    /// do. Resonators rather than pure sines keep it a clack, not a beep.
    /// </summary>
    internal static void AddClick(float[] buf, int rate, ref Noise n, float at, float freq, float gain, float decay)
    {
        int start = Dsp.Samples(at, rate);
        // Six decay constants plus 4 ms let the ring fall to about 0.25%; a decay of 0.01 gives 64
        // ms. The length is cut to what is left of the buffer, and a start beyond the end draws no
        // noise at all.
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
        // The noise only strikes the resonators, dying with a 1.2 ms constant (a factor of about
        // 0.981 per sample at 44100 Hz). What rings on afterwards is the energy stored in the
        // filters.
        float env = 1f, fall = MathF.Exp(-1f / (0.0012f * rate));
        for (int i = 0; i < len; i++)
        {
            float w = n.Next() * env;
            env *= fall;
            float tick = hp.High(w, g, 1f);
            // A band output peaks at 1 / k, so multiplying by k brings each resonance back to unit
            // gain whatever its ring time. The factors 6, 4 and 2.5 then set the balance between
            // them.
            float ring = r1.Band(w, g1, k1) * k1 * 6f + r2.Band(w, g2, k2) * k2 * 4f + r3.Band(w, g3, k3) * k3 * 2.5f;
            buf[start + i] += (tick + ring) * gain;
        }
    }

    /// <summary>A short scrape: band-passed noise with a moving centre.</summary>
    internal static void AddScrape(float[] buf, int rate, ref Noise n, float at, float dur, float from, float to, float gain, float q = 2f)
    {
        int start = Dsp.Samples(at, rate);
        int len = Dsp.Samples(dur, rate);
        var bp = new Svf();
        var soft = new Svf();
        // Placed above the higher end of the sweep, so it trims hiss without dulling the moving
        // band, whichever way the sweep runs.
        float gSoft = Svf.G(Math.Max(from, to) * 1.8f, rate);
        float grit = 1f, gritTarget = 1f;
        for (int i = 0; i < len && start + i < buf.Length; i++)
        {
            float x = i / (float)len;
            float fc = from + (to - from) * x;
            // Roughness: the level wanders as the parts catch and slip.
            if ((i & 127) == 0) gritTarget = 0.4f + 1.2f * n.Unit();
            // Closes 2% of the gap per sample, covering about 92% of it in the 128 samples before
            // the next target, so the level wanders between 0.4 and 1.6 without steps.
            grit += (gritTarget - grit) * 0.02f;
            // Half a sine: zero at the start, 1 in the middle and almost zero at the end, so the
            // scrape joins the mix without a click.
            float env = MathF.Sin(MathF.PI * x);
            float y = bp.Band(n.Next(), Svf.G(fc, rate), 1f / q);
            buf[start + i] += soft.Low(y, gSoft, 0.8f) * env * grit * gain;
        }
    }

    public static float[] Reload(string name, int rate)
    {
        var n = Noise.For(name);
        var buf = new float[Dsp.Samples(1.25f, rate)];
        AddClick(buf, rate, ref n, 0.04f, 2900f, 0.5f, 0.01f);            // release
        AddScrape(buf, rate, ref n, 0.07f, 0.14f, 1800f, 900f, 0.5f);      // magazine out
        AddThud(buf, rate, ref n, 0.5f, 180f, 0.5f, 0.03f);
        AddClick(buf, rate, ref n, 0.5f, 1700f, 0.9f, 0.018f);            // magazine in
        AddClick(buf, rate, ref n, 0.56f, 3300f, 0.5f, 0.008f);           // latch
        // Scrapes end where the next impact lands: 0.80 + 0.09 = 0.89 here, and 0.98 + 0.05 = 1.03
        // below. Move such pairs together.
        AddScrape(buf, rate, ref n, 0.8f, 0.09f, 1200f, 2600f, 0.55f);     // bolt back
        AddClick(buf, rate, ref n, 0.89f, 2500f, 0.6f, 0.012f);
        AddScrape(buf, rate, ref n, 0.98f, 0.05f, 2600f, 1400f, 0.5f);     // bolt home
        AddThud(buf, rate, ref n, 1.03f, 220f, 0.4f, 0.02f);
        AddClick(buf, rate, ref n, 1.03f, 2000f, 1.0f, 0.02f);
        Dsp.AddReverb(buf, rate, 0.12f, 0.3f, 0.6f, 0.6f);
        return Dsp.Finish(buf, rate, 0.8f);
    }

    public static float[] EmptyClick(string name, int rate)
    {
        var n = Noise.For(name);
        var buf = new float[Dsp.Samples(0.14f, rate)];
        AddClick(buf, rate, ref n, 0.002f, 3600f, 1f, 0.006f);
        AddClick(buf, rate, ref n, 0.02f, 2400f, 0.45f, 0.01f);
        Dsp.AddReverb(buf, rate, 0.08f, 0.2f, 0.6f, 0.5f);
        return Dsp.Finish(buf, rate, 0.7f);
    }

    public static float[] GrenadePin(string name, int rate)
    {
        var n = Noise.For(name);
        var buf = new float[Dsp.Samples(0.6f, rate)];
        AddScrape(buf, rate, ref n, 0.0f, 0.07f, 3000f, 5500f, 0.6f, 3f);
        // The slowest partial asks for 7 * 0.22 = 1.54 s, but only 0.54 s remain, so the ring
        // stops at the buffer's end and the fade in Finish closes it.
        AddRing(buf, rate, 0.06f, 3950f, new[] { 1f, 1.73f, 2.61f, 3.9f }, new[] { 1f, 0.55f, 0.35f, 0.2f }, new[] { 0.22f, 0.14f, 0.09f, 0.05f }, 0.55f);
        AddClick(buf, rate, ref n, 0.07f, 2600f, 0.5f, 0.01f);
        Dsp.AddReverb(buf, rate, 0.12f, 0.4f, 0.5f, 0.7f);
        return Dsp.Finish(buf, rate, 0.75f);
    }

    /// <summary>Struck-metal partials.</summary>
    internal static void AddRing(float[] buf, int rate, float at, float f0, float[] ratios, float[] gains, float[] decays, float gain)
    {
        int start = Dsp.Samples(at, rate);
        float dt = 1f / rate;
        // Throws on an empty decays array. Gains and decays are indexed by the ratios, so both
        // need at least as many entries.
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
    internal static void AddThud(float[] buf, int rate, ref Noise n, float at, float freq, float gain, float decay)
    {
        int start = Dsp.Samples(at, rate);
        int len = Dsp.Samples(decay * 7f, rate);
        var lp = new OnePole(900f, rate);
        float phase = 0f;
        float dt = 1f / rate;
        for (int i = 0; i < len && start + i < buf.Length; i++)
        {
            float t = i * dt;
            // Starts at 1.6 times the pitch and settles at it: a 180 Hz thud begins at 288 Hz.
            float f = Dsp.Glide(freq * 1.6f, freq, t, decay * 0.5f);
            phase += f * dt;
            if (phase >= 1f) phase -= 1f;
            float tone = MathF.Sin(Dsp.TwoPi * phase) * Dsp.AttackDecay(t, 0.001f, decay);
            float puff = lp.Low(n.Next()) * 2f * Dsp.AttackDecay(t, 0.0005f, decay * 0.6f);
            buf[start + i] += (tone + puff * 0.6f) * gain;
        }
    }
}
