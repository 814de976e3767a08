using Tarn.Engine.Core;

namespace Tarn.Engine.Audio;

/// <summary>Sound as 16-bit PCM samples (interleaved when stereo), shared by reference.</summary>
public sealed class AudioClip : ISharedAsset
{
    // 16-bit PCM, as a sound file holds it: half the memory of floats (the two music tracks are a
    // minute of stereo each), and a sound device plays no more than that
    private readonly short[] _pcm;

    private AudioClip(string name, short[] pcm, int sampleRate, int channels)
    {
        Name = name;
        _pcm = pcm;
        SampleRate = sampleRate;
        Channels = channels;
    }

    public string Name { get; }
    public int SampleRate { get; }
    public int Channels { get; }

    /// <summary>Interleaved 16-bit samples; the clip never changes, so backends keep this instead of a copy.</summary>
    public ReadOnlyMemory<short> Pcm => _pcm;

    /// <summary>Samples per channel.</summary>
    public int Frames => _pcm.Length / Channels;

    /// <summary>Seconds.</summary>
    public float Length => Frames / (float)SampleRate;

    /// <summary>A clip from interleaved samples in -1..1 (beyond that they are clipped).</summary>
    public static AudioClip Create(string name, ReadOnlySpan<float> samples, int sampleRate, int channels = 1)
    {
        if (sampleRate < 1000 || sampleRate > 384_000) throw new ArgumentOutOfRangeException(nameof(sampleRate), $"A sample rate of {sampleRate} Hz is not supported.");
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "Clips are mono or stereo.");
        if (samples.Length % channels != 0) throw new ArgumentException($"{samples.Length} samples do not split into {channels} channels.");
        var pcm = new short[samples.Length];
        for (int i = 0; i < pcm.Length; i++) pcm[i] = ToPcm(samples[i]);
        return new AudioClip(name, pcm, sampleRate, channels);
    }

    /// <summary>One sample in -1..1 as 16-bit PCM, rounded to the nearest step; NaN is silence.</summary>
    public static short ToPcm(float sample) =>
        float.IsNaN(sample) ? (short)0 : (short)MathF.Round(Math.Clamp(sample, -1f, 1f) * short.MaxValue);

    /// <summary>A clip of silence, handy as a stand-in in tests and for timing.</summary>
    public static AudioClip Silence(string name, float seconds, int sampleRate = 22050) =>
        new(name, new short[Math.Max(1, (int)MathF.Round(seconds * sampleRate))], sampleRate, 1);

    public override string ToString() => $"AudioClip({Name}, {Length:0.###}s, {SampleRate} Hz, {Channels} ch)";
}
