namespace Tarn;

/// <summary>
/// A rendered sound: float PCM in [-1, 1], frames interleaved when stereo.
/// Everything in <see cref="GameSounds"/> is 44100 Hz; music is stereo, effects are mono.
/// </summary>
public sealed class SynthClip
{
    public SynthClip(string name, int sampleRate, int channels, float[] samples)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), "mono or stereo only");
        ArgumentNullException.ThrowIfNull(samples);
        if (samples.Length % channels != 0) throw new ArgumentException("sample count is not a whole number of frames", nameof(samples));
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        Samples = samples;
    }

    public string Name { get; }
    public int SampleRate { get; }
    public int Channels { get; }

    /// <summary>Interleaved samples (L, R, L, R, ... when stereo).</summary>
    public float[] Samples { get; }

    public int FrameCount => Samples.Length / Channels;
    public float LengthSeconds => (float)FrameCount / SampleRate;
}
