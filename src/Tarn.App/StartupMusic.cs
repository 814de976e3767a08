using Tarn.Engine.Core;
using Tarn.Engine.Logging;
using Tarn.Engine.Timing;

namespace Tarn.App;

/// <summary>
/// Starts making the music on worker threads once the lobby's template is built (by the splash during
/// its hold, or by the boot when there is no splash), so the synthesis does not take the cores the
/// first frames and that build need; once both tracks are made, gives their garbage back.
/// A track asked for earlier is made at once (its readiness check starts it).
/// </summary>
public sealed class StartupMusic : Behaviour
{
    /// <summary>True once the music's synthesis has been started.</summary>
    public bool Started { get; private set; }

    /// <summary>The synthesis of both tracks and the collection after it; null until started.</summary>
    public Task? Made { get; private set; }

    public static StartupMusic Attach()
    {
        var host = new SceneObject("StartupMusic");
        host.KeepAcrossSceneLoads();
        return host.AddComponent<StartupMusic>();
    }

    protected override void OnUpdate()
    {
        if (Started || World is null || !World.Resources.IsBuilt(RootTemplate.Path)) return;
        Started = true;
        Made = GameAudio.WarmUpMusic().ContinueWith(_ => ReturnStartUpGarbage(), TaskScheduler.Default);
        Made.Forget("Returning start-up memory");
        EngineObject.Destroy(SceneObject);
    }

    // Making the music leaves a few hundred MB of freed buffers that the collector keeps committed;
    // one aggressive collection, once, gives them back (it pauses the game for a few tens of ms).
    private static void ReturnStartUpGarbage()
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        long before = Environment.WorkingSet;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        Log.Info($"[Memory] Start-up garbage returned in {clock.Elapsed.TotalMilliseconds:0} ms, {StartupProbe.SinceStart():0} ms after start: " +
                 $"RSS {before / (1024 * 1024)} -> {Environment.WorkingSet / (1024 * 1024)} MB");
    }
}
