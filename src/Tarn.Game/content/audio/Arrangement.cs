using System.Runtime.CompilerServices;

namespace Tarn;

/// <summary>
/// A stereo bus exactly a whole number of bars long. Everything written past the end wraps round
/// to the start, so ringing notes of the last bar sound over the first one and the loop is seamless.
/// </summary>
internal sealed class LoopBus
{
    public LoopBus(double bpm, int bars, int beatsPerBar = 4)
    {
        Bpm = bpm;
        BeatsPerBar = beatsPerBar;
        Frames = Dsp.Samples(bars * beatsPerBar * 60.0 / bpm);
        Buffer = new float[Frames * 2];
    }

    public double Bpm { get; }
    public int BeatsPerBar { get; }
    public int Frames { get; }
    public float[] Buffer { get; }

    public double SecondsPerBeat => 60.0 / Bpm;

    /// <summary>How many ranges of frames the bus is split into for mixing on several threads.</summary>
    public const int Ranges = 32;

    public (int Lo, int Hi) Range(int r) => ((int)((long)Frames * r / Ranges), (int)((long)Frames * (r + 1) / Ranges));

    public int FrameAt(double beat) => (int)Math.Round(beat * SecondsPerBeat * Dsp.Rate) % Frames;

    /// <summary>
    /// Adds the frames of a sound starting at frame <paramref name="start"/> that fall in [lo, hi);
    /// what runs past the end of the loop lands at its start. Mono is panned with the two gains,
    /// interleaved stereo is added as it is. Mixing in ranges lets threads share one bus.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Add(int start, ReadOnlySpan<float> src, bool stereo, float gainL, float gainR, int lo, int hi)
    {
        int len = stereo ? src.Length / 2 : src.Length;
        if (len > Frames) throw new ArgumentException("a sound longer than the loop");
        for (int pass = 0; pass < 2; pass++)
        {
            int s0 = pass == 0 ? start : start - Frames;
            int a = Math.Max(lo, s0), b = Math.Min(hi, s0 + len);
            if (a >= b) continue;
            int off = a - s0, n = b - a;
            var dst = Buffer.AsSpan(2 * a, 2 * n);
            if (stereo)
            {
                var from = src.Slice(2 * off, 2 * n);
                for (int i = 0; i < from.Length; i++) dst[i] += from[i];
            }
            else
            {
                var from = src.Slice(off, n);
                for (int i = 0; i < from.Length; i++)
                {
                    dst[2 * i] += from[i] * gainL;
                    dst[2 * i + 1] += from[i] * gainR;
                }
            }
        }
    }

    /// <summary>Mixes another bus in, plus ping-pong echoes of it (odd taps swap sides); taps reach back round the loop.</summary>
    public void MixWithEcho(LoopBus src, double delayBeats, float feedback, int taps)
    {
        int d = Dsp.Samples(delayBeats * SecondsPerBeat);
        var shift = new int[taps + 1];
        var gain = new float[taps + 1];
        gain[0] = 1;
        for (int t = 1; t <= taps; t++) { shift[t] = (int)((long)d * t % Frames); gain[t] = gain[t - 1] * feedback; }
        // each frame reads only the source, so ranges of frames can go to different threads
        Parallel.For(0, Ranges, r =>
        {
            var (lo, hi) = Range(r);
            EchoRange(src.Buffer, lo, hi, shift, gain);
        });
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void EchoRange(float[] s, int lo, int hi, int[] shift, float[] gain)
    {
        var buf = Buffer;
        for (int f = lo; f < hi; f++)
        {
            float l = 0, r = 0;
            for (int t = 0; t < shift.Length; t++)
            {
                int from = f - shift[t];
                if (from < 0) from += Frames;
                float sl = s[2 * from], sr = s[2 * from + 1];
                if ((t & 1) == 1) (sl, sr) = (sr, sl);
                l += gain[t] * sl;
                r += gain[t] * sr;
            }
            buf[2 * f] += l;
            buf[2 * f + 1] += r;
        }
    }

    /// <summary>Gentle low-pass over both channels, run as if the bus repeated so the loop point gets no filter transient.</summary>
    public void LowPass(double hz)
    {
        Parallel.For(0, 2, c => Dsp.FilterCircular(Buffer, 2, c, Biquad.LowPass(hz)));
    }
}

/// <summary>Tiny text notation for tunes: "E5/2 G5/1 -/1" is note name (or '-' for a rest) and length in eighths.</summary>
internal static class Notation
{
    public readonly record struct Step(int? Midi, double Eighths);

    public static IEnumerable<Step> Parse(string text)
    {
        foreach (var token in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            int slash = token.IndexOf('/');
            if (slash < 0) throw new FormatException($"'{token}' has no length");
            double len = double.Parse(token.AsSpan(slash + 1), System.Globalization.CultureInfo.InvariantCulture);
            string pitch = token[..slash];
            yield return new Step(pitch == "-" ? null : Midi(pitch), len);
        }
    }

    /// <summary>"C4" is MIDI 60; '#' and 'b' after the letter raise and lower.</summary>
    public static int Midi(string name)
    {
        int pc = char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11,
            _ => throw new FormatException($"'{name}' is not a note"),
        };
        int i = 1;
        if (i < name.Length && name[i] == '#') { pc++; i++; }
        else if (i < name.Length && name[i] == 'b') { pc--; i++; }
        return 12 * (int.Parse(name.AsSpan(i), System.Globalization.CultureInfo.InvariantCulture) + 1) + pc;
    }

    /// <summary>Pitch classes of a chord symbol such as "C", "Am" or "G7".</summary>
    public static int[] Chord(string symbol)
    {
        int len = symbol.Length > 1 && symbol[1] is '#' or 'b' ? 2 : 1;
        int root = Midi(symbol[..len] + "0") % 12;
        string kind = symbol[len..];
        int[] steps = kind switch
        {
            "" => [0, 4, 7],
            "m" => [0, 3, 7],
            "7" => [0, 4, 7, 10],
            "sus4" => [0, 5, 7],
            _ => throw new FormatException($"unknown chord '{symbol}'"),
        };
        return steps.Select(s => (root + s) % 12).ToArray();
    }

    /// <summary>The chord tone with pitch class <paramref name="pc"/> placed in [low, low + 12).</summary>
    public static int Place(int pc, int low) => low + ((pc - low) % 12 + 12) % 12;
}
