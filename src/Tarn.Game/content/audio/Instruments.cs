using System.Runtime.CompilerServices;

namespace Tarn;

/// <summary>
/// The voices of the music. Each writes one note, tail included, over the start of a scratch buffer
/// (grown when too small, so renders can reuse it) and returns how many samples it wrote.
/// </summary>
internal static class Instruments
{
    /// <summary>Bell-like lead: FM with a 1:1 modulator whose index falls (bright strike, mellow ring) plus a short 4th-harmonic shimmer.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int Bell(ref float[] buf, double hz, double gateSeconds, float velocity)
    {
        const double release = 0.2;
        int gate = Dsp.Samples(gateSeconds);
        int n = Dsp.Ensure(ref buf, gate + Dsp.Samples(release * 5));
        var env = new Envelope(0.004, 0.35, 0.22f, release, gate);
        uint inc = Dsp.PhaseInc(hz), phase = 0;
        float index = 2.2f, indexK = Dsp.DecayK(0.12);
        float shimmer = 0.22f, shimmerK = Dsp.DecayK(0.09);
        for (int i = 0; i < n; i++)
        {
            float mod = (index + 0.35f) * Dsp.SinQ(phase);
            float s = Dsp.SinQ(phase + (uint)(int)(mod * Dsp.PhasePerRadian)) + shimmer * Dsp.SinQ(phase * 4);
            buf[i] = s * env.Next() * velocity;
            index *= indexK;
            shimmer *= shimmerK;
            phase += inc;
        }
        Dsp.FadeOut(buf.AsSpan(0, n));
        return n;
    }

    /// <summary>A bell note in a buffer of its own, for the effects.</summary>
    public static float[] Bell(double hz, double gateSeconds, float velocity)
    {
        float[] buf = [];
        int n = Bell(ref buf, hz, gateSeconds, velocity);
        return buf.Length == n ? buf : buf[..n];
    }

    // one cycle of the pad's waveform: three gentle harmonics summed once, so each voice costs one table read
    private const int PadTableSize = 2048;
    private static readonly float[] PadTable = BuildPadTable();

    private static float[] BuildPadTable()
    {
        var t = new float[PadTableSize + 1];
        for (int i = 0; i <= PadTableSize; i++)
        {
            double x = 2 * Math.PI * i / PadTableSize;
            t[i] = (float)(Math.Sin(x) + 0.3 * Math.Sin(2 * x) + 0.1 * Math.Sin(3 * x));
        }
        return t;
    }

    /// <summary>
    /// Soft pad chord, interleaved stereo: per note three gentle harmonics and a slow swell; the left
    /// copy is tuned a little sharp and the right a little flat, so they beat slowly and sound wide.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int PadChord(ref float[] buf, double[] hz, double gateSeconds, float velocity)
    {
        const double release = 0.3, detune = 5.0 / 1200;
        const float near = 0.9f, far = 0.25f;
        int gate = Dsp.Samples(gateSeconds);
        int frames = gate + Dsp.Samples(release * 5);
        int n = Dsp.Ensure(ref buf, frames * 2);
        int voices = hz.Length * 2;
        var inc = new uint[voices];
        var phase = new uint[voices];
        for (int v = 0; v < hz.Length; v++)
        {
            inc[2 * v] = Dsp.PhaseInc(hz[v] * Math.Pow(2, detune));
            inc[2 * v + 1] = Dsp.PhaseInc(hz[v] * Math.Pow(2, -detune));
        }
        var table = PadTable;
        var env = new Envelope(0.35, 1.0, 1f, release, gate);
        for (int f = 0; f < frames; f++)
        {
            float sharp = 0, flat = 0;
            for (int k = 0; k < voices; k++)
            {
                uint p = phase[k];
                uint i = p >> 21;
                float a = table[i], s = a + (table[i + 1] - a) * ((p & 0x1FFFFF) * (1f / (1 << 21)));
                if ((k & 1) == 0) sharp += s; else flat += s;
                phase[k] = p + inc[k];
            }
            float e = env.Next() * velocity;
            buf[2 * f] = (near * sharp + far * flat) * e;
            buf[2 * f + 1] = (far * sharp + near * flat) * e;
        }
        Dsp.FadeOut(buf.AsSpan(0, n), frames: frames, channels: 2);
        return n;
    }

    /// <summary>Plucked bass: FM whose brightness dies within a few tens of milliseconds, like a picked string.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int Bass(ref float[] buf, double hz, double gateSeconds, float velocity)
    {
        const double release = 0.06;
        int gate = Dsp.Samples(gateSeconds);
        int n = Dsp.Ensure(ref buf, gate + Dsp.Samples(release * 6));
        var env = new Envelope(0.003, 0.3, 0.4f, release, gate);
        uint inc = Dsp.PhaseInc(hz), phase = 0;
        float index = 1.6f, indexK = Dsp.DecayK(0.05);
        for (int i = 0; i < n; i++)
        {
            float mod = (index + 0.25f) * Dsp.SinQ(phase);
            float s = Dsp.SinQ(phase + (uint)(int)(mod * Dsp.PhasePerRadian)) + 0.25f * Dsp.SinQ(phase * 2);
            buf[i] = s * env.Next() * velocity;
            index *= indexK;
            phase += inc;
        }
        return n;
    }

    /// <summary>Short marimba-like pluck for arpeggios.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int Pluck(ref float[] buf, double hz, float velocity)
    {
        int n = Dsp.Ensure(ref buf, Dsp.Samples(0.5));
        var env = new Envelope(0.002, 0.1, 0f, 0.1, n);
        uint inc = Dsp.PhaseInc(hz), phase = 0;
        float index = 1.2f, indexK = Dsp.DecayK(0.03);
        for (int i = 0; i < n; i++)
        {
            float mod = index * Dsp.SinQ(phase * 4);
            buf[i] = Dsp.SinQ(phase + (uint)(int)(mod * Dsp.PhasePerRadian)) * env.Next() * velocity;
            index *= indexK;
            phase += inc;
        }
        return n;
    }

    /// <summary>Kick: a sine whose pitch drops fast from about 150 Hz to 48 Hz; no click, so it stays soft.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int Kick(ref float[] buf, float velocity)
    {
        int n = Dsp.Ensure(ref buf, Dsp.Samples(0.4));
        var env = new Envelope(0.002, 0.15, 0f, 0.1, n);
        float sweep = 100f, sweepK = Dsp.DecayK(0.035);
        uint phase = 0;
        for (int i = 0; i < n; i++)
        {
            buf[i] = Dsp.SinQ(phase) * env.Next() * velocity;
            phase += (uint)((48 + sweep) * (float)(Dsp.PhaseScale / Dsp.Rate));
            sweep *= sweepK;
        }
        return n;
    }

    /// <summary>Hi-hat: a few tens of milliseconds of high-passed noise.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int Hat(ref float[] buf, Rng rng, float velocity, double tau)
    {
        int n = Dsp.Ensure(ref buf, Dsp.Samples(tau * 6));
        var hp = Biquad.HighPass(7000, 0.8);
        float amp = velocity, k = Dsp.DecayK(tau);
        for (int i = 0; i < n; i++)
        {
            buf[i] = hp.Process(rng.NextSigned()) * amp;
            amp *= k;
        }
        return n;
    }

    /// <summary>Soft snare: band-passed noise over a low tone; kept round so it does not snap.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int Snare(ref float[] buf, Rng rng, float velocity)
    {
        int n = Dsp.Ensure(ref buf, Dsp.Samples(0.35));
        var bp = Biquad.BandPass(1800, 0.7);
        float noise = velocity, noiseK = Dsp.DecayK(0.06);
        float tone = velocity * 0.6f, toneK = Dsp.DecayK(0.04);
        uint phase = 0, inc = Dsp.PhaseInc(190);
        for (int i = 0; i < n; i++)
        {
            float attack = Math.Min(1f, i / 40f);
            buf[i] = attack * (bp.Process(rng.NextSigned()) * noise * 1.6f + Dsp.SinQ(phase) * tone);
            noise *= noiseK;
            tone *= toneK;
            phase += inc;
        }
        return n;
    }
}
