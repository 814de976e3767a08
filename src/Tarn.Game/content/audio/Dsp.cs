using System.Runtime.CompilerServices;

namespace Tarn;

/// <summary>Small building blocks shared by the music and the effects.</summary>
internal static class Dsp
{
    public const int Rate = 44100;

    private const int TableSize = 4096;
    // one guard entry so interpolation never wraps
    private static readonly float[] SineTable = BuildSine();

    private static float[] BuildSine()
    {
        var t = new float[TableSize + 1];
        for (int i = 0; i <= TableSize; i++) t[i] = (float)Math.Sin(2 * Math.PI * i / TableSize);
        return t;
    }

    /// <summary>Phase units per cycle: oscillators keep their phase in a uint, which wraps by itself.</summary>
    public const double PhaseScale = 4294967296.0;

    /// <summary>Phase units per radian, to turn an FM modulator's output into a phase offset.</summary>
    public const float PhasePerRadian = (float)(PhaseScale / (2 * Math.PI));

    public static uint PhaseInc(double hz) => (uint)(long)Math.Round(hz / Rate * PhaseScale);

    /// <summary>Sine of a 32-bit phase: table lookup with linear interpolation; several times cheaper than Math.Sin.</summary>
    public static float SinQ(uint phase)
    {
        uint i = phase >> 20;
        float f = (phase & 0xFFFFF) * (1f / (1 << 20));
        float a = SineTable[i];
        return a + (SineTable[i + 1] - a) * f;
    }

    /// <summary>Sine of a phase given in cycles (any size the effects use).</summary>
    public static float Sin(double cycles) => SinQ((uint)(long)(cycles * PhaseScale));

    public static double MidiToHz(double midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    /// <summary>Per-sample multiplier for an exponential decay with time constant <paramref name="tau"/> seconds.</summary>
    public static float DecayK(double tau) => (float)Math.Exp(-1.0 / (tau * Rate));

    public static int Samples(double seconds) => (int)Math.Round(seconds * Rate);

    public static float Db(double db) => (float)Math.Pow(10, db / 20);

    /// <summary>Equal-power pan gains, pan in [-1 (left), 1 (right)].</summary>
    public static (float L, float R) Pan(double pan)
    {
        double a = (Math.Clamp(pan, -1, 1) + 1) * Math.PI / 4;
        return ((float)Math.Cos(a), (float)Math.Sin(a));
    }

    /// <summary>Ramps the last few milliseconds to zero, so cutting a decayed tail leaves no step.</summary>
    public static void FadeOut(Span<float> buf, double seconds = 0.008, int frames = -1, int channels = 1)
    {
        if (frames < 0) frames = buf.Length / channels;
        int n = Math.Min(frames, Samples(seconds));
        for (int i = 0; i < n; i++)
            for (int c = 0; c < channels; c++) buf[(frames - 1 - i) * channels + c] *= (float)i / n;
    }

    public static float[] FadeOut(float[] buf)
    {
        FadeOut(buf.AsSpan());
        return buf;
    }

    /// <summary>Makes sure a scratch buffer holds at least <paramref name="length"/> samples; returns the length.</summary>
    public static int Ensure(ref float[] buf, int length)
    {
        if (buf.Length < length) buf = new float[Math.Max(length, buf.Length * 3 / 2)];
        return length;
    }

    /// <summary>Filters one channel of an interleaved buffer as if it repeated forever, so a loop stays seamless.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void FilterCircular(float[] buf, int channels, int channel, Biquad f, int warmFrames = 8192)
    {
        int frames = buf.Length / channels;
        int warm = Math.Min(warmFrames, frames);
        for (int i = frames - warm; i < frames; i++) f.Process(buf[i * channels + channel]);
        for (int i = 0; i < frames; i++)
        {
            int k = i * channels + channel;
            buf[k] = f.Process(buf[k]);
        }
    }
}

/// <summary>Deterministic SplitMix64 generator; System.Random's seeded sequence is not a promise we want to lean on.</summary>
internal sealed class Rng(ulong seed)
{
    private ulong _state = seed;

    public ulong NextULong()
    {
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Next01() => (NextULong() >> 40) * (1f / (1 << 24));

    /// <summary>Uniform in [-1, 1).</summary>
    public float NextSigned() => Next01() * 2f - 1f;

    public float Range(float lo, float hi) => lo + (hi - lo) * Next01();
}

/// <summary>RBJ cookbook biquad in transposed direct form II.</summary>
internal sealed class Biquad
{
    private double _b0, _b1, _b2, _a1, _a2, _z1, _z2;

    public static Biquad LowPass(double hz, double q = 0.7071) { var b = new Biquad(); b.SetLowPass(hz, q); return b; }
    public static Biquad HighPass(double hz, double q = 0.7071) { var b = new Biquad(); b.SetHighPass(hz, q); return b; }
    public static Biquad BandPass(double hz, double q) { var b = new Biquad(); b.SetBandPass(hz, q); return b; }

    public void SetLowPass(double hz, double q)
    {
        var (cos, alpha) = Prepare(hz, q);
        Set((1 - cos) / 2, 1 - cos, (1 - cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public void SetHighPass(double hz, double q)
    {
        var (cos, alpha) = Prepare(hz, q);
        Set((1 + cos) / 2, -(1 + cos), (1 + cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    /// <summary>Band-pass with 0 dB gain at the centre, so sweeping it does not change loudness much.</summary>
    public void SetBandPass(double hz, double q)
    {
        var (cos, alpha) = Prepare(hz, q);
        Set(alpha, 0, -alpha, 1 + alpha, -2 * cos, 1 - alpha);
    }

    private static (double Cos, double Alpha) Prepare(double hz, double q)
    {
        double w = 2 * Math.PI * Math.Clamp(hz, 10, Dsp.Rate * 0.45) / Dsp.Rate;
        return (Math.Cos(w), Math.Sin(w) / (2 * q));
    }

    private void Set(double b0, double b1, double b2, double a0, double a1, double a2)
    {
        _b0 = b0 / a0; _b1 = b1 / a0; _b2 = b2 / a0; _a1 = a1 / a0; _a2 = a2 / a0;
    }

    public float Process(float x)
    {
        double y = _b0 * x + _z1;
        _z1 = _b1 * x - _a1 * y + _z2;
        _z2 = _b2 * x - _a2 * y;
        return (float)y;
    }
}

/// <summary>Linear attack, exponential decay to a sustain level while the gate is held, exponential release after.</summary>
internal struct Envelope
{
    private readonly int _attack, _gate;
    private readonly float _decayK, _sustain, _releaseK;
    private float _level;
    private int _n;

    public Envelope(double attack, double decayTau, float sustain, double releaseTau, int gateSamples)
    {
        _attack = Math.Max(1, Dsp.Samples(attack));
        _gate = gateSamples;
        _decayK = Dsp.DecayK(decayTau);
        _sustain = sustain;
        _releaseK = Dsp.DecayK(releaseTau);
        _level = 0;
        _n = 0;
    }

    public float Next()
    {
        if (_n >= _gate) _level *= _releaseK;
        else if (_n < _attack) _level = (_n + 1) / (float)_attack;
        else _level = _sustain + (_level - _sustain) * _decayK;
        _n++;
        return _level;
    }
}
