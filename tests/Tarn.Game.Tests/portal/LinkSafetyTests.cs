/*
 * Checks how the portal link behaves under strain: time limit and retry pauses, the session
 * header, damaged star documents and secrets in logs. Tests that need a real portal use
 * PortalKit.StartAsync; those that need exact replies use StartWithPeerAsync and fill Replies
 * before logging in. The log test is the widest: it sends game and portal output to one writer,
 * plays through two sessions, shuts everything down and then searches the text for values read
 * from the database.
 */
using Microsoft.Extensions.Logging;
using Microsoft.Data.Sqlite;
using Tarn.Engine.Logging;
using Tarn.LocalPortal;

namespace Tarn.Game.Tests.Portal;

public sealed class LinkSafetyTests
{
    [Fact]
    public void Out_of_the_box_a_request_has_a_time_limit_and_retries_back_off()
    {
        var defaults = new PortalSettings();
        Assert.Equal(15, defaults.RequestTimeoutSeconds);
        using var kit = GameKit.Empty();
        Assert.True(NetworkManager.Configure(new PortalSettings { Origin = "https://portal.school.example" }));
        // The pause doubles from 1 second and stops at 30: attempt 5 gives 16, attempt 6 would
        // give 32 and is cut to 30. Attempt 60 shows that the cap still holds where plain doubling
        // would have become enormous.
        Assert.Equal([1f, 2f, 4f, 8f, 16f, 30f, 30f], new[] { 1, 2, 3, 4, 5, 6, 60 }.Select(NetworkManager.RetryDelay));
    }

    [Fact]
    public async Task A_portal_that_is_down_is_not_hammered_with_the_default_settings()
    {
        await using var p = await PortalKit.StartAsync();
        // Keeps the address but names no delays, so the default pauses apply for this test.
        Assert.True(NetworkManager.Configure(new PortalSettings { Origin = NetworkManager.serverUrl }));
        p.Server!.Misbehaviour = PortalMisbehaviour.Refuse;
        p.Kit.Host.Run(() => NetworkManager.Instance.StartRoutine(NetworkManager.GameConnect("game/over", null, null, null)));
        // The deadline is in engine time, the clock the retry pauses are measured on; the 30 below
        // only bounds the wait for it.
        float until = p.Kit.World.Clock.Time + 5f;
        Assert.True(p.Until(() => p.Kit.World.Clock.Time >= until, 30));

        // attempts at 0, 1 and 3 engine seconds; with no pause all 61 would be gone already
        Assert.InRange(p.Received("game/over").Count, 2, 4);
    }

    [Fact]
    public async Task A_level_report_carries_the_session_id_beside_its_unchanged_form()
    {
        await using var p = await PortalKit.StartWithPeerAsync();
        // The replies must be in place before LogInAndStartSession, which goes through login, user
        // info and star loading.
        p.Replies["game/login"] = """{"code":1,"data":{"uuid":"sess-1234-abcd"}}""";
        p.Replies["game/userInfo"] = """{"code":1,"data":{"userNo":7,"uuid":"sess-1234-abcd","isGuest":false}}""";
        p.Replies["game/get/prog/detail"] = """{"code":1,"data":{"progDetailContent":""}}""";
        p.LogInAndStartSession();
        p.Kit.Host.Run(() => NetworkManager.StageClear(0, 1, 3));
        Assert.True(p.Until(() => p.Peer!.Requests.Any(r => r.PathAndQuery == "/api/game/prog/save")));

        // Single also fails if the report was sent twice.
        var save = p.Peer!.Requests.Single(r => r.PathAndQuery == "/api/game/prog/save");
        Assert.Equal("sess-1234-abcd", save.Headers[NetworkManager.SessionHeader]);
        // The exact key list proves that the session id travels only in the header and that no
        // field was added, dropped or reordered.
        Assert.Equal(["userNo", "gameNo", "grade", "stageNum", "level"], p.PeerForms("game/prog/save").Single().Keys);
    }

    /// <summary>
    /// The three documents are a repeated grade, a repeated stage within one grade, and text cut
    /// off in the middle.
    /// </summary>
    [Theory]
    [InlineData("""{"grade1":{"stage1":[2,0,0,0,0]},"grade1":{"stage1":[1,0,0,0,0]}}""")]
    [InlineData("""{"grade1":{"stage1":[2,0,0,0,0],"stage1":[1]}}""")]
    [InlineData("""{"grade1":""")]
    public async Task An_unreadable_star_document_reads_as_empty_and_later_records_are_saved(string stored)
    {
        await using var p = await PortalKit.StartWithPeerAsync();
        p.Replies["game/login"] = """{"code":1,"data":{"uuid":"sess-1"}}""";
        // Built as a JsonObject because the star document is a string inside the reply; its quotes
        // must be escaped, or the reply itself would be broken instead of the document.
        p.Replies["game/get/prog/detail"] = new System.Text.Json.Nodes.JsonObject
        {
            ["code"] = 1,
            ["data"] = new System.Text.Json.Nodes.JsonObject { ["progDetailContent"] = stored },
        }.ToJsonString();
        p.Type(PortalKit.PupilId, PortalKit.PupilPw);
        p.PressLogin();
        Assert.True(p.Until(() => p.Stars.IsLoaded), "the unreadable document never counted as loaded");

        // Two of the stored texts hold a 2 in this slot, so 0 shows that nothing was taken over
        // from a document that failed part way.
        Assert.Equal(0, p.Stars.StarDatas[0, 0, 0]);
        p.Kit.Host.Run(() => p.Stars.CheckNewRecord(0, 0, 1, 3));
        Assert.True(p.Until(() => p.PeerForms("game/prog/detail/save").Count == 1));
        // Level index 1 with 3 stars fills the second slot, and nothing from the damaged document
        // is mixed into the new one.
        Assert.Equal("""{"grade1":{"stage1":[0,3,0,0,0]}}""", p.PeerForms("game/prog/detail/save")[0]["starData"]);
    }

    /// <summary>Writes every log line of the portal to a text writer.</summary>
    private sealed class WriterLogger(TextWriter writer) : ILoggerProvider, ILogger
    {
        /// <summary>
        /// One object serves as provider and as the logger of every category, so all lines end up
        /// in the same writer.
        /// </summary>
        public ILogger CreateLogger(string categoryName) => this;
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(Microsoft.Extensions.Logging.LogLevel logLevel) => true;

        public void Log<TState>(Microsoft.Extensions.Logging.LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            // Portal log calls can come from several threads, and the lock keeps their lines
            // whole. The exception is written out too, so a secret in its text would also be
            // found.
            lock (writer) writer.WriteLine($"{logLevel} {formatter(state, exception)} {exception}");
        }

        /// <summary>
        /// Left empty because the test owns the writer and still reads it after the portal has shut
        /// down.
        /// </summary>
        public void Dispose()
        {
        }
    }

    [Fact]
    public async Task No_password_hash_or_session_id_reaches_the_console_or_the_log_file()
    {
        var folder = Directory.CreateTempSubdirectory("tarn-log-").FullName;
        var console = new StringWriter();
        var consoleSink = new ConsoleLogSink(console);
        var fileSink = new FileLogSink(Path.Combine(folder, "logs", "tarn.log"));
        var database = Path.Combine(folder, "portal.db");
        var options = PortalKit.Options(database);
        // Trace level, and the same writer as the game's console sink, so the search covers the
        // most talkative output of both sides.
        options.ConfigureLogging = logging => logging.SetMinimumLevel(Microsoft.Extensions.Logging.LogLevel.Trace).AddProvider(new WriterLogger(console));
        var sessions = new List<string>();
        try
        {
            // This inner scope ends the kit before the database and the logs are read, so lines
            // written during shutdown are searched too.
            await using (var p = await PortalKit.StartAsync(options))
            {
                Log.AddSink(consoleSink);
                Log.AddSink(fileSink);
                try
                {
                    // a pupil plays a level and saves stars; then a guest logs in on the same machine
                    p.LogInAndStartSession();
                    sessions.Add(NetworkManager.uuid);
                    p.Kit.Host.Run(() => p.Stars.CheckNewRecord(0, 0, 0, 2));
                    p.Kit.Host.Run(() => NetworkManager.StageClear(0, 1, 1));
                    Assert.True(p.Until(() => p.Kit.LogSink.Contains("[송신 성공]") && p.Server!.GetProgress(PortalKit.PupilId).Count == 1));

                    // An accepted login leaves isLoginning true and hides the form. Both are
                    // undone by hand here, or the guest button would not start a second login.
                    NetworkManager.isLoginning = false;
                    p.Kit.Host.Run(() => p.Form.SceneObject.SetActive(true));
                    p.PressGuest();
                    // The uuid still holds the pupil's session at this point, so waiting for it to
                    // be non-empty would end at once; it has to differ from the first.
                    Assert.True(p.Until(() => NetworkManager.uuid != sessions[0]));
                    sessions.Add(NetworkManager.uuid);
                    p.Kit.Host.Run(NetworkManager.Login);
                    Assert.True(p.Until(() => p.Received("game/userInfo").Count == 2));
                    p.Settle();
                }
                finally
                {
                    // The sinks are registered on the static Log, so they must come off even when
                    // an assertion fails, or later tests would write into them. The file sink is
                    // disposed last, which closes the file before it is read below.
                    Log.RemoveSink(consoleSink);
                    Log.RemoveSink(fileSink);
                    fileSink.Dispose();
                }
            }

            var hashes = StoredHashes(database);
            var logFile = await File.ReadAllTextAsync(fileSink.Path);
            foreach (var (name, text) in new[] { ("console", console.ToString()), ("log file", logFile) })
            {
                // the logs say what happened, so a leak would have somewhere to show
                Assert.Contains("[Portal] POST game/login", text);
                Assert.Contains("uuid=***", text);
                // The comparison ignores case because the hashes are listed as upper-case hex,
                // while a log might print them in lower case.
                foreach (var secret in new[] { PortalKit.PupilPw, PortalKit.GuestPw }.Concat(sessions).Concat(hashes))
                    Assert.False(text.Contains(secret, StringComparison.OrdinalIgnoreCase), $"the {name} holds a secret: {secret[..4]}…");
            }
            // Two different ids confirm that the search covered both the pupil's and the guest's
            // session.
            Assert.Equal(2, sessions.Distinct().Count());
        }
        finally
        {
            // Pooled connections can keep the database file open, which would make deleting the
            // folder fail on Windows.
            SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>The stored hashes and salts as hex and base64, the ways a log line would show them.</summary>
    private static List<string> StoredHashes(string database)
    {
        // Read-only and unpooled, so looking at the accounts neither changes the database nor
        // leaves a handle on it.
        using var connection = new SqliteConnection($"Data Source={database};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT pw_hash, pw_salt FROM accounts";
        using var reader = command.ExecuteReader();
        var list = new List<string>();
        // Each account adds four strings: its hash and its salt, both as hex and as base64.
        while (reader.Read())
            foreach (var bytes in new[] { (byte[])reader[0], (byte[])reader[1] })
            {
                list.Add(Convert.ToHexString(bytes));
                list.Add(Convert.ToBase64String(bytes));
            }
        return list;
    }
}
