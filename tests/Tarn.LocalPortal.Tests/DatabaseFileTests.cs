/*
 * Checks how the portal treats its SQLite file on disk: who may read it, what happens when it is
 * damaged, and which requests write to it. Each test makes its own TempFolder, starts a server on
 * a path inside it through the Portal helper, and then inspects the file system or a second
 * connection. The folder is declared before the portal, so the portal is disposed first and has
 * let go of the file when the folder is deleted.
 */
using Microsoft.Data.Sqlite;

namespace Tarn.LocalPortal.Tests;

public sealed class DatabaseFileTests
{
    [Fact]
    public async Task The_database_and_the_folder_it_makes_are_for_their_owner_alone()
    {
        // Unix file modes are not supported on Windows and reading them would throw, so there the
        // test ends without checking anything.
        if (OperatingSystem.IsWindows()) return;
        using var folder = new TempFolder();
        // The "made" folder does not exist yet, so the start has to create it and its mode can be
        // checked too.
        var path = Path.Combine(folder.Path, "made", "portal.db");
        await using (var portal = await Portal.StartAsync(Portal.Options(path)))
        {
            await portal.SessionAsync(Portal.PupilId, Portal.PupilPw);
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
            // Checked while the portal is still running, because SQLite normally removes the -wal
            // file when the last connection closes.
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path + "-wal"));
        }
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(Path.GetDirectoryName(path)!));

        // a file left world-readable by an older version is tightened
        File.SetUnixFileMode(path, File.GetUnixFileMode(path) | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        await using (await Portal.StartAsync(Portal.Options(path))) { }
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
    }

    [Theory]
    [InlineData("not a database")]
    [InlineData("SQLite format 3\0 then a torn header")]
    public async Task A_damaged_database_is_moved_aside_kept_and_replaced_with_a_fresh_one(string content)
    {
        using var folder = new TempFolder();
        var path = folder.File("portal.db");
        // The second case opens with the real 16-byte SQLite signature, so looking at the
        // signature alone would not expose the damage.
        await File.WriteAllTextAsync(path, content + new string('x', 8192));
        var told = new List<string>();
        var options = Portal.Options(path);
        options.OnDatabaseReplaced = told.Add;

        await using var portal = await Portal.StartAsync(options);
        Assert.Equal(1, (await portal.LoginAsync(Portal.PupilId, Portal.PupilPw)).Code());

        var line = Assert.Single(told);
        var kept = Assert.Single(Directory.GetFiles(folder.Path, "portal.db.corrupt-*"));
        Assert.Contains(kept, line);
        Assert.Contains("new empty database", line);
        Assert.StartsWith(content, await File.ReadAllTextAsync(kept));
    }

    [Fact]
    public async Task A_healthy_database_is_not_touched_at_start()
    {
        using var folder = new TempFolder();
        var path = folder.File("portal.db");
        var told = new List<string>();
        var options = Portal.Options(path);
        options.OnDatabaseReplaced = told.Add;
        await using (await Portal.StartAsync(options)) { }
        await using (await Portal.StartAsync(options)) { }
        Assert.Empty(told);
        Assert.Empty(Directory.GetFiles(folder.Path, "*.corrupt-*"));
    }

    [Fact]
    public async Task Looking_a_session_up_writes_nothing_to_the_database()
    {
        using var folder = new TempFolder();
        var path = folder.File("portal.db");
        await using var portal = await Portal.StartAsync(Portal.Options(path));
        var (uuid, _) = await portal.SessionAsync(Portal.PupilId, Portal.PupilPw);

        // One unpooled connection stays open for all the readings, since data_version values can
        // be compared only within the same connection.
        using var observer = new SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
        observer.Open();
        long before = DataVersion(observer);
        Assert.Equal(1, (await portal.UserInfoAsync(uuid)).Code());
        Assert.Equal(1, (await portal.PostAsync("game/get/prog/detail", ("uuid", uuid), ("gameId", "16"))).Code());
        Assert.Equal(before, DataVersion(observer));

        // the observer does see writes
        await portal.PostAsync("game/prog/detail/save", ("gameId", "16"), ("starData", "{}"), ("uuid", uuid));
        Assert.NotEqual(before, DataVersion(observer));
    }

    /// <summary>
    /// SQLite changes this value when another connection commits to the file, so an unchanged
    /// number means the portal wrote nothing in between.
    /// </summary>
    private static long DataVersion(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA data_version";
        return (long)command.ExecuteScalar()!;
    }
}
