/*
 * Synthesizes the menu, result and health sounds, each as a new array of samples. Most place notes
 * by MIDI number through Instruments, while the click and the heartbeat compute their sines
 * directly. Parts are added into the buffer and may overlap, so effects and Dsp.Finish have to
 * follow the last of them. Start times are in seconds, and several are tied by hand to the length
 * of a run of notes or of the buffer.
 */
using Stormcover.Engine.Audio.Synthesis;

namespace Stormcover.Game.content.sounds;

/// <summary>Menu and result sounds: ticks, chimes, stings.</summary>
internal static class InterfaceSounds
{
    public static float[] UiClick(string name, int rate)
    {
        // No noise is drawn here, so the name has no use; the parameter keeps the signature in
        // line with the other sounds.
        _ = name;
        var buf = new float[Dsp.Samples(0.09f, rate)];
        float dt = 1f / rate;
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i * dt;
            float f = Dsp.Glide(2100f, 1350f, t, 0.006f);
            // The overtone at 2.7 times the pitch is no whole multiple and fades in 5 ms against
            // 12, so it colours only the start of the click.
            buf[i] = MathF.Sin(Dsp.TwoPi * f * t) * Dsp.AttackDecay(t, 0.0006f, 0.012f)
                     + 0.3f * MathF.Sin(Dsp.TwoPi * 2.7f * f * t) * Dsp.AttackDecay(t, 0.0004f, 0.005f);
        }
        return Dsp.Finish(buf, rate, 0.6f, 0.0005f, 0.02f);
    }

    public static float[] PopupChime(string name, int rate)
    {
        _ = name;
        // The buffer sets the length, not the bells: a decay of 0.5 would ring for 3 s, and
        // AddBell cuts it at 1.4 s.
        var buf = new float[Dsp.Samples(1.4f, rate)];
        Instruments.AddBell(buf, rate, 0.0f, Dsp.Midi(88), 0.6f, 0.5f);   // E6
        Instruments.AddBell(buf, rate, 0.11f, Dsp.Midi(95), 0.5f, 0.6f);  // B6
        Instruments.AddBell(buf, rate, 0.11f, Dsp.Midi(76), 0.25f, 0.5f); // E5 under it
        Dsp.AddReverb(buf, rate, 0.25f, 0.6f, 0.4f, 1f);
        return Dsp.Finish(buf, rate, 0.6f, 0.001f, 0.1f);
    }

    public static float[] LevelComplete(string name, int rate)
    {
        var n = Noise.For(name);
        var buf = new float[Dsp.Samples(2.6f, rate)];
        // Quick rising arpeggio into a held major chord.
        int[] run = [72, 76, 79, 84];
        // Notes start at 0, 0.085, 0.17 and 0.255 s, each doubled by a bell an octave (12
        // semitones) up. The chord at 0.36 s comes just after the next step would, so a longer run
        // needs a later hold.
        for (int k = 0; k < run.Length; k++)
        {
            Instruments.AddBrass(buf, rate, k * 0.085f, 0.1f, Dsp.Midi(run[k]), 0.3f, 1.2f, 0.12f);
            Instruments.AddBell(buf, rate, k * 0.085f, Dsp.Midi(run[k] + 12), 0.12f, 0.3f);
        }
        float hold = 0.36f;
        foreach (int note in new[] { 72, 76, 79, 84, 88 })
            Instruments.AddBrass(buf, rate, hold, 1.05f, Dsp.Midi(note), 0.2f, 1.1f, 0.6f, 0.004f);
        Instruments.AddBrass(buf, rate, hold, 1.05f, Dsp.Midi(48), 0.3f, 0.5f, 0.6f);
        Instruments.AddBell(buf, rate, hold, Dsp.Midi(96), 0.18f, 0.7f);
        Instruments.AddBell(buf, rate, hold + 0.09f, Dsp.Midi(100), 0.12f, 0.6f);
        // Cymbal swell over the chord.
        var hp = new Svf();
        var lp = new OnePole(11000f, rate);
        float g = Svf.G(6000f, rate);
        int s0 = Dsp.Samples(hold, rate);
        // Starts at the chord's first sample and measures t from there, so the cymbal hits with
        // the chord.
        for (int i = s0; i < buf.Length; i++)
        {
            float t = (i - s0) / (float)rate;
            buf[i] += lp.Low(hp.High(n.Next(), g, 1f)) * Dsp.AttackDecay(t, 0.004f, 0.35f) * 0.045f;
        }
        Dsp.AddReverb(buf, rate, 0.3f, 0.7f, 0.4f, 1.2f);
        return Dsp.Finish(buf, rate, 0.85f, 0.001f, 0.2f);
    }

    public static float[] LevelFailed(string name, int rate)
    {
        var n = Noise.For(name);
        var buf = new float[Dsp.Samples(2.8f, rate)];
        // A slow chromatic fall that lands on a low minor chord.
        int[] fall = [67, 66, 65];
        // Each note lasts 0.27 + 0.12 = 0.39 s but the next comes after 0.32 s, so the releases
        // overlap and the fall has no gaps.
        for (int k = 0; k < fall.Length; k++)
            Instruments.AddBrass(buf, rate, k * 0.32f, 0.27f, Dsp.Midi(fall[k]), 0.35f, 0.35f, 0.12f, 0.006f);
        float land = 0.96f;
        foreach (int note in new[] { 52, 55, 59, 64 })
            Instruments.AddBrass(buf, rate, land, 1.2f, Dsp.Midi(note), 0.22f, 0.25f, 0.6f, 0.008f);
        Instruments.AddBrass(buf, rate, land, 1.2f, Dsp.Midi(40), 0.35f, 0.2f, 0.6f);
        Foley.AddThud(buf, rate, ref n, land, 55f, 0.7f, 0.18f);
        Dsp.AddReverb(buf, rate, 0.3f, 0.7f, 0.6f, 1.2f);
        return Dsp.Finish(buf, rate, 0.8f, 0.001f, 0.25f);
    }

    public static float[] Heal(string name, int rate)
    {
        var n = Noise.For(name);
        var buf = new float[Dsp.Samples(1.5f, rate)];
        int[] up = [81, 85, 88, 93, 97];
        for (int k = 0; k < up.Length; k++) Instruments.AddBell(buf, rate, k * 0.07f, Dsp.Midi(up[k]), 0.2f, 0.35f);
        // A soft chord that rises as it swells.
        float dt = 1f / rate;
        int len = Dsp.Samples(1.1f, rate);
        float[] ph = new float[3];
        int[] chord = [69, 73, 76];
        for (int i = 0; i < len; i++)
        {
            float t = i * dt;
            // Raises the chord two semitones over 0.6 s and holds it there: the factor is 1.059 at
            // 0.3 s and 1.122 from 0.6 s on.
            float bend = MathF.Pow(2f, 2f * Math.Min(t, 0.6f) / 0.6f / 12f);
            // Half a sine over 1.1 s, the same span as len, so the chord reaches silence just as
            // the loop ends. Squaring it below softens both ends.
            float env = MathF.Sin(MathF.PI * t / 1.1f);
            float s = 0f;
            for (int k = 0; k < 3; k++)
            {
                // Each voice keeps its own phase, since the bend changes its step all the time.
                ph[k] += Dsp.Midi(chord[k]) * bend * dt;
                if (ph[k] >= 1f) ph[k] -= 1f;
                s += MathF.Sin(Dsp.TwoPi * ph[k]) + 0.2f * Dsp.Triangle(ph[k]);
            }
            buf[i] += s * env * env * 0.12f;
        }
        var hp = new Svf();
        float g = Svf.G(6000f, rate);
        for (int i = 0; i < len; i++)
        {
            float x = i / (float)len;
            buf[i] += hp.High(n.Next(), g, 1f) * MathF.Sin(MathF.PI * x) * 0.05f;
        }
        Dsp.AddReverb(buf, rate, 0.3f, 0.6f, 0.3f, 1f);
        return Dsp.Finish(buf, rate, 0.7f, 0.002f, 0.15f);
    }

    /// <summary>Lub-dub at sixty beats a minute; the clip is one beat, so it loops as a pulse.</summary>
    public static float[] Heartbeat(string name, int rate)
    {
        _ = name;
        // Exactly one second at any rate. The quiet after the second beat is part of the rhythm,
        // so trimming it would speed up the pulse.
        var buf = new float[rate];
        float dt = 1f / rate;
        void Beat(float at, float freq, float gain)
        {
            int s = Dsp.Samples(at, rate);
            float phase = 0f;
            // A beat stops after a third of a second, when its 50 ms decay has long faded it out.
            // The first runs to 0.343 s and so overlaps the second, which is why samples are
            // added.
            for (int i = 0; s + i < buf.Length && i < rate / 3; i++)
            {
                float t = i * dt;
                phase += Dsp.Glide(freq * 1.5f, freq, t, 0.02f) * dt;
                if (phase >= 1f) phase -= 1f;
                buf[s + i] += MathF.Sin(Dsp.TwoPi * phase) * Dsp.AttackDecay(t, 0.01f, 0.05f) * gain;
            }
        }
        Beat(0.01f, 55f, 1f);
        Beat(0.3f, 68f, 0.7f);
        // Soft runs once both beats are in, so it shapes their sum where they overlap.
        for (int i = 0; i < buf.Length; i++) buf[i] = Dsp.Soft(buf[i] * 1.8f);
        return Dsp.Finish(buf, rate, 0.9f, 0.002f, 0.05f);
    }
}
