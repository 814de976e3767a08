using System.Diagnostics;
using System.Globalization;
using Tarn.Engine.Hosting;
using Tarn.Engine.Logging;
using Tarn.LocalPortal;

namespace Tarn.Bench.Load;

/// <summary>
/// The game headless from stage 1 level 1 for many frames with random input: random walking and
/// item presses; every level ends as the game ends it (out of time: the retry popup; cleared: the
/// result popup), at random, and goes on through the game's own handlers: retry, or next level (after
/// the stage's last level, back to the stage choice and level 1). Managed memory after a full collection is sampled at every
/// level opening.
/// </summary>
public static class Soak
{
    // written by the game by design on every level clear made without a loudspeaker marker
    private const string MarkerWarning = "OffscreenMarkersCameraScript: Couldn't find 'OffscreenMarkersCameraScript' Component in main camera.";

    public static int Run(long frames, int seed)
    {
        var random = new Random(seed);
        // counts rather than keeps: a sink that kept every line would itself grow the heap
        var log = new ProblemSink();
        Log.AddSink(log);

        // a logged-in pupil on the local portal, so every clear also goes out as a level report and a star record
        var portal = LocalPortalServer.StartAsync(new LocalPortalOptions
        {
            DatabasePath = LocalPortalOptions.InMemoryDatabase,
            PasswordIterations = 1_000,
            ClientRequestsPerSecond = 0,
            Pupils = { new PortalSeedAccount { LoginId = "soak", Password = "soak-password", Name = "오래", SchoolGrade = 1 } },
        }).GetAwaiter().GetResult();
        NetworkManager.Configure(new PortalSettings { Origin = portal.BaseAddress.GetLeftPart(UriPartial.Authority) });
        var host = HeadlessHost.Start(w => GameBoot.BootIntoLevel(w, 1, 1), 1f / 60f);
        NetworkManager.uuid = LoginAsync(portal).GetAwaiter().GetResult();
        host.Run(NetworkManager.Login);
        var wait = Stopwatch.StartNew();
        while (!NetworkManager.isLogin && wait.Elapsed < TimeSpan.FromSeconds(20))
        {
            host.Step();
            Thread.Sleep(1);
        }
        if (!NetworkManager.isLogin) throw new InvalidOperationException("the soak's pupil could not start a session");
        var clock = Stopwatch.StartNew();
        var samples = new List<(int Opening, long Frame, long Bytes)>();
        object? level = null;
        int openings = 0;
        long retryAt = 0;
        long lobbyAt = -1;

        for (long frame = 0; frame < frames; frame++)
        {
            var window = EmWindow_MainGame.Instance;
            var map = EmStageGameMap.Instance;
            if (map is not null && !ReferenceEquals(map, level) && EmNetDataCenter.GameState == eGameState.Playing)
            {
                level = map;
                openings++;
                samples.Add((openings, frame, GC.GetTotalMemory(forceFullCollection: true)));
                retryAt = frame + random.Next(300, 3000);
            }

            if (frame % 20 == 0)
            {
                host.Input.SetAxis("Horizontal", random.Next(-1, 2));
                host.Input.SetAxis("Vertical", random.Next(-1, 2));
            }
            if (window is not null && EmNetDataCenter.GameState == eGameState.Playing && random.Next(90) == 0)
            {
                var item = (eItemType)random.Next((int)eItemType.Max);
                host.Run(() => window.OnClick_UseItem(item));
            }

            if (lobbyAt >= 0 && frame >= lobbyAt)
            {
                // back at the stage choice after the stage's last level: pick stage 1, level 1 as a pupil would
                lobbyAt = -1;
                var lobby = EmWindow_Lobby.Instance ?? throw new InvalidOperationException("no lobby after the last level");
                host.Run(() => { lobby.OnClickStage_Select(1); lobby.OnClickLevel_Select(1); });
            }
            else if (window is not null && lobbyAt < 0)
            {
                bool retryShown = window.Popup_Retry.Root?.ActiveSelf == true;
                bool resultShown = window.Popup_Result.Root?.ActiveSelf == true;
                // the level ends as the game ends it: out of time (the retry popup) or cleared (the result popup)
                if (!retryShown && !resultShown && EmNetDataCenter.GameState == eGameState.Playing && frame >= retryAt)
                    host.Run(random.Next(3) == 0 ? window.OpenLevelClearPopup : window.OpenRetryPopup);
                else if (retryShown && random.Next(30) == 0)
                    host.Run(window.OnClickRetry_Retry);
                else if (resultShown && random.Next(30) == 0)
                    host.Run(() => lobbyAt = NextLevel(window, frame));
            }
            host.Step();
        }

        // let the last reports land, then read what the portal kept
        for (int i = 0; i < 300; i++)
        {
            host.Step();
            Thread.Sleep(1);
        }
        var progress = portal.GetProgress("soak");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{frames} frames, {openings} level openings ({log.Infos} info lines), {clock.Elapsed.TotalSeconds:0} s, {log.Count} warnings or errors, {log.Expected} marker warnings of level clears (by design)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"portal: {progress.Sum(p => p.ClearCount)} level reports kept over {progress.Count} levels, star document {portal.GetStarDocument("soak")}"));
        foreach (var p in log.First) Console.WriteLine($"  {p}");
        var steady = samples.Where(s => s.Opening >= 10).ToList();
        if (steady.Count > 1)
        {
            double Mb(long b) => b / (1024.0 * 1024.0);
            var first = steady[0];
            var last = steady[^1];
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"managed memory after a full collection, openings 10..{last.Opening}: first {Mb(first.Bytes):0.00} MB, last {Mb(last.Bytes):0.00} MB, min {Mb(steady.Min(s => s.Bytes)):0.00} MB, max {Mb(steady.Max(s => s.Bytes)):0.00} MB"));
            foreach (var s in steady.Where((_, i) => i % Math.Max(1, steady.Count / 8) == 0))
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  opening {s.Opening,4} frame {s.Frame,8}: {Mb(s.Bytes):0.00} MB"));
        }
        return log.Count == 0 ? 0 : 1;
    }

    /// <summary>The next-level handler; after the stage's last level it leaves for the stage choice: the frame to pick a level there, or -1.</summary>
    private static long NextLevel(EmWindow_MainGame window, long frame)
    {
        bool last = EmNetDataCenter.GameLevel >= 5;
        window.OnClickLevelClear_NextLevel();
        return last ? frame + 120 : -1;
    }

    private static async Task<string> LoginAsync(LocalPortalServer portal)
    {
        using var http = new HttpClient { BaseAddress = portal.BaseAddress };
        using var form = new FormUrlEncodedContent(new Dictionary<string, string> { ["gameNo"] = "16", ["loginId"] = "soak", ["loginPw"] = "soak-password" });
        using var reply = await http.PostAsync("game/login", form);
        using var json = System.Text.Json.JsonDocument.Parse(await reply.Content.ReadAsStringAsync());
        return json.RootElement.GetProperty("data").GetProperty("uuid").GetString()!;
    }

    private sealed class ProblemSink : ILogSink
    {
        public int Count;
        public int Expected;
        public long Infos;
        public readonly List<string> First = new();

        public void Write(in LogEntry entry)
        {
            if (entry.Level < LogLevel.Warning)
            {
                Infos++;
                return;
            }
            if (entry.Message == MarkerWarning)
            {
                Expected++;
                return;
            }
            Count++;
            if (First.Count < 10) First.Add($"{entry.Level}: {entry.Message}");
        }
    }
}
