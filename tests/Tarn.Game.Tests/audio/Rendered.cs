/*
 * Renders clips on first request and keeps them in a static dictionary, with helpers to split out
 * a channel and convert amplitude to decibels.
 */
namespace Tarn.Game.Tests.audio;

/// <summary>Each catalogue sound rendered once for the whole test run; the music takes a moment.</summary>
internal static class Rendered
{
    private static readonly Dictionary<string, SynthClip> Clips = [];

    public static SynthClip Get(string name)
    {
        // The lock is held while rendering, so parallel tests wait instead of rendering the same
        // clip twice. Callers share the stored clip and must not change its samples.
        lock (Clips)
        {
            if (!Clips.TryGetValue(name, out var clip))
                Clips[name] = clip = GameSounds.Create(name) ?? throw new InvalidOperationException($"no sound '{name}'");
            return clip;
        }
    }

    public static float[] Channel(SynthClip clip, int channel)
    {
        var x = new float[clip.FrameCount];
        for (int f = 0; f < x.Length; f++) x[f] = clip.Samples[f * clip.Channels + channel];
        return x;
    }

    /// <summary>
    /// The floor keeps silence finite, at -240 dB. An amplitude of 1 gives 0 and 0.5 about -6.
    /// </summary>
    public static double Db(double amplitude) => 20 * Math.Log10(Math.Max(amplitude, 1e-12));
}
