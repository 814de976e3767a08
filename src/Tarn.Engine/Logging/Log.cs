namespace Tarn.Engine.Logging;

public enum LogLevel { Info = 0, Warning = 1, Error = 2 }

public readonly record struct LogEntry(LogLevel Level, string Message, DateTime Time);

public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>The one engine log. Sinks are swapped atomically so any thread may write.</summary>
public static class Log
{
    private static ILogSink[] s_sinks = [];

    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public static void AddSink(ILogSink sink)
    {
        lock (typeof(Log)) s_sinks = [.. s_sinks, sink];
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (typeof(Log)) s_sinks = s_sinks.Where(s => s != sink).ToArray();
    }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel) return;
        var sinks = s_sinks;
        if (sinks.Length == 0) return;
        var entry = new LogEntry(level, message, TimeProvider.System.GetLocalNow().DateTime);
        foreach (var s in sinks)
        {
            try { s.Write(entry); }
            catch { /* a broken sink must not take the game down */ }
        }
    }
}

public sealed class ConsoleLogSink(TextWriter? writer = null) : ILogSink
{
    private readonly TextWriter _writer = writer ?? Console.Error;

    public void Write(in LogEntry e)
    {
        lock (_writer) _writer.WriteLine($"[{e.Time:HH:mm:ss.fff}] {Tag(e.Level)} {e.Message}");
    }

    internal static string Tag(LogLevel l) => l switch { LogLevel.Warning => "WARN ", LogLevel.Error => "ERROR", _ => "INFO " };
}

/// <summary>
/// Appends to a file, creating its folder; flushed per line so a crash keeps the tail. The log
/// tells what a pupil did, so it is for its owner alone: the folder made 0700, the file 0600.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private const UnixFileMode OwnerFolder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    private const UnixFileMode OwnerFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private readonly StreamWriter _writer;

    public FileLogSink(string path)
    {
        Path = path;
        var folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!;
        var options = new FileStreamOptions { Mode = FileMode.Append, Access = FileAccess.Write, Share = FileShare.ReadWrite };
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(folder);
        }
        else
        {
            if (!Directory.Exists(folder)) Directory.CreateDirectory(folder, OwnerFolder);
            options.UnixCreateMode = OwnerFile;
        }
        var stream = new FileStream(path, options);
        // a log made by an older version may still be world-readable
        if (!OperatingSystem.IsWindows() && File.GetUnixFileMode(path) != OwnerFile) File.SetUnixFileMode(path, OwnerFile);
        _writer = new StreamWriter(stream) { AutoFlush = true };
    }

    public string Path { get; }

    public void Write(in LogEntry e)
    {
        lock (_writer) _writer.WriteLine($"{e.Time:yyyy-MM-dd HH:mm:ss.fff} {ConsoleLogSink.Tag(e.Level)} {e.Message}");
    }

    public void Dispose()
    {
        lock (_writer) _writer.Dispose();
    }
}

/// <summary>Keeps every entry in memory; tests read what was logged.</summary>
public sealed class CapturingLogSink : ILogSink
{
    private readonly List<LogEntry> _entries = new();

    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (_entries) return _entries.ToArray(); }
    }

    public void Write(in LogEntry e)
    {
        lock (_entries) _entries.Add(e);
    }

    public void Clear()
    {
        lock (_entries) _entries.Clear();
    }

    public bool Contains(string text, LogLevel? level = null) =>
        Entries.Any(e => e.Message.Contains(text, StringComparison.Ordinal) && (level is null || e.Level == level));

    public int Count(string text) => Entries.Count(e => e.Message.Contains(text, StringComparison.Ordinal));
}
