/*
 * Runs the portal against a SQLite file or in memory and checks what outlives a restart and how
 * passwords are kept. The file tests work in two phases: a portal started on a path handles
 * requests, then it is disposed, and only then is the same path opened again by a second portal or
 * by the read-only helpers at the bottom. Those helpers query the tables directly, so the checks
 * do not depend on the portal's own reading code. The request record is checked through the
 * running server instead.
 */
using System.Security.Cryptography;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Tarn.LocalPortal.Tests;

public sealed class StorageTests
{
    [Fact]
    public async Task Data_survives_a_restart_on_the_same_file_and_seeds_are_not_replaced()
    {
        // Declared before the portals, so it is disposed last, once both of them have let go of
        // the database file.
        using var folder = new TempFolder();
        var path = folder.File("portal.db");
        string uuid, userNo;
        // This block must end before the second start. Whatever the next portal then knows can
        // only have come from the file, not from memory.
        await using (var portal = await Portal.StartAsync(Portal.Options(path)))
        {
            (uuid, userNo) = await portal.SessionAsync(Portal.PupilId, Portal.PupilPw);
            await portal.PostAsync("game/prog/save", ("userNo", userNo), ("gameNo", "16"), ("grade", "0"), ("stageNum", "4"), ("level", "3"));
            await portal.PostAsync("game/prog/detail/save", ("gameId", "16"), ("starData", """{"grade1":{"stage4":[0,0,2,0,0]}}"""), ("uuid", uuid));
            await portal.PostAsync("game/over", ("userNo", userNo), ("gameNo", "16"), ("uuid", uuid));
        }

        // Same path, but the options now carry another password for the first pupil. This shows
        // whether seeding overwrites an account that already exists.
        var changed = Portal.Options(path);
        changed.Pupils[0].Password = "a-new-password";
        await using (var portal = await Portal.StartAsync(changed))
        {
            var info = await portal.UserInfoAsync(uuid);
            Assert.Equal(1, info.Code());
            // GetRawText compares the JSON token as written, so a number matches the digits held
            // in userNo, while a quoted string would not.
            Assert.Equal(userNo, info.GetProperty("data").GetProperty("userNo").GetRawText());
            Assert.Equal(4, info.GetProperty("lastStage").GetInt32());
            Assert.Equal(3, info.GetProperty("lastLevel").GetInt32());
            var stars = await portal.PostAsync("game/get/prog/detail", ("uuid", uuid), ("gameId", "16"));
            Assert.Equal("""{"grade1":{"stage4":[0,0,2,0,0]}}""", stars.GetProperty("data").GetProperty("progDetailContent").GetString());
            // One game/over post was made before the restart, so exactly one report must be
            // counted after it.
            Assert.Equal(1, portal.Server.CountPlayReports(Portal.PupilId));
            // the stored account stays as it was
            Assert.Equal(1, (await portal.LoginAsync(Portal.PupilId, Portal.PupilPw)).Code());
            Assert.Equal(-1, (await portal.LoginAsync(Portal.PupilId, "a-new-password")).Code());
        }

        // Seeding has run twice on this file by now. Still finding four accounts proves the second
        // run added no duplicates.
        Assert.Equal(4, CountAccounts(path));
    }

    [Fact]
    public async Task An_in_memory_portal_starts_empty_every_time()
    {
        string uuid;
        await using (var portal = await Portal.StartAsync())
            (uuid, _) = await portal.SessionAsync(Portal.PupilId, Portal.PupilPw);

        // The first portal is already disposed here. Its uuid must mean nothing to the new one,
        // hence code -1.
        await using var fresh = await Portal.StartAsync();
        Assert.Equal(-1, (await fresh.UserInfoAsync(uuid)).Code());
    }

    [Fact]
    public async Task Passwords_are_stored_only_as_salted_pbkdf2_hashes()
    {
        using var folder = new TempFolder();
        var path = folder.File("portal.db");
        var options = Portal.Options(path);
        // Puts the default iteration count of LocalPortalOptions in place of whatever the test
        // helper chose, so the 100,000 minimum below is checked against the real default.
        options.PasswordIterations = new LocalPortalOptions().PasswordIterations;
        // two accounts with one password must still get different hashes
        options.Pupils[1].Password = Portal.PupilPw;
        await using (var portal = await Portal.StartAsync(options))
            Assert.Equal(1, (await portal.LoginAsync(Portal.PupilId, Portal.PupilPw)).Code());

        // The raw bytes are searched as well as the rows, because text left in the file outside
        // any current row would not show up in a query.
        var file = Encoding.UTF8.GetString(File.ReadAllBytes(path));
        var rows = ReadPasswordRows(path);
        var everyText = ReadAllTexts(path);
        var passwords = new[] { Portal.PupilPw, Portal.GuestPw, Portal.DisabledPw };

        Assert.All(passwords, pw => Assert.DoesNotContain(pw, file));
        Assert.All(passwords, pw => Assert.DoesNotContain(everyText, text => text.Contains(pw, StringComparison.Ordinal)));
        var pupil = rows[Portal.PupilId];
        Assert.True(pupil.Iterations >= 100_000);
        // Recomputing the hash pins the stored format: PBKDF2 with SHA-256 over the UTF-8
        // password, using the row's own salt, iteration count and hash length. Changing any of
        // these in the portal fails here.
        Assert.Equal(pupil.Hash, Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(Portal.PupilPw), pupil.Salt, pupil.Iterations, HashAlgorithmName.SHA256, pupil.Hash.Length));
        Assert.NotEqual(pupil.Salt, rows[Portal.OtherId].Salt);
        Assert.NotEqual(pupil.Hash, rows[Portal.OtherId].Hash);
    }

    [Fact]
    public async Task The_request_record_never_holds_a_password()
    {
        await using var portal = await Portal.StartAsync();

        await portal.LoginAsync(Portal.PupilId, Portal.PupilPw);

        // Single also requires that the login is the only request recorded, so nothing may be
        // logged during the start.
        var login = Assert.Single(portal.Server.ReceivedRequests);
        // Key order matters, because the next check takes loginId by its index. The loginPw key
        // itself stays in the record; only its value must not contain the password.
        Assert.Equal(["gameNo", "loginId", "loginPw"], login.Fields.Select(f => f.Key));
        Assert.Equal(Portal.PupilId, login.Fields[1].Value);
        Assert.DoesNotContain(login.Fields, f => f.Value.Contains(Portal.PupilPw, StringComparison.Ordinal));
    }

    /// <summary>
    /// Read-only mode makes a missing file an error instead of creating an empty database. With
    /// pooling off, disposing the connection really closes the file. The caller owns the
    /// connection.
    /// </summary>
    private static SqliteConnection Open(string path)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        connection.Open();
        return connection;
    }

    private static int CountAccounts(string path)
    {
        using var connection = Open(path);
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT COUNT(*) FROM accounts";
        return Convert.ToInt32(command.ExecuteScalar());
    }

    /// <summary>
    /// Keyed by login id. The casts expect both columns to be non-null blobs and throw otherwise,
    /// so a password column holding text fails the test.
    /// </summary>
    private static Dictionary<string, (byte[] Salt, byte[] Hash, int Iterations)> ReadPasswordRows(string path)
    {
        using var connection = Open(path);
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT login_id, pw_salt, pw_hash, pw_iterations FROM accounts";
        using var reader = command.ExecuteReader();
        var rows = new Dictionary<string, (byte[], byte[], int)>();
        while (reader.Read())
            rows[reader.GetString(0)] = ((byte[])reader[1], (byte[])reader[2], reader.GetInt32(3));
        return rows;
    }

    /// <summary>Every value of every table, blobs read as UTF-8.</summary>
    private static List<string> ReadAllTexts(string path)
    {
        using var connection = Open(path);
        var tables = new List<string>();
        using (var list = connection.CreateCommand())
        {
            // Table names are read from the schema, so a table added later is searched without
            // changing this helper.
            list.CommandText = "SELECT name FROM sqlite_master WHERE type = 'table'";
            using var reader = list.ExecuteReader();
            while (reader.Read())
                tables.Add(reader.GetString(0));
        }

        var texts = new List<string>();
        foreach (var table in tables)
        {
            using var select = connection.CreateCommand();
            // A table name cannot be passed as a parameter, so it is quoted into the statement.
            select.CommandText = $"SELECT * FROM \"{table}\"";
            using var reader = select.ExecuteReader();
            while (reader.Read())
                for (var i = 0; i < reader.FieldCount; i++)
                    texts.Add(reader.GetValue(i) switch
                    {
                        byte[] blob => Encoding.UTF8.GetString(blob),
                        var value => Convert.ToString(value) ?? "",
                    });
        }
        // Guards against an empty pass: with no tables listed, the search for passwords would find
        // nothing and succeed.
        Assert.Contains("accounts", tables);
        return texts;
    }
}
