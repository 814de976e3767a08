using System.Diagnostics;
using System.Globalization;
using Tarn.Engine.Hosting;
using Tarn.Engine.Logging;

namespace Tarn.Bench.Load;

/// <summary>
/// The game headless from stage 1 level 1 for many frames with random input: random walking and
/// item presses, and every level ended through the game's own handlers: the retry popup (opened by
/// the game when time or health runs out, or early at random) answered with retry or next level,
/// and the result popup with next level. Managed memory after a full collection is sampled at every
/// level opening.
/// </summary>
public static class Soak
{
    public static int Run(long frames, int seed)
    {
        var random = new Random(seed);
        var log = new CapturingLogSink();
        Log.AddSink(log);
        var host = HeadlessHost.Start(w => GameBoot.BootIntoLevel(w, 1, 1), 1f / 60f);
        var clock = Stopwatch.StartNew();
        var samples = new List<(int Opening, long Frame, long Bytes)>();
        object? level = null;
        int openings = 0;
        long retryAt = 0;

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

            if (window is not null)
            {
                bool retryShown = window.Popup_Retry.Root?.ActiveSelf == true;
                bool resultShown = window.Popup_Result.Root?.ActiveSelf == true;
                if (!retryShown && !resultShown && EmNetDataCenter.GameState == eGameState.Playing && frame >= retryAt)
                    host.Run(window.OpenRetryPopup);
                else if (retryShown && random.Next(30) == 0)
                    host.Run(random.Next(3) == 0 ? () => NextLevel(window) : window.OnClickRetry_Retry);
                else if (resultShown && random.Next(30) == 0)
                    host.Run(() => NextLevel(window));
            }
            host.Step();
        }

        var problems = log.Entries.Where(e => e.Level >= LogLevel.Warning).ToList();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{frames} frames, {openings} level openings, {clock.Elapsed.TotalSeconds:0} s, {problems.Count} warnings or errors"));
        foreach (var p in problems.GroupBy(p => p.Message).Take(10)) Console.WriteLine($"  {p.Count()}× {p.Key}");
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
        return problems.Count == 0 ? 0 : 1;
    }

    // the next-level handler; after the stage's last level it would leave for the stage choice, so the
    // soak starts the stage over instead
    private static void NextLevel(EmWindow_MainGame window)
    {
        if (EmNetDataCenter.GameLevel >= 5) EmNetDataCenter.GameLevel = 0;
        window.OnClickLevelClear_NextLevel();
    }
}
