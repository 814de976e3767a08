/*
 * Checks on Unix systems that a file sink keeps its log, and the folder it creates for it,
 * accessible to the owner only. The sink is opened twice on one path, the second time after the
 * permissions were widened.
 */
using Tarn.Engine.Logging;

namespace Tarn.Engine.Tests;

public sealed class LogFileTests
{
    private const UnixFileMode OwnerFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode OwnerFolder = OwnerFile | UnixFileMode.UserExecute;

    [Fact]
    public void The_log_file_and_the_folder_made_for_it_are_for_their_owner_alone()
    {
        // Unix file modes are not supported on Windows, where the calls below would throw.
        if (OperatingSystem.IsWindows()) return;
        var root = Directory.CreateTempSubdirectory("tarn-logfile-").FullName;
        try
        {
            var file = Path.Combine(root, "logs", "tarn.log");
            using (var sink = new FileLogSink(file)) sink.Write(new LogEntry(LogLevel.Info, "first", DateTime.Now));
            Assert.Equal(OwnerFile, File.GetUnixFileMode(file));
            Assert.Equal(OwnerFolder, File.GetUnixFileMode(Path.GetDirectoryName(file)!));

            // a log left world-readable by an older version is tightened when it is opened again
            File.SetUnixFileMode(file, OwnerFile | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
            using (var sink = new FileLogSink(file)) sink.Write(new LogEntry(LogLevel.Info, "second", DateTime.Now));
            Assert.Equal(OwnerFile, File.GetUnixFileMode(file));
            // Two lines show that reopening appends and does not truncate the earlier log.
            Assert.Equal(2, File.ReadAllLines(file).Length);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
