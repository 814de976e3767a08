using Tarn.Engine.Hosting;
using Tarn.Engine.Logging;

namespace Tarn.Game.Tests;

/// <summary>Fresh world and game state for each test, and the engine log captured.</summary>
public sealed class GameKit : IDisposable
{
    public CapturingLogSink LogSink { get; } = new();
    public HeadlessHost Host { get; }
    public World World => Host.World;

    internal GameKit(HeadlessHost host)
    {
        Host = host;
        Log.AddSink(LogSink);
    }

    /// <summary>Every process-wide value of the game back to a fresh run's (the game's own list).</summary>
    public static void ResetStatics() => EmStaticState.ResetAll();

    /// <summary>An empty world.</summary>
    public static GameKit Empty(float frameTime = 1f / 60f)
    {
        ResetStatics();
        return new GameKit(new HeadlessHost(new World(), frameTime));
    }

    /// <summary>A world booted from the real root template.</summary>
    public static GameKit Booted(float frameTime = 1f / 60f)
    {
        ResetStatics();
        return new GameKit(HeadlessHost.Start(GameBoot.Boot, frameTime));
    }

    public void Dispose() => Log.RemoveSink(LogSink);
}
