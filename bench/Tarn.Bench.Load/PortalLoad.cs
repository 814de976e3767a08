/*
 * Measures how many requests per second the local portal answers, and how quickly, at several
 * client counts. RunAsync starts one server on a temporary database, seeds its accounts and prints
 * a table row for each client count; RunRoundAsync runs the clients side by side and reduces their
 * latencies to percentiles; Post sends and times a single form request. Each client task writes
 * only to its own latency list and error slot, so no lock is needed, and the results are read
 * after all tasks have ended. Server and database stay up across the rounds, so later rounds run
 * on data left by earlier ones.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Tarn.LocalPortal;

namespace Tarn.Bench.Load;

/// <summary>
/// The local portal on loopback with a database file, driven by N clients at once, each running
/// a pupil's round: login, session start, progress save, star save, star load.
/// </summary>
public static class PortalLoad
{
    private const int Pupils = 50;

    public static async Task RunAsync(int[] clientCounts, double seconds)
    {
        var folder = Directory.CreateTempSubdirectory("tarn-load-").FullName;
        try
        {
            var options = new LocalPortalOptions
            {
                DatabasePath = Path.Combine(folder, "portal.db"),
                // cheap hashes: this measures the portal's storage and request handling, not PBKDF2
                PasswordIterations = 1_000,
            };
            Settings.Apply(options);
            // The ids and passwords must match the ones RunRoundAsync builds, or the logins fail.
            for (int i = 0; i < Pupils; i++)
                options.Pupils.Add(new PortalSeedAccount { LoginId = $"load{i}", Password = $"load-pw-{i}", Name = $"부하{i}", SchoolGrade = 1 });

            // Declared inside the try, so the server is disposed before the finally block deletes
            // the folder holding its database.
            await using var server = await LocalPortalServer.StartAsync(options);
            // Above 256 clients, requests would wait here for a free connection, and that wait
            // would count as latency.
            using var http = new HttpClient(new SocketsHttpHandler { UseProxy = false, MaxConnectionsPerServer = 256 })
            {
                BaseAddress = server.BaseAddress,
                Timeout = TimeSpan.FromSeconds(30),
            };
            Console.WriteLine($"local portal at {server.BaseAddress}, {seconds} s per run, {Environment.ProcessorCount} cores");
            Console.WriteLine("| clients | requests/s | p50 ms | p99 ms | errors |");
            Console.WriteLine("|---|---|---|---|---|");
            foreach (var n in clientCounts)
            {
                await RunRoundAsync(http, Math.Min(n, 2), 1); // warm up
                var (count, p50, p99, errors, elapsed) = await RunRoundAsync(http, n, seconds);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {n} | {count / elapsed:0} | {p50:0.0} | {p99:0.0} | {errors} |"));
            }
        }
        finally
        {
            // An IOException here only leaves the folder behind; it does not replace an exception
            // already leaving the try.
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    private static async Task<(int Count, double P50, double P99, int Errors, double Elapsed)> RunRoundAsync(HttpClient http, int clients, double seconds)
    {
        var latencies = new List<double>[clients];
        var errors = new int[clients];
        var clock = Stopwatch.StartNew();
        var until = TimeSpan.FromSeconds(seconds);
        await Task.WhenAll(Enumerable.Range(0, clients).Select(c => Task.Run(async () =>
        {
            var mine = latencies[c] = new List<double>();
            // Above 50 clients accounts are shared: client 53 logs in as load3, like client 3.
            int pupil = c % Pupils;
            int round = 0;
            // The time is checked only between rounds, so a round once begun runs on past the
            // limit.
            while (clock.Elapsed < until)
            {
                round++;
                var login = await Post(http, mine, "game/login", ("gameNo", "16"), ("loginId", $"load{pupil}"), ("loginPw", $"load-pw-{pupil}"));
                var uuid = login?.GetProperty("data").GetProperty("uuid").GetString();
                // Without a uuid the later steps cannot be sent, so the round ends with one error
                // and a new login follows at once.
                if (uuid is null) { errors[c]++; continue; }
                var info = await Post(http, mine, "game/userInfo", ("gameNo", "16"), ("uuid", uuid));
                var userNo = info?.GetProperty("data").GetProperty("userNo").GetRawText();
                if (userNo is null) { errors[c]++; continue; }
                // Cycles through levels 1 to 5: round 1 saves level 2, round 4 level 5, round 5
                // level 1.
                var level = (round % 5 + 1).ToString(CultureInfo.InvariantCulture);
                if (await Post(http, mine, "game/prog/save", ("userNo", userNo), ("gameNo", "16"), ("grade", "0"), ("stageNum", "1"), ("level", level)) is null) errors[c]++;
                var doc = $"{{\"grade1\":{{\"stage1\":[{round % 4},0,0,0,0]}}}}";
                if (await Post(http, mine, "game/prog/detail/save", ("gameId", "16"), ("starData", doc), ("uuid", uuid)) is null) errors[c]++;
                if (await Post(http, mine, "game/get/prog/detail", ("uuid", uuid), ("gameId", "16")) is null) errors[c]++;
            }
        })));
        // Read after the last client has finished, so requests sent past the limit are divided by
        // the time they really took.
        var elapsed = clock.Elapsed.TotalSeconds;
        var all = latencies.SelectMany(l => l).Order().ToArray();
        // The index is cut down to a whole number and clamped: with 50 samples P(0.50) takes index
        // 25 and P(0.99) takes 49, the largest. No samples give 0.
        double P(double q) => all.Length == 0 ? 0 : all[Math.Min(all.Length - 1, (int)(q * all.Length))];
        return (all.Length, P(0.50), P(0.99), errors.Sum(), elapsed);
    }

    /// <summary>
    /// Returns the reply's root, or null on a failed status, a code other than 1 or one of the
    /// caught exceptions; TaskCanceledException covers the 30 s timeout. Other exceptions end the
    /// run through Task.WhenAll.
    /// </summary>
    private static async Task<JsonElement?> Post(HttpClient http, List<double> latencies, string path, params (string, string)[] fields)
    {
        var start = Stopwatch.GetTimestamp();
        try
        {
            using var content = new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Item1, f.Item2)));
            using var response = await http.PostAsync(path, content);
            var body = await response.Content.ReadAsStringAsync();
            latencies.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            if (!response.IsSuccessStatusCode) return null;
            using var json = JsonDocument.Parse(body);
            // The clone is needed because the document is disposed on return and its elements
            // become unusable with it.
            return json.RootElement.GetProperty("code").GetInt32() == 1 ? json.RootElement.Clone() : null;
        }
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException or JsonException or KeyNotFoundException)
        {
            latencies.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            return null;
        }
    }
}
