using System.Collections.Concurrent;
using Tarn.Engine.Audio;

namespace Tarn;

/// <summary>
/// The synthesised sounds as engine clips. Each is rendered once per process and shared (clips never
/// change); the two music tracks are warmed on a worker thread at boot so the lobby does not stall.
/// </summary>
public static class GameAudio
{
    private static readonly ConcurrentDictionary<string, Lazy<AudioClip?>> s_clips = new(StringComparer.Ordinal);

    public static AudioClip? Make(string name) =>
        s_clips.GetOrAdd(name, static n => new Lazy<AudioClip?>(() => Render(n), LazyThreadSafetyMode.ExecutionAndPublication)).Value;

    /// <summary>Starts rendering the music in the background; later requests wait for it or find it done. The task ends when both tracks are made.</summary>
    public static Task WarmUpMusic() => Task.WhenAll(new[] { EmBase.MainBGMSoundFileName, EmBase.StageBGMSoundFileName }.Select(Warm));

    /// <summary>True when the sound is made; otherwise starts making it in the background (once) and is false.</summary>
    public static bool IsReady(string name)
    {
        var lazy = s_clips.GetOrAdd(name, static n => new Lazy<AudioClip?>(() => Render(n), LazyThreadSafetyMode.ExecutionAndPublication));
        // a render that failed counts as ready: loading it then reports the failure instead of waiting for ever
        return lazy.IsValueCreated || Warm(name).IsCompleted;
    }

    private static readonly ConcurrentDictionary<string, Task> s_warming = new(StringComparer.Ordinal);

    // The music's synthesis (its notes rendered with Parallel.For, which schedules on the scheduler its
    // task runs on) gets one core fewer than the machine has, so the frames of the splash and the
    // lobby's build on the main thread are not starved on a machine with few cores.
    private static readonly TaskScheduler s_synthesis =
        new ConcurrentExclusiveSchedulerPair(TaskScheduler.Default, Math.Max(1, Environment.ProcessorCount - 1)).ConcurrentScheduler;

    private static Task Warm(string name) => s_warming.GetOrAdd(name, static n =>
    {
        var task = Task.Factory.StartNew(() => Make(n), CancellationToken.None, TaskCreationOptions.DenyChildAttach, s_synthesis);
        task.Forget($"Rendering {n}");
        return task;
    });

    private static AudioClip? Render(string name)
    {
        var clip = GameSounds.Create(name);
        if (clip is null) return null;
        return AudioClip.Create(clip.Name, clip.Samples, clip.SampleRate, clip.Channels);
    }
}
