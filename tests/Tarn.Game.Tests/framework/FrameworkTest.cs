using Tarn.Engine.Core;
using Tarn.Engine.Hosting;
using Tarn.Engine.Logging;

namespace Tarn.Game.Tests.Framework;

/// <summary>
/// A fresh headless world per test with the log captured; the game's static state (the bus
/// included) starts fresh through the game's own reset.
/// </summary>
public abstract class FrameworkTest : IDisposable
{
    protected FrameworkTest(float frameTime = 0.1f)
    {
        Log = new CapturingLogSink();
        Tarn.Engine.Logging.Log.AddSink(Log);
        GameKit.ResetStatics();
        Host = new HeadlessHost(new World(), frameTime);
    }

    protected HeadlessHost Host { get; }
    protected World World => Host.World;
    protected CapturingLogSink Log { get; }

    /// <summary>A global event name of this test.</summary>
    protected string Global(string name) => GetType().Name + "." + name;

    protected static SceneObject NewObject(string name = "Object") => new(name);

    protected IEnumerable<LogEntry> Errors => Log.Entries.Where(e => e.Level == LogLevel.Error);

    public void Dispose()
    {
        Tarn.Engine.Logging.Log.RemoveSink(Log);
        GC.SuppressFinalize(this);
    }
}
