/*
 * Checks how the engine runs without a window: layered settings, log sinks and a host that
 * advances a world frame by frame. The settings and logging tests change process-wide state
 * (environment variables, the sink list and the minimum level), so they undo it in finally blocks.
 * The host tests give each world a fixed frame time, so engine time follows directly from the
 * number of frames run.
 */
using Tarn.Engine.Core;
using Tarn.Engine.Hosting;
using Tarn.Engine.Logging;

namespace Tarn.Engine.Tests;

public class HostingTests
{
    [Fact]
    public void SettingsComeFromFileThenEnvironmentThenCommandLine()
    {
        var dir = Directory.CreateTempSubdirectory("tarn-settings");
        try
        {
            File.WriteAllText(Path.Combine(dir.FullName, "appsettings.json"),
                """{ "Window": { "Width": 800, "Height": 600 }, "Sound": { "Volume": 0.5 } }""");
            // The double underscore stands for the colon in a settings key, so this overrides
            // Window:Height. Volume is set in all three sources, which lets one load prove the
            // full order: 0.5, then 0.25, then 0.75.
            Environment.SetEnvironmentVariable("TARN_Window__Height", "700");
            Environment.SetEnvironmentVariable("TARN_Sound__Volume", "0.25");
            var cfg = SettingsLoader.Load(["--Sound:Volume=0.75"], dir.FullName);
            Assert.Equal("800", cfg["Window:Width"]);
            Assert.Equal("700", cfg["Window:Height"]);
            Assert.Equal("0.75", cfg["Sound:Volume"]);
        }
        finally
        {
            Environment.SetEnvironmentVariable("TARN_Window__Height", null);
            Environment.SetEnvironmentVariable("TARN_Sound__Volume", null);
            dir.Delete(true);
        }
    }

    [Fact]
    public void LogLevelsReachEverySinkAndTheMinimumFilters()
    {
        var file = Path.Combine(Path.GetTempPath(), $"tarn-log-{Guid.NewGuid():N}", "game.log");
        var capture = new CapturingLogSink();
        using var fileSink = new FileLogSink(file);
        Log.AddSink(capture);
        Log.AddSink(fileSink);
        var before = Log.MinimumLevel;
        try
        {
            Log.Info("hello");
            Log.Warning("careful");
            Log.MinimumLevel = LogLevel.Error;
            Log.Info("hidden");
            Log.Error("broken");
        }
        finally
        {
            Log.MinimumLevel = before;
            Log.RemoveSink(capture);
            Log.RemoveSink(fileSink);
        }
        Assert.Equal([LogLevel.Info, LogLevel.Warning, LogLevel.Error], capture.Entries.Select(e => e.Level));
        // The sink is still open here, so this read passes only if the written lines have already
        // reached the file.
        var lines = File.ReadAllLines(file);
        Assert.Equal(3, lines.Length);
        Assert.Contains("WARN", lines[1]);
        Assert.EndsWith("broken", lines[2]);
        Assert.DoesNotContain(lines, l => l.Contains("hidden"));
    }

    [Fact]
    public void RunUntilStopsWhenTheConditionHoldsOrTheEngineTimeRunsOut()
    {
        var host = new HeadlessHost(new World(), 0.5f);
        Assert.True(host.RunUntil(() => host.World.Clock.Time >= 2f, 10f));
        Assert.Equal(2f, host.World.Clock.Time, 3);
        // The condition never holds, so the 1 second budget ends the run after two 0.5 second
        // frames, moving time from 2 to 3.
        Assert.False(host.RunUntil(() => false, 1f));
        Assert.Equal(3f, host.World.Clock.Time, 3);
        host.StepSeconds(1.2f);
        Assert.Equal(4.5f, host.World.Clock.Time, 3); // whole frames, at least the time asked
    }

    [Fact]
    public void QuittingStopsTheHost()
    {
        var host = new HeadlessHost(new World(), 0.1f);
        host.Step(2);
        host.World.Quit();
        host.Step(5);
        Assert.Equal(2, host.FramesRun);
    }
}
