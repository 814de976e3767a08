/*
 * Connects the engine's global log to the console and a file for as long as the instance lives.
 * Start sets the level and adds the sinks; Dispose takes the same sinks out again, so the owner
 * must keep the instance until logging ends.
 */
using Microsoft.Extensions.Configuration;
using Tarn.Engine.Hosting;
using Tarn.Engine.Logging;

namespace Tarn.App;

/// <summary>Console and file sinks for the engine log, at the level the settings ask for.</summary>
public sealed class AppLogging : IDisposable
{
    private readonly ConsoleLogSink _console = new();
    private readonly FileLogSink? _file;

    private AppLogging(IConfiguration settings)
    {
        Log.MinimumLevel = Enum.TryParse<LogLevel>(settings["Log:Level"], ignoreCase: true, out var lvl) ? lvl : LogLevel.Info;
        Log.AddSink(_console);
        // The console sink is already added, so the warning below has somewhere to go; _file then
        // stays null and Dispose skips it.
        try
        {
            var path = settings["Log:File"];
            if (string.IsNullOrWhiteSpace(path)) path = Path.Combine(SettingsLoader.UserDataFolder(), "logs", "tarn.log");
            _file = new FileLogSink(path);
            Log.AddSink(_file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The log file could not be opened, logging to the console only: {ex.Message}");
        }
    }

    public static AppLogging Start(IConfiguration settings) => new(settings);

    public void Dispose()
    {
        Log.RemoveSink(_console);
        if (_file is not null)
        {
            // Removed before it is disposed, so the log no longer holds a closed sink.
            Log.RemoveSink(_file);
            _file.Dispose();
        }
    }
}
