/*
 * Synthesises weapon and handling sounds as float arrays at a sample rate chosen by the caller.
 * Shot builds gunfire from layered noise and a falling sine, shaped by one of the ShotStyle
 * presets, while SniperCrack uses the same layers with its own fixed values. The reload,
 * empty-click and grenade-pin sounds are timelines of Foley events placed by time in seconds. Each
 * method makes its noise from the name it is given, fills one buffer, adds reverb and passes the
 * result through Dsp.Finish last.
 */
using Stormcover.Engine.Audio.Synthesis;

namespace Stormcover.Game.content.sounds;

/// <summary>Gunfire: a sharp crack, a blast of falling noise, a low thump and the space around it.</summary>
internal static class WeaponSounds
{
    /// <summary>
    /// Times and decays are in seconds, sweep ends and tail tone in hertz, gains linear. The
    /// presets pass these by position, one source line per layer, and since every value is a float
    /// a swapped pair still compiles. An EchoGain of zero means no echo.
    /// </summary>
    internal sealed record ShotStyle(
        float Length,
        float CrackGain, float CrackDecay,
        float BodyGain, float BodyFrom, float BodyTo, float BodySweep, float BodyDecay,
        float ThumpGain, float ThumpFrom, float ThumpTo, float ThumpDecay,
        float TailGain, float TailDecay, float TailTone,
        float Drive, float Room, float Mechanism,
        float EchoDelay = 0f, float EchoGain = 0f);

    public static readonly ShotStyle Pistol = new(0.55f,
        0.9f, 0.0018f,
        1.0f, 7000f, 700f, 0.03f, 0.035f,
        0.9f, 170f, 60f, 0.04f,
        0.18f, 0.16f, 1800f,
        2.2f, 0.16f, 0.12f);

    /// <summary>
    /// Shorter decays throughout than the pistol, so shots fired in quick succession stay distinct.
    /// </summary>
    public static readonly ShotStyle Smg = new(0.4f,
        0.8f, 0.0014f,
        0.95f, 8000f, 1100f, 0.02f, 0.024f,
        0.7f, 210f, 85f, 0.026f,
        0.14f, 0.1f, 2200f,
        2.4f, 0.12f, 0.08f);

    /// <summary>
    /// The last two values switch on the echo, 0.19 s behind the shot at a gain of 0.18; the pistol
    /// and SMG leave them at zero.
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

    public static float[] Shot(string name, int rate, ShotStyle s)
    {
        var n = Noise.For(name);
        int len = Dsp.Samples(s.Length, rate);
        var buf = new float[len];
        var crackHp = new Svf();
        var body = new Svf();
        var tailLp = new OnePole(s.TailTone, rate);
        var tailLp2 = new OnePole(s.TailTone, rate);
        float gCrack = Svf.G(1800f, rate);
        float phase = 0f;
        float dt = 1f / rate;
        for (int i = 0; i < len; i++)
        {
            float t = i * dt;
            // Crack, blast and air all filter this same noise sample, so they start as one event
            // and not as three separate hisses.
            float w = n.Next();

            // The crack: a few milliseconds of bright noise.
            float crack = crackHp.High(w, gCrack, 1.2f) * MathF.Exp(-t / s.CrackDecay) * s.CrackGain;

            // The blast: noise whose brightness falls away fast.
            float cut = Dsp.Glide(s.BodyFrom, s.BodyTo, t, s.BodySweep);
            // The coefficient is recomputed on every sample because the cutoff drops within a few
            // hundredths of a second.
            float blast = body.Low(w, Svf.G(cut, rate), 1.1f) * Dsp.AttackDecay(t, 0.0004f, s.BodyDecay) * s.BodyGain;

            // The thump: a falling sine for weight.
            float f = Dsp.Glide(s.ThumpFrom, s.ThumpTo, t, 0.03f);
            // Accumulating the phase keeps the sine continuous while its frequency falls.
            phase += f * dt;
            if (phase >= 1f) phase -= 1f;
            float thump = MathF.Sin(Dsp.TwoPi * phase) * Dsp.AttackDecay(t, 0.0008f, s.ThumpDecay) * s.ThumpGain;

            // The air: dull noise that lingers.
            float tail = tailLp2.Low(tailLp.Low(w)) * 2.2f * Dsp.AttackDecay(t, 0.004f, s.TailDecay) * s.TailGain;

            // Drive pushes the three loud layers into saturation together. The tail is added
            // afterwards, so it is neither flattened nor boosted by it.
            buf[i] = Dsp.Soft((crack + blast + thump) * s.Drive) * 0.8f + tail;
        }
        // The noise is passed by reference, so the click carries on from where the loop left the
        // generator. Added after saturation but before echo and reverb, it stays crisp and still
        // gets the room.
        if (s.Mechanism > 0f) Foley.AddClick(buf, rate, ref n, 0.045f, 3400f, s.Mechanism, 0.012f);
        if (s.EchoGain > 0f) Dsp.AddEcho(buf, rate, s.EchoDelay, 0.35f, s.EchoGain, 2000f);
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
        // The pressure wave lasts 1.2 ms, about 53 samples at 44100. It runs from 1 through zero
        // at its midpoint to nearly -1, then stops.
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
        // The bolt clicks come half a second in, well after the blast, and go in before the echo
        // so they reflect off the same surroundings.
        Foley.AddClick(buf, rate, ref n, 0.5f, 2600f, 0.12f, 0.015f);  // bolt
        Foley.AddClick(buf, rate, ref n, 0.62f, 2200f, 0.1f, 0.02f);
        Dsp.AddEcho(buf, rate, 0.29f, 0.45f, 0.35f, 1400f);
        Dsp.AddReverb(buf, rate, 0.25f, 0.8f, 0.5f, 1.6f);
        return Dsp.Finish(buf, rate, 0.95f, 0.0002f, 0.15f);
    }

    public static float[] Reload(string name, int rate)
    {
        var n = Noise.For(name);
        var buf = new float[Dsp.Samples(1.25f, rate)];
        // The calls share one generator by reference, so reordering them changes the noise each
        // event receives, even though their times stay the same.
        Foley.AddClick(buf, rate, ref n, 0.04f, 2900f, 0.5f, 0.01f);            // release
        Foley.AddScrape(buf, rate, ref n, 0.07f, 0.14f, 1800f, 900f, 0.5f);      // magazine out
        Foley.AddThud(buf, rate, ref n, 0.5f, 180f, 0.5f, 0.03f);
        Foley.AddClick(buf, rate, ref n, 0.5f, 1700f, 0.9f, 0.018f);            // magazine in
        Foley.AddClick(buf, rate, ref n, 0.56f, 3300f, 0.5f, 0.008f);           // latch
        Foley.AddScrape(buf, rate, ref n, 0.8f, 0.09f, 1200f, 2600f, 0.55f);     // bolt back
        // Lands at 0.8 + 0.09 s, the moment the scrape before it ends. The bolt closes the same
        // way at 0.98 + 0.05 = 1.03 s, so move each scrape and its click together.
        Foley.AddClick(buf, rate, ref n, 0.89f, 2500f, 0.6f, 0.012f);
        Foley.AddScrape(buf, rate, ref n, 0.98f, 0.05f, 2600f, 1400f, 0.5f);     // bolt home
        Foley.AddThud(buf, rate, ref n, 1.03f, 220f, 0.4f, 0.02f);
        Foley.AddClick(buf, rate, ref n, 1.03f, 2000f, 1.0f, 0.02f);
        Dsp.AddReverb(buf, rate, 0.12f, 0.3f, 0.6f, 0.6f);
        return Dsp.Finish(buf, rate, 0.8f);
    }

    public static float[] EmptyClick(string name, int rate)
    {
        var n = Noise.For(name);
        var buf = new float[Dsp.Samples(0.14f, rate)];
        Foley.AddClick(buf, rate, ref n, 0.002f, 3600f, 1f, 0.006f);
        // A softer, lower second click 18 ms after the first, close enough to be heard as one
        // mechanism settling.
        Foley.AddClick(buf, rate, ref n, 0.02f, 2400f, 0.45f, 0.01f);
        Dsp.AddReverb(buf, rate, 0.08f, 0.2f, 0.6f, 0.5f);
        return Dsp.Finish(buf, rate, 0.7f);
    }

    public static float[] GrenadePin(string name, int rate)
    {
        var n = Noise.For(name);
        var buf = new float[Dsp.Samples(0.6f, rate)];
        Foley.AddScrape(buf, rate, ref n, 0.0f, 0.07f, 3000f, 5500f, 0.6f, 3f);
        // The three arrays run in parallel: frequency ratio, level and decay for each partial. The
        // ratios are not whole numbers, which makes the ring sound like metal, and the higher
        // partials die away sooner.
        Foley.AddRing(buf, rate, 0.06f, 3950f, new[] { 1f, 1.73f, 2.61f, 3.9f }, new[] { 1f, 0.55f, 0.35f, 0.2f }, new[] { 0.22f, 0.14f, 0.09f, 0.05f }, 0.55f);
        Foley.AddClick(buf, rate, ref n, 0.07f, 2600f, 0.5f, 0.01f);
        Dsp.AddReverb(buf, rate, 0.12f, 0.4f, 0.5f, 0.7f);
        return Dsp.Finish(buf, rate, 0.75f);
    }
}
