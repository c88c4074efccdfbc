/*
 * Synthesises two twelve-bar music loops as float arrays, one for day and one for night. Day and
 * Night walk their bars and call the voice methods, which render sounds through Track.Sound,
 * cached by key, and add them to the track's buses with Track.Place. Mixdown then ducks the main
 * bus under the kicks, adds echo and reverb, and returns the finished loop. It overwrites the
 * track's own buffers, so everything must be placed before it runs and the track is spent
 * afterwards.
 */
using Stormcover.Engine;
using Stormcover.Engine.Audio.Synthesis;

namespace Stormcover.Game.content.sounds;

/// <summary>
/// The two gameplay loops, sequenced on a sixteenth-note grid. Each distinct note or drum hit is
/// rendered once and placed wherever it recurs, like a sampler. Note tails, echoes and the room
/// are wrapped round the end, so the loop has no seam.
/// </summary>
internal static class MusicSounds
{
    public const int Rate = SoundBank.SampleRate;
    /// <summary>
    /// The chord, root, bell and pad-cutoff tables hold one entry per bar and the fills are tied to
    /// bar numbers, so changing this count means reworking both tracks.
    /// </summary>
    public const int Bars = 12;

    // Tempos chosen so a sixteenth is a whole number of samples: 126 and 105 beats a minute.
    public const int DayStep = 5250;
    /// <summary>
    /// At 44100 samples a second, a sixteenth at 105 beats a minute lasts 60 / 105 / 4 seconds, or
    /// 6300 samples; at 126 it is 5250. A whole number keeps the grid and the loop length exact.
    /// </summary>
    public const int NightStep = 6300;

    /// <summary>
    /// Must agree with Track.Length, which repeats the formula: 12 * 16 * 5250 = 1,008,000 samples
    /// by day and 1,209,600 by night.
    /// </summary>
    public static int DaySamples => Bars * 16 * DayStep;
    public static int NightSamples => Bars * 16 * NightStep;

    // The clip starts this far before the first downbeat, so its seam falls between hits.
    private const int Lead = 256;

    /// <summary>
    /// The bus decides the treatment in Mixdown: Main is ducked by the kicks, Dry is not, and
    /// RoomOnly writes to the reverb input so that just the reflections are heard.
    /// </summary>
    private enum Bus { Dry, Main, RoomOnly }

    /// <summary>
    /// Working state for one loop: the buses being summed, the sounds already rendered and the kick
    /// positions Mixdown needs. Each bus is one full loop long, so the same index means the same
    /// moment in all four.
    /// </summary>
    private sealed class Track
    {
        public readonly int Step;
        public readonly int Length;
        public readonly float[] Dry;   // kick and bass: kept out of the room
        public readonly float[] Main;  // the rest
        public readonly float[] Send;  // what goes into the room
        public readonly float[] Echo;  // what goes into the tempo echo
        /// <summary>
        /// Start samples of the kicks, as returned by At and not reduced to the loop length;
        /// Mixdown takes the modulo when it builds the duck curve.
        /// </summary>
        public readonly List<int> Kicks = new();
        public readonly Dictionary<string, float[]> Made = new(StringComparer.Ordinal);
        public readonly string Name;
        /// <summary>
        /// Used by Night for its wind, which copies this value and puts it back to replay the same
        /// noise. Cached sounds get their own generators in Sound instead.
        /// </summary>
        public Noise N;
        /// <summary>
        /// One counter shared by Snare and Hat to pick takes, so adding or removing either kind of
        /// hit shifts the takes chosen for those that follow.
        /// </summary>
        public int Round;

        public Track(string name, int step)
        {
            Name = name;
            Step = step;
            Length = Bars * 16 * step;
            Dry = new float[Length];
            Main = new float[Length];
            Send = new float[Length];
            Echo = new float[Length];
            N = Noise.For(name);
        }

        /// <summary>
        /// Bar and step count from zero. Day's last sixteenth, bar 11 step 15, starts at 191 * 5250
        /// + 256 = 1,003,006, still inside the loop of 1,008,000.
        /// </summary>
        public int At(int bar, float step) => bar * 16 * Step + (int)(step * Step) + Lead;

        /// <summary>A rendered sound, made on first use of its key.</summary>
        public float[] Sound(string key, Func<Noise, float[]> render)
        {
            // The key must name every parameter the renderer depends on, or a later call with
            // other values gets the first rendering back. Gain stays out of the keys because Place
            // applies it. The returned array is shared by all its placements, so callers must not
            // alter it.
            if (!Made.TryGetValue(key, out var s)) Made[key] = s = render(Noise.For(Name + key));
            return s;
        }

        /// <summary>Adds a sound at a position, wrapping past the end onto the start.</summary>
        public void Place(float[] sound, int at, float gain, Bus bus, float send = 0f, float echo = 0f)
        {
            var target = bus switch { Bus.Dry => Dry, Bus.Main => Main, _ => Send };
            // Here the target already is the Send bus, so a send amount on top would add the sound
            // to it twice.
            if (bus == Bus.RoomOnly) send = 0f;
            int done = 0;
            // The position may lie past the end but must not be negative, since the remainder
            // would be negative too and the slice would throw.
            int p = at % Length;
            while (done < sound.Length)
            {
                // Copies up to the end of the loop, then carries on from index 0. In a loop of
                // 1,008,000, a 10,000-sample sound at 1,003,006 adds 4,994 samples at the end and
                // 5,006 at the start; one longer than the loop simply goes round again.
                int n = Math.Min(sound.Length - done, Length - p);
                var src = sound.AsSpan(done, n);
                Dsp.MulAdd(target.AsSpan(p, n), src, gain);
                if (send != 0f) Dsp.MulAdd(Send.AsSpan(p, n), src, gain * send);
                if (echo != 0f) Dsp.MulAdd(Echo.AsSpan(p, n), src, gain * echo);
                done += n;
                p = 0;
            }
        }
    }

    // Drums ------------------------------------------------------------------------------------

    private static float[] RenderKick(Noise n, float low)
    {
        var buf = new float[Dsp.Samples(0.42f, Rate)];
        float phase = 0f, dt = 1f / Rate;
        // A per-sample factor of exp(-1 / (seconds * Rate)) brings a level down to about 37% after
        // that many seconds. The other decays here are built the same way.
        float env = 1f, fall = MathF.Exp(-1f / (0.2f * Rate));
        float click = 1f, clickFall = MathF.Exp(-1f / (0.0015f * Rate));
        float glide = 1f, glideFall = MathF.Exp(-1f / (0.028f * Rate));
        var hp = new OnePole(1500f, Rate);
        int attack = Dsp.Samples(0.001f, Rate);
        for (int i = 0; i < buf.Length; i++)
        {
            // Phase counts cycles and accumulates, so the pitch can fall without a jump in the
            // wave. With low at 46 the pitch starts at 165 Hz and is near 90 Hz after 28 ms.
            phase += (low + (165f - low) * glide) * dt;
            glide *= glideFall;
            if (phase >= 1f) phase -= 1f;
            // The decay is multiplied in only once the ramp is over, so it starts from full level
            // at the end of the attack.
            float a = i < attack ? i / (float)attack : (env *= fall);
            float body = MathF.Sin(Dsp.TwoPi * phase) * a;
            float c = hp.High(n.Next()) * (click *= clickFall) * 0.5f;
            buf[i] = Dsp.Soft((body + c) * 1.6f);
        }
        return buf;
    }

    private static void Kick(Track k, int at, float gain, float low = 46f)
    {
        // Recording the position is what makes the other sounds dip in Mixdown. A kick placed
        // without it would be heard but would not duck anything.
        k.Kicks.Add(at);
        k.Place(k.Sound($"kick{low}", n => RenderKick(n, low)), at, gain, Bus.Dry);
    }

    private static float[] RenderSnare(Noise n, float tone)
    {
        var buf = new float[Dsp.Samples(0.35f, Rate)];
        var bp = new Svf();
        var hp = new Svf();
        var top = new OnePole(8000f, Rate);
        float gBp = Svf.G(2800f, Rate), gHp = Svf.G(1200f, Rate);
        float dt = 1f / Rate;
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i * dt;
            float w = n.Next();
            // The phase here is frequency times elapsed time, not a running sum, so the glide
            // bends the pitch further than its two end values alone suggest.
            float body = (MathF.Sin(Dsp.TwoPi * Dsp.Glide(tone * 1.4f, tone, t, 0.01f) * t) * 0.7f
                          + MathF.Sin(Dsp.TwoPi * tone * 1.75f * t) * 0.3f) * Dsp.AttackDecay(t, 0.0008f, 0.045f);
            // One noise sample feeds both filters: the band around 2800 Hz gives the rattle its
            // colour, the high-pass adds edge, and the final low-pass softens the top.
            float rattle = top.Low(bp.Band(w, gBp, 0.7f) * 0.7f + hp.High(w, gHp, 1f) * 0.45f) * Dsp.AttackDecay(t, 0.0006f, 0.12f);
            buf[i] = Dsp.Soft((body + rattle) * 1.5f);
        }
        return buf;
    }

    private static void Snare(Track k, int at, float gain, float send = 0.25f, float tone = 190f)
    {
        // Two takes of each drum, alternated, so repeats are not identical.
        int take = k.Round++ & 1;
        // The take number changes nothing in the renderer. It changes the key, and with it the
        // name the noise is made from.
        k.Place(k.Sound($"snare{tone}/{take}", n => RenderSnare(n, tone)), at, gain, Bus.Main, send);
    }

    private static float[] RenderHat(Noise n, float decay)
    {
        // Five decay times bring the level under 1%, so the cut at the end of the buffer is hardly
        // heard. A decay of 0.02 gives a 0.1 s sound.
        var buf = new float[Dsp.Samples(decay * 5f, Rate)];
        var hp = new Svf();
        var air = new OnePole(11000f, Rate);
        float g = Svf.G(7800f, Rate);
        // Six detuned square partials give the metallic edge over the noise.
        Span<float> phase = stackalloc float[6];
        // Cycles per sample for each partial, from about 842 Hz up to 3280 Hz. These fundamentals
        // lie below the 7800 Hz high-pass, so it is mostly their upper harmonics that come
        // through.
        ReadOnlySpan<float> step = [205.3f * 4.1f / Rate, 304.4f * 4.1f / Rate, 369.6f * 4.1f / Rate, 522.7f * 4.1f / Rate, 540f * 4.1f / Rate, 800f * 4.1f / Rate];
        float env = 1f, fall = MathF.Exp(-1f / (decay * Rate));
        int attack = Dsp.Samples(0.0005f, Rate);
        for (int i = 0; i < buf.Length; i++)
        {
            float m = 0f;
            for (int j = 0; j < 6; j++)
            {
                float p = phase[j] + step[j];
                if (p >= 1f) p -= 1f;
                phase[j] = p;
                m += p < 0.5f ? 1f : -1f;
            }
            // The six squares sum to between -6 and 6, so at 0.06 they add at most 0.36 against
            // noise scaled by 0.7.
            float x = n.Next() * 0.7f + m * 0.06f;
            float a = i < attack ? i / (float)attack : (env *= fall);
            buf[i] = air.Low(hp.High(x, g, 1.1f)) * a;
        }
        return buf;
    }

    private static void Hat(Track k, int at, float gain, float decay, float send = 0.1f)
    {
        // Four takes per decay value, picked by the low two bits of the shared counter.
        int take = k.Round++ & 3;
        k.Place(k.Sound($"hat{decay}/{take}", n => RenderHat(n, decay)), at, gain, Bus.Main, send);
    }

    private static void Crash(Track k, int at, float gain, float decay = 1.1f)
    {
        // Has a single take, unlike the snare and hats, since it is struck only at the head of a
        // phrase. Each decay value is cached as its own sound.
        var s = k.Sound($"crash{decay}", n =>
        {
            var buf = new float[Dsp.Samples(decay * 5f, Rate)];
            var hp = new Svf();
            var lp = new OnePole(9000f, Rate);
            float g = Svf.G(4500f, Rate);
            float dt = 1f / Rate;
            for (int i = 0; i < buf.Length; i++)
                buf[i] = lp.Low(hp.High(n.Next(), g, 0.9f)) * Dsp.AttackDecay(i * dt, 0.002f, decay);
            return buf;
        });
        k.Place(s, at, gain, Bus.Main, 0.3f);
    }

    private static void Tom(Track k, int at, float freq, float gain)
    {
        var s = k.Sound($"tom{freq}", n =>
        {
            var buf = new float[Dsp.Samples(0.5f, Rate)];
            float phase = 0f;
            float dt = 1f / Rate;
            var lp = new OnePole(2000f, Rate);
            for (int i = 0; i < buf.Length; i++)
            {
                float t = i * dt;
                // Starts a fifth above the target pitch, 1.5 times its frequency, and settles
                // quickly, which gives the drum its falling attack.
                phase += Dsp.Glide(freq * 1.5f, freq, t, 0.03f) * dt;
                if (phase >= 1f) phase -= 1f;
                float x = (MathF.Sin(Dsp.TwoPi * phase) + lp.Low(n.Next()) * 0.4f) * Dsp.AttackDecay(t, 0.001f, 0.16f);
                buf[i] = Dsp.Soft(x * 1.4f);
            }
            return buf;
        });
        k.Place(s, at, gain, Bus.Main, 0.3f);
    }

    /// <summary>A deep cinematic hit for the top of a section.</summary>
    private static void Impact(Track k, int at, float gain)
    {
        var s = k.Sound("impact", n =>
        {
            var buf = new float[Dsp.Samples(2.5f, Rate)];
            float phase = 0f;
            float dt = 1f / Rate;
            var lp = new Svf();
            float g = 0f;
            for (int i = 0; i < buf.Length; i++)
            {
                float t = i * dt;
                phase += Dsp.Glide(70f, 30f, t, 0.25f) * dt;
                if (phase >= 1f) phase -= 1f;
                // The coefficient is refreshed every 32 samples. Index 0 passes the test, so g is
                // set before the filter first uses it.
                if ((i & 31) == 0) g = Svf.G(Dsp.Glide(2500f, 200f, t, 0.2f), Rate);
                float boom = MathF.Sin(Dsp.TwoPi * phase) * Dsp.AttackDecay(t, 0.003f, 0.6f);
                float air = lp.Low(n.Next(), g, 1f) * Dsp.AttackDecay(t, 0.002f, 0.3f);
                buf[i] = Dsp.Soft((boom + air * 0.6f) * 1.5f);
            }
            return buf;
        });
        // The same rendering goes to two buses: Dry, where the kick on the same downbeat does not
        // duck it, and the reverb input, which Dry alone would not reach.
        k.Place(s, at, gain * 0.7f, Bus.Dry);
        k.Place(s, at, gain * 0.5f, Bus.RoomOnly);
    }

    /// <summary>Noise rising in pitch and level across a span, pulling into the next section.</summary>
    private static void Riser(Track k, int at, int len, float gain)
    {
        var s = k.Sound($"riser{len}", n =>
        {
            var buf = new float[len];
            var bp = new Svf();
            float g = 0f;
            for (int i = 0; i < len; i++)
            {
                float x = i / (float)len;
                // The filter climbs from 400 Hz to 8000 Hz in equal musical steps while the level
                // follows x squared. Halfway through it is near 1789 Hz at a quarter of full
                // level, so most of the rise comes late.
                if ((i & 31) == 0) g = Svf.G(400f * MathF.Pow(20f, x), Rate);
                buf[i] = bp.Band(n.Next(), g, 0.5f) * x * x;
            }
            return buf;
        });
        k.Place(s, at, gain, Bus.Main, 0.5f);
    }

    // Tonal voices -------------------------------------------------------------------------------

    private static void Bass(Track k, int at, int len, int note, float gain, float bright, float sub = 0.6f)
    {
        // Length, brightness and sub level all shape the waveform, so all are in the key. The note
        // uses no noise, hence the ignored argument.
        var s = k.Sound($"bass{note}/{len}/{bright}/{sub}", _ =>
        {
            float f = Dsp.Midi(note);
            // The buffer runs 20 ms past the requested length so the note can fade out without a
            // click.
            int rel = Dsp.Samples(0.02f, Rate);
            var buf = new float[len + rel];
            var filter = new Svf();
            float p = 0f, d = f / Rate;
            float sweep = 1f, sweepFall = MathF.Exp(-1f / (0.07f * Rate));
            float g = 0f;
            float attack = 0.003f * Rate;
            for (int i = 0; i < buf.Length; i++)
            {
                p += d; if (p >= 1f) p -= 1f;
                // The filter moves slowly enough to update every 32 samples.
                if ((i & 31) == 0) g = Svf.G(150f + bright * 1500f * sweep, Rate);
                sweep *= sweepFall;
                // Ramps up over 3 ms, holds, then falls in a straight line to zero. The fall
                // starts from 1, so len must be longer than the attack for the two parts to meet.
                float env = i < len ? Math.Min(1f, i / attack) : 1f - (i - len) / (float)rel;
                float osc = Dsp.Saw(p, d) * 0.7f + Dsp.Square(p, d) * 0.3f;
                // The sine shares the oscillator's phase, so it reinforces the note's own pitch
                // and not the octave below. It bypasses the filter and keeps its weight when the
                // sweep closes.
                float x = filter.Low(osc, g, 0.75f) + MathF.Sin(Dsp.TwoPi * p) * sub;
                // The envelope comes after the saturation, so the fade changes the level and
                // leaves the tone alone.
                buf[i] = Dsp.Soft(x * 1.3f) * env;
            }
            return buf;
        });
        k.Place(s, at, gain, Bus.Dry);
    }

    private static void Pad(Track k, int at, int len, int[] notes, float gain, float cutoff, float attack, float release, float send)
    {
        // Notes are rendered one at a time, not as whole chords, so two chords that share a pitch
        // reuse one buffer when the other settings match.
        foreach (int note in notes)
        {
            var s = k.Sound($"pad{note}/{len}/{cutoff}/{attack}/{release}", n =>
            {
                float f = Dsp.Midi(note);
                int rel = Dsp.Samples(release, Rate);
                var buf = new float[len + rel];
                var filter = new Svf();
                // Random starting phases keep the two saws, and the notes of a chord, from all
                // beginning in step.
                float p1 = n.Unit(), p2 = n.Unit();
                // The saws sit 0.4% above and below the note, so they beat at 0.8% of its
                // frequency: at 147 Hz, a little over once a second.
                float d1 = f * 1.004f / Rate, d2 = f * 0.996f / Rate;
                float g = Svf.G(cutoff, Rate);
                float aSamples = attack * Rate;
                // The level the attack has reached when the note ends. The release starts from it,
                // so a note shorter than its attack does not jump.
                float top = Math.Min(1f, len / aSamples);
                float fall = MathF.Exp(-1f / (release * 0.35f * Rate)), tail = top;
                for (int i = 0; i < buf.Length; i++)
                {
                    p1 += d1; if (p1 >= 1f) p1 -= 1f;
                    p2 += d2; if (p2 >= 1f) p2 -= 1f;
                    float env = i < len ? Math.Min(1f, i / aSamples) : (tail *= fall);
                    buf[i] = filter.Low(Dsp.Saw(p1, d1) + Dsp.Saw(p2, d2), g, 1.3f) * env;
                }
                return buf;
            });
            k.Place(s, at, gain, Bus.Main, send);
        }
    }

    private static void Pluck(Track k, int at, int note, float gain, float decay, float bright, float echo, float send)
    {
        var s = k.Sound($"pluck{note}/{decay}/{bright}", _ =>
        {
            float f = Dsp.Midi(note);
            var buf = new float[Dsp.Samples(decay * 6f, Rate)];
            var filter = new Svf();
            float p = 0f, d = f / Rate;
            float sweep = 1f, sweepFall = MathF.Exp(-1f / (0.06f * Rate));
            float env = 1f, fall = MathF.Exp(-1f / (decay * Rate));
            int attack = Dsp.Samples(0.002f, Rate);
            float g = 0f;
            for (int i = 0; i < buf.Length; i++)
            {
                p += d; if (p >= 1f) p -= 1f;
                // The cutoff is a multiple of the note's frequency, so high and low notes keep the
                // same tone. With bright at 1 it falls from 7.2 times the note to 1.2 times.
                if ((i & 31) == 0) g = Svf.G(f * (1.2f + bright * 6f * sweep), Rate);
                sweep *= sweepFall;
                float a = i < attack ? i / (float)attack : (env *= fall);
                float osc = Dsp.Square(p, d) * 0.6f + Dsp.Saw(p, d) * 0.4f;
                buf[i] = filter.Low(osc, g, 1.1f) * a;
            }
            return buf;
        });
        // Place takes send before echo, the reverse of this method's parameters. This is the one
        // voice that feeds the tempo echo.
        k.Place(s, at, gain, Bus.Main, send, echo);
    }

    private static void Bell(Track k, int at, int note, float gain, float decay, float send)
    {
        var s = k.Sound($"bell{note}/{decay}", _ =>
        {
            var buf = new float[Dsp.Samples(decay * 5f, Rate)];
            // Writes a bell at full level from time zero into the empty buffer; Place then sets
            // its loudness.
            Instruments.AddBell(buf, Rate, 0f, Dsp.Midi(note), 1f, decay);
            return buf;
        });
        k.Place(s, at, gain, Bus.Main, send);
    }

    // Mixing ---------------------------------------------------------------------------------

    private static float[] Mixdown(Track k, float duck, float room, float roomSize, float roomScale, float echoWet, float peak)
    {
        int n = k.Length;
        var main = k.Main;
        var dry = k.Dry;
        var send = k.Send;

        // One loop-long scratch buffer serves as the duck's gain curve and then as the room's
        // output, and the mix is written over the dry bus: a track this long is megabytes a buffer.
        var wet = new float[n];

        // Let the kick through: the rest dips for a moment on each hit.
        if (duck > 0f)
        {
            var gainCurve = wet;
            Array.Fill(gainCurve, 1f);
            // With duck at 0.35 the gain drops to 0.65 on the hit and is back to about 0.99 when
            // the quarter second ends, so the curve can stop there without a step.
            int span = Dsp.Samples(0.25f, Rate);
            float fall = MathF.Exp(-1f / (0.07f * Rate));
            foreach (int at in k.Kicks)
            {
                float dip = duck;
                for (int i = 0, j = at % n; i < span; i++, dip *= fall)
                {
                    // Taking the lower gain, not the product, keeps close kicks from ducking
                    // twice. Day's kicks on steps 6 and 8 are 10,500 samples apart, just inside
                    // the 11,025-sample span.
                    gainCurve[j] = Math.Min(gainCurve[j], 1f - dip);
                    if (++j == n) j = 0;
                }
            }
            // Only the main bus dips. Kick, bass and the reverb input keep their level, and so
            // does the echo, which is added to main after this.
            for (int i = 0; i < n; i++) main[i] *= gainCurve[i];
        }

        // A dotted-eighth echo, run twice round so its repeats wrap into the start.
        if (echoWet > 0f)
        {
            var echo = k.Echo;
            int d = k.Step * 3;
            var line = new float[d];
            var lp = new OnePole(2500f, Rate);
            int p = 0;
            for (int pass = 0; pass < 2; pass++)
                for (int i = 0; i < n; i++)
                {
                    // Reading the slot before overwriting it makes the delay exactly d samples.
                    // The first repeat comes back unfiltered, and each later one is darker and at
                    // 0.42 of the level.
                    float y = line[p];
                    line[p] = echo[i] + lp.Low(y) * 0.42f;
                    if (++p == d) p = 0;
                    // The first pass only fills the delay line. The loop is 64 delays long, so by
                    // its end the feedback has settled and the second pass begins with the echoes
                    // of the loop's closing bars.
                    if (pass == 1)
                    {
                        main[i] += y * echoWet;
                        // Part of the echo goes on to the reverb, so this block has to run before
                        // the room is processed.
                        send[i] += y * echoWet * 0.5f;
                    }
                }
        }

        var r = new Reverb(Rate, roomSize, 0.5f, roomScale);
        // The output of this pass is thrown away. It leaves the reverb ringing with the end of the
        // loop, so the next pass starts with that tail in place.
        r.Process(send, wet); // clears what the gain curve left first
        r.Process(send, wet);

        var outBuf = dry; // each sample reads its dry one before writing over it
        var dc = new OnePole(18f, Rate);
        // Settle the DC filter on the loop's end so the start does not jump.
        for (int i = n - Rate; i < n; i++) dc.High(main[i] + dry[i] + wet[i] * room);
        for (int i = 0; i < n; i++) outBuf[i] = Dsp.Soft(dc.High(main[i] + dry[i] + wet[i] * room) * 1.1f);
        Dsp.Normalize(outBuf, peak);
        Dsp.Clamp(outBuf);
        return outBuf;
    }

    /// <summary>The nearest frequency that fits a whole number of cycles into the loop.</summary>
    private static double Fitted(double hz, int loopSamples)
    {
        // Night's 32.70 Hz over 1,209,600 samples at 44100 makes 896.9 cycles, rounded to 897,
        // which gives 32.703 Hz. The minimum of one cycle keeps a very low tone from rounding to
        // silence.
        double cycles = Math.Max(1, Math.Round(hz * loopSamples / Rate));
        return cycles * Rate / loopSamples;
    }

    /// <summary>Phase 0..1 of a steady tone at sample i, in double so long loops keep their pitch.</summary>
    private static float Cycle(double hz, int i) => (float)(hz * i / Rate % 1.0);

    // The tracks -------------------------------------------------------------------------------

    /// <summary>Day: a driving D minor groove, pulsing bass, bright arpeggio from the second phrase.</summary>
    public static float[] Day(string name)
    {
        var k = new Track(name, DayStep);
        int[][] chords =
        [
            [50, 53, 57, 62], [50, 53, 57, 62], [46, 50, 53, 58], [48, 52, 55, 60],
            [50, 53, 57, 62], [50, 53, 57, 62], [46, 50, 53, 58], [45, 49, 52, 57],
            [43, 46, 50, 55], [46, 50, 53, 58], [48, 52, 55, 60], [45, 49, 52, 57],
        ];
        // MIDI notes, each an octave below the lowest note of the same bar's chord: 38 under 50,
        // 34 under 46. Change the two tables together.
        int[] roots = [38, 38, 34, 36, 38, 38, 34, 33, 31, 34, 36, 33];
        // Per sixteenth: 0 rests, 1 plays the root, 2 plays it an octave up.
        int[] bassPattern = [1, 0, 1, 1, 0, 1, 1, 0, 1, 0, 1, 1, 0, 1, 2, 1];
        int[] arp = [0, 1, 2, 3, 2, 1, 2, 3];
        int[] arp16 = [0, 2, 1, 3, 2, 0, 3, 1, 0, 2, 1, 3, 2, 3, 1, 2];
        int bar16 = 16 * k.Step;

        for (int b = 0; b < Bars; b++)
        {
            bool phraseEnd = b % 4 == 3;
            Kick(k, k.At(b, 0), 0.95f);
            Kick(k, k.At(b, 6), 0.8f);
            Kick(k, k.At(b, 8), 0.9f);
            if (b % 2 == 1) Kick(k, k.At(b, 10), 0.7f);
            Snare(k, k.At(b, 4), 0.6f);
            // Bars 7 and 11 leave out this backbeat because the tom fill and the snare roll begin
            // on the same step.
            if (!(b == 7 || b == 11)) Snare(k, k.At(b, 12), 0.6f);
            if (b % 4 == 1) Snare(k, k.At(b, 15), 0.18f);
            for (int s = 0; s < 16; s++)
            {
                // An open hat takes the place of the closed one on step 14 of even bars, and the
                // continue stops both from sounding together.
                if (s == 14 && b % 2 == 0) { Hat(k, k.At(b, s), 0.22f, 0.14f); continue; }
                float g = s % 4 == 2 ? 0.2f : s % 2 == 0 ? 0.13f : 0.08f;
                Hat(k, k.At(b, s), g * 0.8f, s % 4 == 2 ? 0.032f : 0.02f);
            }
            if (b == 0 || b == 8) Crash(k, k.At(b, 0), 0.28f);
            if (b == 4) Crash(k, k.At(b, 0), 0.16f, 0.7f);
            if (b == 7)
            {
                Tom(k, k.At(b, 12), 180f, 0.5f);
                Tom(k, k.At(b, 13), 150f, 0.5f);
                Tom(k, k.At(b, 14), 120f, 0.55f);
                Tom(k, k.At(b, 15), 95f, 0.6f);
            }
            if (b == 11)
            {
                // Four hits at 0.30, 0.38, 0.46 and 0.54, climbing into the loop's first downbeat.
                for (int s = 12; s < 16; s++) Snare(k, k.At(b, s), 0.3f + 0.08f * (s - 12));
                // One bar long from the start of the last bar, so its loudest moment wraps round
                // and meets the crash at bar 0.
                Riser(k, k.At(b, 0), bar16, 0.22f);
            }

            // Bass: a sixteenth pulse on the root, jumping the octave.
            for (int s = 0; s < 16; s++)
            {
                int hit = bassPattern[s];
                if (hit == 0) continue;
                if (phraseEnd && s >= 12) hit = s % 2 == 0 ? 2 : 1;
                int note = roots[b] + (hit == 2 ? 12 : 0);
                // The gate is 3150 samples and the release about 880, which together fit in the
                // 5250-sample step, so neighbouring notes do not overlap.
                Bass(k, k.At(b, s), (int)(k.Step * 0.6f), note, 0.36f, s % 4 == 0 ? 1f : 0.65f);
            }

            // Pad holds the chord across the bar.
            Pad(k, k.At(b, 0), bar16, chords[b], 0.085f, 1800f, 0.18f, 0.5f, 0.6f);

            // Arpeggio joins in the second phrase, busier in the third.
            if (b >= 4)
            {
                var c = chords[b];
                // The arpeggio tables index 0 to 3, so every chord needs four notes.
                int[] tones = [c[0] + 12, c[1] + 12, c[2] + 12, c[3] + 12];
                if (b < 8)
                    for (int s = 0; s < 8; s++) Pluck(k, k.At(b, s * 2), tones[arp[s]], 0.16f, 0.12f, 1f, 0.5f, 0.25f);
                else
                    for (int s = 0; s < 16; s++) Pluck(k, k.At(b, s), tones[arp16[s]] + (s % 8 == 7 ? 12 : 0), 0.12f, 0.09f, 0.9f, 0.45f, 0.25f);
            }
        }
        return Mixdown(k, duck: 0.35f, room: 0.55f, roomSize: 0.55f, roomScale: 1.1f, echoWet: 0.5f, peak: 0.72f);
    }

    /// <summary>Night: half-time C minor, a ticking ostinato, sub bass, a cold bell over a dark pad.</summary>
    public static float[] Night(string name)
    {
        var k = new Track(name, NightStep);
        int[][] chords =
        [
            [48, 51, 55, 60], [48, 51, 55, 60], [44, 48, 51, 56], [49, 53, 56, 61],
            [48, 51, 55, 60], [48, 51, 55, 60], [44, 48, 51, 56], [43, 47, 50, 55],
            [41, 44, 48, 53], [49, 53, 56, 61], [44, 48, 51, 56], [43, 47, 50, 55],
        ];
        // As in Day, each root is an octave below the first note of its chord.
        int[] roots = [36, 36, 32, 37, 36, 36, 32, 31, 29, 37, 32, 31];
        // Semitones above the root raised by an octave: in bar 0, root 36 gives 48, and an offset
        // of 7 plays 55.
        int[] ostinato = [0, 0, 7, 0, 0, 7, 0, 12, 0, 0, 7, 0, 0, 7, 12, 7];
        int[] bells = [79, -1, 80, -1, 79, -1, 75, -1, 77, -1, 80, 74];
        int bar16 = 16 * k.Step;
        // Cutoff per bar, opening towards bar 3 and closing to its darkest in bar 9. It is part of
        // the pad's key, so bars 0 and 4 share a chord but are rendered separately.
        float[] padCut = [750f, 850f, 950f, 1000f, 950f, 850f, 750f, 650f, 550f, 500f, 550f, 650f];

        for (int b = 0; b < Bars; b++)
        {
            Kick(k, k.At(b, 0), 1f, 42f);
            Kick(k, k.At(b, 10), 0.85f, 42f);
            if (b % 2 == 1) Kick(k, k.At(b, 3), 0.5f, 42f);
            // A single main snare on step 8, where Day has two on 4 and 12, is what makes the beat
            // feel half as fast.
            Snare(k, k.At(b, 8), 0.55f, 0.7f, 170f);
            if (b % 4 == 3) Snare(k, k.At(b, 14), 0.2f, 0.7f, 170f);
            for (int s = 0; s < 16; s++)
            {
                float g = s % 4 == 2 ? 0.14f : s % 2 == 0 ? 0.09f : 0.04f;
                Hat(k, k.At(b, s), g, s % 4 == 2 ? 0.03f : 0.018f, 0.25f);
            }
            if (b == 0 || b == 8) Impact(k, k.At(b, 0), 0.6f);
            if (b == 11)
            {
                // Starts on step 4 and lasts twelve steps, so it too peaks at the loop's first
                // downbeat.
                Riser(k, k.At(b, 4), bar16 * 3 / 4, 0.16f);
                Tom(k, k.At(b, 12), 110f, 0.45f);
                Tom(k, k.At(b, 14), 85f, 0.5f);
            }

            // Sub bass: long held roots with a push before the second kick.
            Bass(k, k.At(b, 0), k.Step * 6, roots[b], 0.45f, 0.3f, 0.9f);
            // The three notes cover steps 0 to 6, 7 to 9 and 10 to 15, leaving a step free after
            // the first for the 20 ms release, and again after the others.
            Bass(k, k.At(b, 7), k.Step * 2, roots[b], 0.3f, 0.5f, 0.9f);
            Bass(k, k.At(b, 10), k.Step * 5, roots[b], 0.42f, 0.35f, 0.9f);

            // The ostinato keeps the pulse tense.
            for (int s = 0; s < 16; s++)
                Pluck(k, k.At(b, s), roots[b] + 12 + ostinato[s], s % 4 == 0 ? 0.1f : 0.068f, 0.06f, 0.6f, 0.25f, 0.2f);

            Pad(k, k.At(b, 0), bar16, chords[b], 0.075f, padCut[b] * 1.3f, 0.5f, 0.9f, 0.8f);
            // A value of -1 marks a bar without a bell. The send above 1 feeds the room more than
            // the direct sound.
            if (bells[b] > 0) Bell(k, k.At(b, 0), bells[b], 0.12f, 1.4f, 1.2f);
        }

        // A low drone and wind under everything, shaped by cycles that fit the loop. The wind's
        // filter runs twice round the loop so it carries on over the seam.
        var wind = new Svf();
        float gWind = 0f;
        int len = k.Length;
        // Both passes hear the same noise: the generator is replayed from its start for each
        // rather than kept as a loop-long buffer.
        var noiseStart = k.N;
        double droneHz = Fitted(32.70, len), edgeHz = Fitted(65.41, len);
        // Exactly two filter sweeps and three gusts per loop, so both cycles are back at their
        // starting phase at the seam.
        double sweepHz = 2.0 * Rate / len, gustHz = 3.0 * Rate / len;
        for (int pass = 0; pass < 2; pass++)
        {
            k.N = noiseStart;
            for (int i = 0; i < len; i++)
            {
                if ((i & 31) == 0) gWind = Svf.G(250f + 450f * (0.5f + 0.5f * MathF.Sin(Dsp.TwoPi * Cycle(sweepHz, i))), Rate);
                float w = wind.Band(k.N.Next(), gWind, 0.6f);
                // The first pass only brings the wind filter to its end-of-loop state; mixing in
                // both would double the wind.
                if (pass == 0) continue;
                w *= 0.6f + 0.4f * MathF.Sin(Dsp.TwoPi * Cycle(gustHz, i));
                float drone = MathF.Sin(Dsp.TwoPi * Cycle(droneHz, i)) * 0.5f + Dsp.Triangle(Cycle(edgeHz, i)) * 0.15f;
                // The wind goes to Main, where the kicks duck it, and to the room. The drone goes
                // to Dry, so it stays steady.
                k.Main[i] += w * 0.05f;
                k.Dry[i] += drone * 0.06f;
                k.Send[i] += w * 0.03f;
            }
        }
        return Mixdown(k, duck: 0.3f, room: 0.8f, roomSize: 0.8f, roomScale: 1.4f, echoWet: 0.35f, peak: 0.72f);
    }
}
