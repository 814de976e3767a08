using System.Runtime.CompilerServices;

namespace Tarn;

/// <summary>
/// Level rules shared by every clip, so nothing clips and effects sit at about the music's loudness:
/// music is scaled to an average RMS of <see cref="MusicRmsDb"/>; an effect is scaled so its loudest
/// 100 ms (roughly how long the ear sums a short sound) reaches <see cref="EffectLoudnessDb"/>
/// plus its own trim; and no clip ever peaks above <see cref="PeakCeilingDb"/>.
/// </summary>
public static class Loudness
{
    public const double PeakCeilingDb = -1;
    public const double MusicRmsDb = -18;
    public const double EffectLoudnessDb = -16;
    public const double WindowSeconds = 0.1;

    private static float Ceiling => Dsp.Db(PeakCeilingDb);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Peak(ReadOnlySpan<float> s)
    {
        float p = 0;
        foreach (float x in s) p = Math.Max(p, Math.Abs(x));
        return p;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static double Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (float x in s) sum += (double)x * x;
        return s.Length == 0 ? 0 : Math.Sqrt(sum / s.Length);
    }

    public static double ToDb(double amplitude) => 20 * Math.Log10(Math.Max(amplitude, 1e-12));

    /// <summary>Highest RMS over any 100 ms stretch (all channels together); a clip shorter than that counts as padded with silence.</summary>
    public static double LoudestWindowRms(float[] samples, int channels, int sampleRate)
    {
        int frames = samples.Length / channels;
        int w = (int)Math.Round(WindowSeconds * sampleRate);
        var energy = new double[frames];
        for (int f = 0; f < frames; f++)
            for (int c = 0; c < channels; c++) energy[f] += (double)samples[f * channels + c] * samples[f * channels + c];
        double sum = 0, best = 0;
        for (int f = 0; f < frames; f++)
        {
            sum += energy[f];
            if (f >= w) sum -= energy[f - w];
            best = Math.Max(best, sum);
        }
        return Math.Sqrt(Math.Max(best, 0) / (w * channels));
    }

    internal static void NormaliseMusic(float[] s)
    {
        Scale(s, (float)(Dsp.Db(MusicRmsDb) / Math.Max(Rms(s), 1e-9)));
        SoftLimit(s);
    }

    internal static void NormaliseEffect(float[] s, int channels, double trimDb)
    {
        double loud = LoudestWindowRms(s, channels, Dsp.Rate);
        float gain = (float)(Dsp.Db(EffectLoudnessDb + trimDb) / Math.Max(loud, 1e-9));
        gain = Math.Min(gain, Ceiling / Math.Max(Peak(s), 1e-9f));
        Scale(s, gain);
        // float rounding may leave a hair above the ceiling
        SoftLimit(s);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Scale(float[] s, float g)
    {
        for (int i = 0; i < s.Length; i++) s[i] *= g;
    }

    /// <summary>Rounds off only the rare peaks above -4 dBFS so the ceiling holds; sample-wise, so a loop stays seamless.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void SoftLimit(float[] s)
    {
        float c = Ceiling, knee = Dsp.Db(-4), room = c - knee;
        for (int i = 0; i < s.Length; i++)
        {
            float a = Math.Abs(s[i]);
            if (a <= knee) continue;
            float y = knee + room * MathF.Tanh((a - knee) / room);
            s[i] = MathF.CopySign(Math.Min(y, c), s[i]);
        }
    }
}
