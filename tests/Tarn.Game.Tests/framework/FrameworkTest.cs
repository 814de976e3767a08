using Tarn.Engine.Core;
using Tarn.Engine.Hosting;
using Tarn.Engine.Logging;

namespace Tarn.Game.Tests.Framework;

/// <summary>
/// A fresh headless world per test with the log captured. The bus is static, so per-target
/// tables are cleared and the global names a test used are removed afterwards.
/// </summary>
public abstract class FrameworkTest : IDisposable
{
    private readonly List<string> _globalNames = new();

    protected FrameworkTest(float frameTime = 0.1f)
    {
        Log = new CapturingLogSink();
        Tarn.Engine.Logging.Log.AddSink(Log);
        Host = new HeadlessHost(new World(), frameTime);
        KEventHandler.ClearTable();
    }

    protected HeadlessHost Host { get; }
    protected World World => Host.World;
    protected CapturingLogSink Log { get; }

    /// <summary>A global event name of this test, removed when it ends.</summary>
    protected string Global(string name)
    {
        string full = GetType().Name + "." + name;
        _globalNames.Add(full);
        return full;
    }

    protected static SceneObject NewObject(string name = "Object") => new(name);

    protected IEnumerable<LogEntry> Errors => Log.Entries.Where(e => e.Level == LogLevel.Error);

    public void Dispose()
    {
        foreach (var n in _globalNames) KEventHandler.UnregisterEvent(n);
        KEventHandler.ClearTable();
        Tarn.Engine.Logging.Log.RemoveSink(Log);
        GC.SuppressFinalize(this);
    }
}
