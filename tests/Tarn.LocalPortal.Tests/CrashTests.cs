/*
 * Starts the portal as a separate process, kills it while several pupils are saving, and checks
 * that each save it had acknowledged is still there. The test keeps its own tally of successful
 * replies during the burst. A second process then opens the same database on the same port, and
 * the tally is compared with what that process returns and with the tables read directly through
 * SQLite. Stored values may exceed the tally but must not fall below it, because a save can be
 * written just before the kill cuts off its reply.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace Tarn.LocalPortal.Tests;

/// <summary>The stand-alone portal as its own process, killed outright in the middle of a burst of saves.</summary>
public sealed class CrashTests
{
    // the shipped settings' pupils
    private static readonly (string Id, string Pw)[] Pupils = [("pupil1", "fire-safety-1"), ("pupil2", "fire-safety-2"), ("pupil3", "fire-safety-3")];

    /// <summary>
    /// Owns one portal process: the constructor starts it and returns without waiting for it to
    /// listen, so callers poll with WaitForSessionAsync. Disposing kills it if it still runs.
    /// </summary>
    private sealed class PortalProcess : IDisposable
    {
        private readonly Process _process;

        public PortalProcess(string database, int port)
        {
            var dll = Path.Combine(AppContext.BaseDirectory, "Tarn.LocalPortal.dll");
            // The dotnet CLI sets this variable to its own executable, which keeps the child on
            // the same host. If it is unset or empty, dotnet is looked up on the path.
            var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
            var start = new ProcessStartInfo(dotnet)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            // The low iteration count keeps logins quick, since each pupil logs in to both
            // processes.
            foreach (var arg in new[] { dll, "--Url", $"http://127.0.0.1:{port}", "--DatabasePath", database, "--PasswordIterations", "1000", "--ClientRequestsPerSecond", "0" })
                start.ArgumentList.Add(arg);
            _process = Process.Start(start)!;
            // The output is thrown away but must be read: with redirected pipes that nobody
            // drains, the child would block once a buffer filled.
            _process.OutputDataReceived += (_, _) => { };
            _process.ErrorDataReceived += (_, _) => { };
            _process.BeginOutputReadLine();
            _process.BeginErrorReadLine();
        }

        /// <summary>SIGKILL: nothing gets to flush or close.</summary>
        public void Kill()
        {
            _process.Kill(entireProcessTree: true);
            // Waits for the process to be gone, because the next one needs the same port and
            // database file.
            _process.WaitForExit(10_000);
        }

        public void Dispose()
        {
            // After an explicit Kill just the handle is left to release; the second portal of the
            // test is ended here.
            if (!_process.HasExited) Kill();
            _process.Dispose();
        }
    }

    /// <summary>
    /// Binding to port 0 makes the system choose a free port. The listener closes on return, which
    /// leaves the number for the portal to bind.
    /// </summary>
    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    /// <summary>
    /// Returns null for any status but 200, a failed connection, a timeout or a body that is not
    /// JSON. Callers count null as not acknowledged, so the kill does not throw inside the burst
    /// tasks.
    /// </summary>
    private static async Task<JsonElement?> PostAsync(HttpClient http, string path, params (string, string)[] fields)
    {
        try
        {
            using var content = new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Item1, f.Item2)));
            using var response = await http.PostAsync(path, content);
            if (response.StatusCode != HttpStatusCode.OK) return null;
            using var json = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
            // The element must outlive the document, which is disposed on return, so it is copied
            // out.
            return json.RootElement.Clone();
        }
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException or JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// Retries every 100 ms for up to 30 s, as a process that is still starting refuses connections
    /// and PostAsync then gives null. Login yields the uuid, and a second request turns it into the
    /// user number that progress saves need.
    /// </summary>
    private static async Task<(string Uuid, string UserNo)> WaitForSessionAsync(HttpClient http, (string Id, string Pw) pupil)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            var login = await PostAsync(http, "game/login", ("gameNo", "16"), ("loginId", pupil.Id), ("loginPw", pupil.Pw));
            if (login?.GetProperty("code").GetInt32() == 1)
            {
                var uuid = login.Value.GetProperty("data").GetProperty("uuid").GetString()!;
                var info = await PostAsync(http, "game/userInfo", ("gameNo", "16"), ("uuid", uuid));
                // The raw JSON text of the number can go into a form field as it stands.
                return (uuid, info!.Value.GetProperty("data").GetProperty("userNo").GetRawText());
            }
            await Task.Delay(100);
        }
        throw new TimeoutException("the portal process did not answer");
    }

    [Fact]
    public async Task Every_acknowledged_save_survives_a_kill_during_a_burst_and_the_database_stays_whole()
    {
        using var folder = new TempFolder();
        var database = folder.File("portal.db");
        int port = FreePort();
        // The trailing slash matters: without it, relative paths such as game/login would replace
        // the api segment instead of following it.
        using var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}/api/"), Timeout = TimeSpan.FromSeconds(10) };

        // acknowledged: progress clears per (pupil, grade), and the highest star counter per pupil
        var cleared = new ConcurrentDictionary<(string, int), int>();
        var starred = new ConcurrentDictionary<string, int>();
        using (var portal = new PortalProcess(database, port))
        {
            var sessions = new List<(string Uuid, string UserNo)>();
            foreach (var pupil in Pupils) sessions.Add(await WaitForSessionAsync(http, pupil));

            using var stop = new CancellationTokenSource();
            // Two tasks per pupil, six in all, one for stars and one for progress. Each awaits its
            // reply before the next save, so a task has at most one save in flight when the
            // process dies.
            var burst = Enumerable.Range(0, Pupils.Length).SelectMany(p => new[]
            {
                Task.Run(async () =>
                {
                    for (int n = 1; !stop.IsCancellationRequested; n++)
                    {
                        // The counter n travels inside the document, so the stored copy tells
                        // which save it was. For n = 6 the first star is 6 % 4 = 2 and n is 6.
                        var doc = $"{{\"grade1\":{{\"stage1\":[{n % 4},0,0,0,0]}},\"n\":{n}}}";
                        var reply = await PostAsync(http, "game/prog/detail/save", ("gameId", "16"), ("starData", doc), ("uuid", sessions[p].Uuid));
                        // A plain assignment keeps the highest value, since one task alone writes
                        // this key and n rises.
                        if (reply?.GetProperty("code").GetInt32() == 1) starred[Pupils[p].Id] = n;
                    }
                }),
                Task.Run(async () =>
                {
                    for (int n = 1; !stop.IsCancellationRequested; n++)
                    {
                        var reply = await PostAsync(http, "game/prog/save", ("userNo", sessions[p].UserNo), ("gameNo", "16"),
                            ("grade", (p + 1).ToString(CultureInfo.InvariantCulture)), ("stageNum", "1"), ("level", "1"));
                        // Each pupil saves under its own grade, p + 1, so this count belongs to
                        // one row of the table.
                        if (reply?.GetProperty("code").GetInt32() == 1) cleared.AddOrUpdate((Pupils[p].Id, p + 1), 1, (_, c) => c + 1);
                    }
                }),
            }).ToArray();

            // Ends the wait at a sum of 300 or after 20 s. Stars add their highest n to that sum,
            // progress its number of acknowledged saves.
            var clock = Stopwatch.StartNew();
            while (cleared.Values.Sum() + starred.Values.Sum() < 300 && clock.Elapsed < TimeSpan.FromSeconds(20)) await Task.Delay(10);
            // Kill comes before the stop signal so that the writers are still posting when the
            // process dies; the other way round, the burst could have drained first.
            portal.Kill();
            await stop.CancelAsync();
            await Task.WhenAll(burst);
        }
        // Without acknowledged saves the checks below would prove nothing, and the loop over
        // pupils needs a starred entry for each of them.
        Assert.True(cleared.Values.Sum() > 0 && starred.Count == Pupils.Length, "the burst got no saves through before the kill");

        using (new PortalProcess(database, port))
        {
            foreach (var (pupil, index) in Pupils.Select((p, i) => (p, i)))
            {
                // Logs in again, which also waits until the new process is up on the database left
                // behind by the kill.
                var (uuid, _) = await WaitForSessionAsync(http, pupil);
                var stars = await PostAsync(http, "game/get/prog/detail", ("uuid", uuid), ("gameId", "16"));
                // The content is a JSON document held as a string inside the reply, so it takes a
                // second parse.
                var stored = JsonDocument.Parse(stars!.Value.GetProperty("data").GetProperty("progDetailContent").GetString()!);
                // a save may have landed without its reply getting out: at least the acknowledged one
                Assert.True(stored.RootElement.GetProperty("n").GetInt32() >= starred[pupil.Id], $"{pupil.Id} lost a star save");
            }

            // A separate read-only connection, since the second portal has the database open at
            // the same time.
            using var connection = new SqliteConnection($"Data Source={database};Mode=ReadOnly;Pooling=False");
            connection.Open();
            using (var check = connection.CreateCommand())
            {
                check.CommandText = "PRAGMA integrity_check";
                // SQLite answers with the single row "ok" when it finds no damage.
                Assert.Equal("ok", check.ExecuteScalar());
            }
            foreach (var ((pupil, grade), count) in cleared)
            {
                using var command = connection.CreateCommand();
                command.CommandText = """
                    SELECT p.clear_count FROM level_progress p JOIN accounts a ON a.user_no = p.user_no
                    WHERE a.login_id = $id AND p.grade = $grade AND p.stage = 1 AND p.level = 1
                    """;
                command.Parameters.AddWithValue("$id", pupil);
                command.Parameters.AddWithValue("$grade", grade);
                // With 40 acknowledged saves, a stored 41 passes and 39 fails. A missing row reads
                // as 0 and fails too, since each tallied count is at least 1.
                Assert.True(Convert.ToInt32(command.ExecuteScalar(), CultureInfo.InvariantCulture) >= count, $"{pupil} lost a progress save");
            }
        }
    }
}
