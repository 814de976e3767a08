/*
 * Computes short sound effects sample by sample as mono float arrays at Dsp.Rate, summing sines,
 * filtered noise and instrument notes under decaying envelopes. One-shots allocate a zeroed array
 * with Buffer, add their layers directly or through Mix, AddPing and AddCrackle, and finish with
 * Dsp.FadeOut. Spray, Alarm and FireLoop instead wrap everything around the buffer's end and skip
 * the fade, since a ramp to zero would be heard at each repeat. Noise comes from an Rng seeded
 * with a constant inside the method, so output is repeatable but depends on the order of draws.
 * Every call returns a fresh array, which GameSounds then normalises in place.
 */
namespace Tarn;

/// <summary>The effect sounds, rendered mono and unscaled; <see cref="GameSounds"/> sets their level.</summary>
internal static class Effects
{
    /// <summary>
    /// Short tap: a sine gliding from 1100 Hz towards 650 Hz over a quieter, much shorter burst of
    /// low-passed noise.
    /// </summary>
    public static float[] ButtonTouch()
    {
        var buf = Buffer(0.09);
        var rng = new Rng(101);
        var lp = Biquad.LowPass(3000);
        double phase = 0;
        float sweep = 450, sweepK = Dsp.DecayK(0.012);
        float amp = 1, ampK = Dsp.DecayK(0.014), click = 0.35f, clickK = Dsp.DecayK(0.002);
        for (int i = 0; i < buf.Length; i++)
        {
            // Rises from 0 to 1 over 44 samples, about 1 ms, so the sound starts at zero instead
            // of with a step.
            float attack = Math.Min(1f, i / 44f);
            buf[i] = attack * (Dsp.Sin(phase) * amp + lp.Process(rng.NextSigned()) * click);
            // Phase counts cycles, not radians, so each sample adds hz / Rate. It may grow past 1
            // here because Dsp.Sin keeps only the fraction.
            phase += (650 + sweep) / Dsp.Rate;
            sweep *= sweepK; amp *= ampK; click *= clickK;
        }
        return Dsp.FadeOut(buf);
    }

    /// <summary>Hissing spray: band-passed noise with a slow flutter; filtered circularly and fluttering a whole number of times, so it loops.</summary>
    public static float[] Spray()
    {
        int n = Dsp.Samples(1.0);
        var rng = new Rng(102);
        var hiss = new float[n];
        for (int i = 0; i < n; i++) hiss[i] = rng.NextSigned();
        // The copy has to be taken before the filters below, which overwrite hiss in place; body
        // needs the same raw noise for its low band.
        var body = (float[])hiss.Clone();
        Dsp.FilterCircular(hiss, 1, 0, Biquad.BandPass(3800, 0.6));
        Dsp.FilterCircular(hiss, 1, 0, Biquad.LowPass(9000));
        Dsp.FilterCircular(body, 1, 0, Biquad.LowPass(900));
        var buf = new float[n];
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / n;
            // t covers 0 to 1 once per loop, so 7 and 13 are whole cycles and the gain meets
            // itself at the seam. A fractional count such as 7.5 would make it jump there. The 0.3
            // is only a phase offset in cycles.
            float flutter = 1 + 0.08f * Dsp.Sin(7 * t) + 0.05f * Dsp.Sin(13 * t + 0.3);
            buf[i] = (hiss[i] + 0.3f * body[i]) * flutter;
        }
        return buf;
    }

    /// <summary>Bright rising arpeggio C6 E6 G6 C7.</summary>
    public static float[] Pickup()
    {
        var buf = Buffer(0.6);
        string[] notes = ["C6", "E6", "G6", "C7"];
        // Notes start 55 ms apart and overlap. The last one, at 0.165 s, decays half as fast so
        // that it rings on after the run.
        for (int k = 0; k < notes.Length; k++)
            AddPing(buf, k * 0.055, Dsp.MidiToHz(Notation.Midi(notes[k])), k == 3 ? 0.14 : 0.07, 1f);
        return Dsp.FadeOut(buf);
    }

    /// <summary>Happy chime: a bell arpeggio landing on a ringing C major chord.</summary>
    public static float[] Rescue()
    {
        var buf = Buffer(1.5);
        (string Note, double At, double Gate, float Vel)[] score =
        [
            ("G5", 0.0, 0.1, 0.8f), ("C6", 0.11, 0.1, 0.85f), ("E6", 0.22, 0.1, 0.9f),
            ("G6", 0.36, 0.55, 1f), ("E6", 0.36, 0.55, 0.5f), ("C6", 0.36, 0.55, 0.5f),
        ];
        // The last three notes share a start time and form the chord. Their bells last 0.55 s plus
        // a 1 s tail and would end at 1.91 s, so Mix cuts them at 1.5 s and the final fade hides
        // the cut.
        foreach (var (note, at, gate, vel) in score)
            Mix(buf, at, Instruments.Bell(Dsp.MidiToHz(Notation.Midi(note)), gate, vel));
        return Dsp.FadeOut(buf);
    }

    /// <summary>Wooden crack: a noise strike ringing a few wood-like resonances, over a low thump and a few splinters.</summary>
    public static float[] DoorBreak()
    {
        var buf = Buffer(0.7);
        var rng = new Rng(104);
        (double Hz, double Q, float Gain)[] modes = [(190, 6, 1f), (330, 7, 0.8f), (540, 8, 0.6f), (910, 9, 0.4f), (1600, 8, 0.25f)];
        var strike = new float[buf.Length];
        // The second, weaker hit comes 55 ms after the first. Each stops once its amplitude falls
        // to 1e-4, about 9.2 time constants or 55 ms, so the two barely touch.
        foreach (double at in new[] { 0.0, 0.055 })
        {
            int s0 = Dsp.Samples(at);
            float amp = at == 0 ? 1f : 0.6f, k = Dsp.DecayK(0.006);
            for (int i = s0; i < strike.Length && amp > 1e-4f; i++) { strike[i] += rng.NextSigned() * amp; amp *= k; }
        }
        // The resonances run in parallel: each gets its own filter with empty state and reads the
        // same strike, so their order doesn't matter. The strike must be complete before this
        // point.
        foreach (var (hz, q, gain) in modes)
        {
            var f = Biquad.BandPass(hz, q);
            for (int i = 0; i < buf.Length; i++) buf[i] += f.Process(strike[i]) * gain * 6f;
        }
        var crackHp = Biquad.HighPass(1500);
        // Adds the strike's own high end, which the resonators mostly remove, to keep the snap of
        // the impact.
        for (int i = 0; i < buf.Length; i++) buf[i] += crackHp.Process(strike[i]) * 0.35f;
        double phase = 0;
        // The thump glides from 105 Hz towards 55 Hz, the pitch settling faster (40 ms) than the
        // loudness (110 ms).
        float sweep = 50, sweepK = Dsp.DecayK(0.04), thump = 0.9f, thumpK = Dsp.DecayK(0.11);
        for (int i = 0; i < buf.Length; i++)
        {
            buf[i] += Dsp.Sin(phase) * thump * Math.Min(1f, i / 88f);
            phase += (55 + sweep) / Dsp.Rate;
            sweep *= sweepK; thump *= thumpK;
        }
        // Arguments are drawn left to right as time, level and decay, then AddCrackle draws its
        // cutoff and noise from the same generator. Reordering any of these changes the result.
        for (int c = 0; c < 6; c++) AddCrackle(buf, rng, rng.Range(0.08f, 0.35f), rng.Range(0.1f, 0.3f), rng.Range(0.001f, 0.003f));
        return Dsp.FadeOut(buf);
    }

    /// <summary>Soft school bell: a mellow bell struck eight times a second for 1.25 s, then resting; rendered circularly so it loops.</summary>
    public static float[] Alarm()
    {
        int n = Dsp.Samples(2.0);
        var buf = new float[n];
        var rng = new Rng(105);
        (double Ratio, float Gain)[] partials = [(1, 1f), (2, 0.35f), (2.76, 0.18f), (5.4, 0.06f)];
        const double hz = 620;
        for (int strike = 0; strike < 10; strike++)
        {
            // the ringing straddles the loop point and the rest sits mid-loop, so the loop never restarts out of silence
            int start = Dsp.Samples((strike * 0.125 + 1.5) % 2.0);
            // Strikes are 0.125 s apart but ring for 1.2 s, so they pile up. By the end of a
            // strike its level is exp(-1.2 / 0.22), about 0.4 %, low enough to stop without a
            // fade.
            int len = Dsp.Samples(1.2);
            float vel = rng.Range(0.85f, 1f);
            float amp = 1, k = Dsp.DecayK(0.22);
            for (int i = 0; i < len; i++)
            {
                // Computed from i and left unwrapped: the ratios 2.76 and 5.4 are not whole, so
                // taking 1 off the phase would make those partials jump.
                double ph = hz * i / Dsp.Rate;
                float s = 0;
                foreach (var (ratio, gain) in partials) s += gain * Dsp.Sin(ph * ratio);
                // Samples past the end continue at the start. Strike 2 begins at 1.75 s and rings
                // on until 0.95 s into the loop. Adding, not assigning, keeps the strikes already
                // there.
                buf[(start + i) % n] += s * amp * vel * Math.Min(1f, i / 66f);
                amp *= k;
            }
        }
        // Has to be circular: bells are ringing across the loop point, and a filter starting from
        // empty state would leave a click there.
        Dsp.FilterCircular(buf, 1, 0, Biquad.LowPass(4000));
        return buf;
    }

    /// <summary>Crackling fire: a low rumble and soft hiss that breathe a whole number of times per loop, plus random crackles placed circularly.</summary>
    public static float[] FireLoop()
    {
        int n = Dsp.Samples(3.0);
        var rng = new Rng(106);
        var rumble = new float[n];
        var hiss = new float[n];
        for (int i = 0; i < n; i++) { rumble[i] = rng.NextSigned(); hiss[i] = rng.NextSigned(); }
        Dsp.FilterCircular(rumble, 1, 0, Biquad.LowPass(350));
        // The second pass doubles the slope above 350 Hz, leaving a deep rumble with little hiss
        // of its own.
        Dsp.FilterCircular(rumble, 1, 0, Biquad.LowPass(350));
        Dsp.FilterCircular(hiss, 1, 0, Biquad.BandPass(2500, 0.5));
        var buf = new float[n];
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / n;
            float breath = 1 + 0.25f * Dsp.Sin(2 * t) + 0.15f * Dsp.Sin(5 * t + 0.2);
            // The product of 11 and 3 whole cycles also repeats with the loop, giving an uneven
            // flicker that stays between 0.6 and 1.4.
            float flicker = 1 + 0.4f * Dsp.Sin(11 * t) * Dsp.Sin(3 * t + 0.1);
            buf[i] = rumble[i] * 2.2f * breath + hiss[i] * 0.12f * flicker;
        }
        var crackles = new float[n];
        for (int c = 0; c < 42; c++)
        {
            // Cubing pushes values down: a draw of 0.5 gives 0.125 and a level of 0.18, while only
            // draws near 1 approach 0.88.
            float size = MathF.Pow(rng.Next01(), 3); // mostly small, now and then a loud snap
            AddCrackle(crackles, rng, rng.Range(0f, 3f), 0.08f + 0.8f * size, rng.Range(0.0008f, 0.003f), circular: true);
        }
        for (int i = 0; i < n; i++) buf[i] += crackles[i];
        return buf;
    }

    /// <summary>Whoosh: noise through a band-pass that sweeps up and back down as the sound swells.</summary>
    public static float[] Throw()
    {
        var buf = Buffer(0.45);
        var rng = new Rng(107);
        var a = new Biquad();
        var b = new Biquad();
        for (int i = 0; i < buf.Length; i++)
        {
            double t = (double)i / buf.Length;
            // Retuning every 16 samples, about 0.36 ms, saves work yet sounds smooth, because the
            // setters change coefficients and keep the filter's state. It must also happen at i =
            // 0, since a new Biquad has zero coefficients and outputs silence.
            if (i % 16 == 0)
            {
                double centre = 350 + 2000 * Math.Pow(Math.Sin(Math.PI * Math.Pow(t, 0.8)), 2);
                a.SetBandPass(centre, 1.4);
                b.SetBandPass(centre * 1.5, 1.8);
            }
            // The exponents skew both curves early: loudness peaks at t = 0.37, just before the
            // filter centre reaches 2350 Hz at t = 0.42.
            float env = (float)Math.Pow(Math.Sin(Math.PI * Math.Pow(t, 0.7)), 2);
            float x = rng.NextSigned();
            buf[i] = (a.Process(x) + 0.5f * b.Process(x)) * env;
        }
        return Dsp.FadeOut(buf);
    }

    /// <summary>Soft pop followed by a bubbly fizz.</summary>
    public static float[] Burst()
    {
        var buf = Buffer(0.6);
        var rng = new Rng(108);
        double phase = 0;
        float sweep = 280, sweepK = Dsp.DecayK(0.015), pop = 1, popK = Dsp.DecayK(0.03);
        var lp = Biquad.LowPass(2000);
        var hp = Biquad.HighPass(3000);
        float click = 0.4f, clickK = Dsp.DecayK(0.003);
        float fizz = 0, fizzK = Dsp.DecayK(0.15), sparkle = 1;
        for (int i = 0; i < buf.Length; i++)
        {
            // A new random fizz level every 176 samples, about 4 ms, gives the bubbling.
            if (i % 176 == 0) sparkle = rng.Range(0.25f, 1f);
            float attack = Math.Min(1f, i / 44f);
            float fizzRise = Math.Min(1f, i / (float)Dsp.Samples(0.02));
            // Climbs linearly for 20 ms, then decays from the last value reached, so there is no
            // jump at the changeover.
            fizz = i < Dsp.Samples(0.02) ? fizzRise : fizz * fizzK;
            buf[i] = attack * (Dsp.Sin(phase) * pop + lp.Process(rng.NextSigned()) * click)
                   + hp.Process(rng.NextSigned()) * fizz * sparkle * 0.5f;
            phase += (140 + sweep) / Dsp.Rate;
            sweep *= sweepK; pop *= popK; click *= clickK;
        }
        return Dsp.FadeOut(buf);
    }

    /// <summary>Megaphone chirp: a buzzy rising "bweep" squeezed into the narrow band of a small horn.</summary>
    public static float[] Loudspeaker()
    {
        var buf = Buffer(0.32);
        var hp = Biquad.HighPass(500);
        var lp = Biquad.LowPass(3000);
        double phase = 0;
        int end = Dsp.Samples(0.26);
        for (int i = 0; i < buf.Length; i++)
        {
            double t = (double)i / Dsp.Rate;
            double hz = t < 0.1 ? 600 + 500 * (t / 0.1) : 1100;
            float s = 0;
            // Six harmonics at 1/h approximate a sawtooth; the tanh below flattens its peaks for
            // extra buzz.
            for (int h = 1; h <= 6; h++) s += Dsp.Sin(phase * h) / h;
            // Opens and closes over 220 samples, about 5 ms. It acts before the filters, so their
            // ringing also smooths the edges.
            float gate = i < end ? Math.Min(1f, i / 220f) : Math.Max(0f, 1 - (i - end) / 220f);
            buf[i] = lp.Process(hp.Process(MathF.Tanh(1.8f * s) * gate));
            phase += hz / Dsp.Rate;
            if (phase >= 1) phase -= 1;
        }
        return Dsp.FadeOut(buf);
    }

    /// <summary>Soft bump: a muffled thud with a small round "bonk" on top, so small speakers still carry it.</summary>
    public static float[] Hurt()
    {
        var buf = Buffer(0.32);
        var rng = new Rng(110);
        var lp = Biquad.LowPass(400);
        double low = 0, high = 0;
        float lowSweep = 80, lowK = Dsp.DecayK(0.04), lowAmp = 1, lowAmpK = Dsp.DecayK(0.07);
        float highAmp = 0.45f, highAmpK = Dsp.DecayK(0.07), thud = 0.6f, thudK = Dsp.DecayK(0.02);
        for (int i = 0; i < buf.Length; i++)
        {
            double t = (double)i / Dsp.Rate;
            float attack = Math.Min(1f, i / 88f);
            buf[i] = attack * (Dsp.Sin(low) * lowAmp + Dsp.Sin(high) * highAmp + lp.Process(rng.NextSigned()) * thud);
            low += (80 + lowSweep) / Dsp.Rate;
            // Glides from 420 Hz to 300 Hz, worked out from t rather than by a running multiplier
            // like the low tone's.
            high += (300 + 120 * Math.Exp(-t / 0.05)) / Dsp.Rate;
            lowSweep *= lowK; lowAmp *= lowAmpK; highAmp *= highAmpK; thud *= thudK;
        }
        return Dsp.FadeOut(buf);
    }

    /// <summary>Level-clear fanfare: a brassy "ta-ta-ta-taa, ta-ta-taaa" in C major with a bell on top and a chord underneath.</summary>
    public static float[] Clear()
    {
        var buf = Buffer(2.6);
        (string Note, double At, double Gate)[] tune =
        [
            ("G4", 0.0, 0.1), ("C5", 0.12, 0.1), ("E5", 0.24, 0.1), ("G5", 0.36, 0.3),
            ("E5", 0.72, 0.1), ("G5", 0.84, 0.1), ("C6", 0.96, 1.2),
        ];
        foreach (var (note, at, gate) in tune)
        {
            double hz = Dsp.MidiToHz(Notation.Midi(note));
            // Only the final C6, with its 1.2 s gate, is long enough to get vibrato.
            Mix(buf, at, Brass(hz, gate, 0.6f, vibrato: gate > 0.5));
            Mix(buf, at, Instruments.Bell(hz * 2, Math.Min(gate, 0.2), 0.18f));
        }
        foreach (string note in new[] { "C4", "E4", "G4", "C5", "E5" })
            Mix(buf, 0.96, Brass(Dsp.MidiToHz(Notation.Midi(note)), 1.2, 0.2f, vibrato: false));
        var rng = new Rng(112);
        var hp = Biquad.HighPass(6000);
        int s0 = Dsp.Samples(0.96);
        float cym = 0.12f, k = Dsp.DecayK(0.35);
        for (int i = s0; i < buf.Length; i++) { buf[i] += hp.Process(rng.NextSigned()) * cym; cym *= k; }
        return Dsp.FadeOut(buf);
    }

    /// <summary>Gentle "time's up": three soft notes stepping down, the last one sinking a little as it fades.</summary>
    public static float[] TimeOut()
    {
        var buf = Buffer(1.6);
        (string Note, double At, double Gate, double Bend)[] tune = [("G5", 0, 0.28, 0), ("E5", 0.34, 0.28, 0), ("C5", 0.68, 0.7, -1)];
        foreach (var (note, at, gate, bend) in tune)
        {
            double hz = Dsp.MidiToHz(Notation.Midi(note));
            int g = Dsp.Samples(gate);
            // Leaves six release time constants after the gate, by which point the level is down
            // to about 0.25 %.
            var tone = new float[g + Dsp.Samples(0.15 * 6)];
            var env = new Envelope(0.03, 0.4, 0.6f, 0.15, g);
            double phase = 0;
            for (int i = 0; i < tone.Length; i++)
            {
                double t = (double)i / Dsp.Rate;
                // The bend starts at 0.25 s and is complete at 0.85 s; at 0.55 s the last note is
                // half a semitone flat. A bend of 0 leaves the pitch alone.
                double semis = bend * Math.Clamp((t - 0.25) / 0.6, 0, 1);
                float vib = 1 + 0.004f * Dsp.Sin(5.0 * t) * (float)Math.Min(1, t / 0.3);
                tone[i] = (Dsp.Sin(phase) + 0.2f * Dsp.Sin(phase * 2)) * env.Next();
                phase += hz * vib * Math.Pow(2, semis / 12) / Dsp.Rate;
                if (phase >= 1) phase -= 1;
            }
            Mix(buf, at, tone);
        }
        return Dsp.FadeOut(buf);
    }

    /// <summary>Twinkle: a handful of high pentatonic pings climbing quickly.</summary>
    public static float[] Star()
    {
        var buf = Buffer(0.75);
        string[] notes = ["E6", "A6", "G6", "C7", "A6", "D7", "E7"];
        for (int k = 0; k < notes.Length; k++)
            AddPing(buf, k * 0.045, Dsp.MidiToHz(Notation.Midi(notes[k])), k == notes.Length - 1 ? 0.16 : 0.06, k == notes.Length - 1 ? 1f : 0.7f);
        return Dsp.FadeOut(buf);
    }

    /// <summary>
    /// Tiny key tick of 30 ms: an 1800 Hz tone and high-passed noise, both gone within a few
    /// milliseconds.
    /// </summary>
    public static float[] Typing()
    {
        var buf = Buffer(0.03);
        var rng = new Rng(115);
        var hp = Biquad.HighPass(3000);
        double phase = 0;
        float tone = 1, toneK = Dsp.DecayK(0.003), noise = 0.5f, noiseK = Dsp.DecayK(0.0015);
        for (int i = 0; i < buf.Length; i++)
        {
            float attack = Math.Min(1f, i / 22f);
            buf[i] = attack * (Dsp.Sin(phase) * tone + hp.Process(rng.NextSigned()) * noise);
            phase += 1800.0 / Dsp.Rate;
            tone *= toneK; noise *= noiseK;
        }
        return Dsp.FadeOut(buf);
    }

    private static float[] Buffer(double seconds) => new float[Dsp.Samples(seconds)];

    /// <summary>Adds a sound from <paramref name="at"/> seconds, dropping what runs past the end.</summary>
    private static void Mix(float[] buf, double at, float[] sound)
    {
        int s0 = Dsp.Samples(at);
        // Clear's last brass note has 84672 samples but only 72324 fit after 0.96 s, so the rest
        // is dropped. A start past the end makes n negative and adds nothing; at must not be
        // negative.
        int n = Math.Min(sound.Length, buf.Length - s0);
        for (int i = 0; i < n; i++) buf[s0 + i] += sound[i];
    }

    /// <summary>A glassy ping: fundamental with a touch of octave and twelfth, decaying exponentially.</summary>
    private static void AddPing(float[] buf, double at, double hz, double tau, float vel)
    {
        int s0 = Dsp.Samples(at);
        float amp = vel, k = Dsp.DecayK(tau);
        double phase = 0, inc = hz / Dsp.Rate;
        for (int i = s0; i < buf.Length; i++)
        {
            float attack = Math.Min(1f, (i - s0) / 88f);
            buf[i] += attack * amp * (Dsp.Sin(phase) + 0.25f * Dsp.Sin(phase * 2) + 0.08f * Dsp.Sin(phase * 3));
            amp *= k;
            phase += inc;
            // Taking off a whole cycle is inaudible because the overtones are whole multiples of
            // phase. One subtraction is enough while hz stays below Rate.
            if (phase >= 1) phase -= 1;
        }
    }

    /// <summary>One crackle: a burst of high-passed noise a few milliseconds long.</summary>
    private static void AddCrackle(float[] buf, Rng rng, double at, float amp, float tau, bool circular = false)
    {
        int n = buf.Length;
        // The remainder keeps the start inside the buffer even when rounding lands on its very
        // end: 3.0 s in the fire loop becomes sample 0.
        int s0 = Dsp.Samples(at) % n;
        var hp = Biquad.HighPass(rng.Range(900, 2500));
        float k = Dsp.DecayK(tau);
        int len = Dsp.Samples(tau * 7);
        for (int i = 0; i < len; i++)
        {
            int j = s0 + i;
            // Wraps just once, so a circular crackle must not be longer than the buffer; at seven
            // time constants the longest here is about 21 ms.
            if (j >= n) { if (!circular) break; j -= n; }
            buf[j] += hp.Process(rng.NextSigned()) * amp;
            amp *= k;
        }
    }

    /// <summary>Brassy voice: harmonics 1..8 whose upper ones open up with the attack, for the fanfare.</summary>
    private static float[] Brass(double hz, double gateSeconds, float velocity, bool vibrato)
    {
        const double release = 0.12;
        int gate = Dsp.Samples(gateSeconds);
        var buf = new float[gate + Dsp.Samples(release * 6)];
        var env = new Envelope(0.025, 0.25, 0.7f, release, gate);
        double phase = 0;
        // Keeps harmonics at or below 9000 Hz: a 3000 Hz note gets three, and one above 9000 Hz
        // gets none and is silent.
        int harmonics = Math.Min(8, (int)(9000 / hz));
        for (int i = 0; i < buf.Length; i++)
        {
            double t = (double)i / Dsp.Rate;
            float e = env.Next();
            float bright = 0.35f + 0.65f * e;
            float s = 0, h = 1;
            // h falls by bright per harmonic, so at e = 0 the second has weight 0.35 / 2 and at e
            // = 1 the full 1 / 2. Louder therefore also means brighter.
            for (int n = 1; n <= harmonics; n++) { s += h * Dsp.Sin(phase * n) / n; h *= bright; }
            buf[i] = s * e * velocity;
            // Vibrato waits 0.2 s, then grows to its full 0.5 % depth by 0.5 s.
            double vib = vibrato ? 1 + 0.005 * Math.Sin(2 * Math.PI * 5.5 * t) * Math.Min(1, Math.Max(0, t - 0.2) / 0.3) : 1;
            phase += hz * vib / Dsp.Rate;
            if (phase >= 1) phase -= 1;
        }
        return buf;
    }
}
