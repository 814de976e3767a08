/*
 * Holds one sound's sample data with its rate and channel count, and derives frame count and
 * length in seconds from them. Create checks and copies the caller's samples, Silence builds a
 * mono buffer itself, and both end in the private constructor, which checks nothing. Nothing here
 * changes a clip afterwards, so many sources can play the same one.
 */
using Tarn.Engine.Core;

namespace Tarn.Engine.Audio;

/// <summary>Sound as float PCM samples (interleaved when stereo), shared by reference.</summary>
public sealed class AudioClip : ISharedAsset
{
    private readonly float[] _samples;

    private AudioClip(string name, float[] samples, int sampleRate, int channels)
    {
        Name = name;
        _samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
    }

    public string Name { get; }
    public int SampleRate { get; }
    public int Channels { get; }

    /// <summary>Interleaved samples in -1..1.</summary>
    public ReadOnlySpan<float> Samples => _samples;

    /// <summary>Samples per channel.</summary>
    public int Frames => _samples.Length / Channels;

    /// <summary>Seconds.</summary>
    public float Length => Frames / (float)SampleRate;

    public static AudioClip Create(string name, ReadOnlySpan<float> samples, int sampleRate, int channels = 1)
    {
        if (sampleRate < 1000 || sampleRate > 384_000) throw new ArgumentOutOfRangeException(nameof(sampleRate), $"A sample rate of {sampleRate} Hz is not supported.");
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "Clips are mono or stereo.");
        // Keeps Frames free of a remainder: 6 stereo samples make 3 frames, 5 are refused. An
        // empty span passes and gives a clip of length 0, which AudioSource.Step ends at once,
        // even when looping.
        if (samples.Length % channels != 0) throw new ArgumentException($"{samples.Length} samples do not split into {channels} channels.");
        return new AudioClip(name, samples.ToArray(), sampleRate, channels);
    }

    /// <summary>A clip of silence, handy as a stand-in in tests and for timing.</summary>
    public static AudioClip Silence(string name, float seconds, int sampleRate = 22050) =>
        new(name, new float[Math.Max(1, (int)MathF.Round(seconds * sampleRate))], sampleRate, 1);

    public override string ToString() => $"AudioClip({Name}, {Length:0.###}s, {SampleRate} Hz, {Channels} ch)";
}
