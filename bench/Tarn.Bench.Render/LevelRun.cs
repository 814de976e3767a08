using System.Diagnostics;
using Tarn.Bench;
using Tarn.Engine.Core;
using Tarn.Engine.Hosting;
using Tarn.Engine.Input;
using Tarn.Engine.Raylib;
using RL = Raylib_cs.Raylib;

namespace Tarn.Bench.Render;

/// <summary>
/// A game level (optionally scaled) run in the window or headless with a fixed frame time. In the window,
/// blocks of the level's frames alternate with blocks of an empty window's frames (clear and swap only),
/// so the ratio of the two comes from one run on one machine state.
/// </summary>
internal static class LevelRun
{
    private const float FrameTime = 1f / 60f;
    /// <summary>
    /// Short blocks let both kinds of frame meet the same machine conditions: 300 level frames give
    /// 30 blocks of each kind.
    /// </summary>
    private const int Block = 10;

    public static int Window(Options o)
    {
        var world = new World();
        WindowHost host;
        var settings = new WindowSettings
        {
            Width = o.Width, Height = o.Height, Title = "타른 레벨 벤치",
            VSync = o.Paced, TargetFps = o.Paced ? 60 : 0, Resizable = false,
        };
        try { host = new WindowHost(world, settings, sound: false); }
        catch (DisplayUnavailableException e)
        {
            Console.Error.WriteLine(e.Message);
            return 3;
        }
        using (host)
        {
            var input = Boot(world, o);
            input.ScreenWidth = host.Window.Width;
            input.ScreenHeight = host.Window.Height;
            world.GetOrAddSystem<InputSystem>().Source = input;
            if (!Settle(() => Step(host), world)) { Console.Error.WriteLine("the level did not start"); return 4; }
            Prepare(input, o, () => Step(host));
            // for finding where a frame goes: the same frame without its UI
            if (o.NoUi) host.Scene.UiPasses.Clear();

            var level = new List<double>(o.Frames);
            var empty = new List<double>(o.Frames);
            long bytes = 0;
            double uiMs = 0;
            double stepMs = 0, drawMs0 = host.Scene.DrawMs, uiMs0 = host.Scene.UiBuildMs;
            int drawn0 = host.Scene.FramesDrawn;
            var clear = new Raylib_cs.Color(135, 184, 230, 255);
            for (int f = 0; f < o.Frames; f++)
            {
                bool last = f == o.Frames - 1;
                long t0 = Stopwatch.GetTimestamp();
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                if (last && o.Screenshot is not null) host.Window.RequestScreenshot(o.Screenshot);
                stepMs += Step(host);
                bytes += GC.GetAllocatedBytesForCurrentThread() - a0;
                level.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                uiMs += host.Renderer.Stats.UiDrawMs;
                if (o.Paced || (f + 1) % Block != 0) continue;
                for (int e = 0; e < Block; e++)
                {
                    long e0 = Stopwatch.GetTimestamp();
                    host.Window.BeginFrame();
                    RL.ClearBackground(clear);
                    host.Window.EndFrame();
                    empty.Add(Stopwatch.GetElapsedTime(e0).TotalMilliseconds);
                }
            }
            var s = host.Renderer.Stats;
            if (Environment.GetEnvironmentVariable("TARN_BENCH_UI_DUMP") == "1")
                foreach (ref readonly var c in host.Scene.LastFrame.Ui.AsReadOnlySpan())
                    Console.WriteLine($"  ui {c.Kind} tex={c.TextureId} r={c.Radius:F0} rect={c.Rect.X:F0},{c.Rect.Y:F0},{c.Rect.Width:F0}x{c.Rect.Height:F0} {c.Text}");
            var (lm, lp) = Stats(level);
            string name = $"level {o.Stage}-{o.Level} x{o.Scale}";
            Console.WriteLine(empty.Count > 0
                ? $"{name}: median {lm:F2} ms p99 {lp:F2} ms; empty window median {Stats(empty).Median:F2} ms; ratio {lm / Stats(empty).Median:F2}"
                : $"{name} paced: median {lm:F2} ms p99 {lp:F2} ms");
            Console.WriteLine($"  draw calls {s.DrawCalls} (mesh {s.MeshDrawCalls}, batch {s.BatchDrawCalls}), instances {s.MeshInstances}, " +
                $"billboards {s.Billboards}, ui commands {s.UiCommands}, instance bytes uploaded {s.InstanceBytesUploaded}, " +
                $"managed allocation {bytes / Math.Max(1, o.Frames)} B/frame");
            Console.WriteLine($"  ui: {s.UiVertices} vertices, {s.UiCommandsTessellated} commands tessellated and {s.UiVerticesUploaded} vertices uploaded " +
                $"in the last frame, drawing it {uiMs / Math.Max(1, o.Frames):F3} ms/frame on the main thread");
            int drawn = Math.Max(1, host.Scene.FramesDrawn - drawn0);
            // the frame's own work on this thread; the rest of a frame is the swap, where llvmpipe rasterises
            Console.WriteLine($"  per frame: world step {stepMs / o.Frames:F2} ms, of it the backend's draw calls {(host.Scene.DrawMs - drawMs0) / drawn:F2} ms " +
                $"and building UI commands {(host.Scene.UiBuildMs - uiMs0) / drawn:F2} ms");
        }
        return 0;
    }

    public static int Headless(Options o)
    {
        var input = new ScriptedInputSource();
        // HeadlessHost runs the boot callback itself, while the window run does the same job in
        // Boot.
        var host = HeadlessHost.Start(w => ScaledLevels.BootIntoScaled(w, o.Stage, o.Level, o.Scale), FrameTime, input);
        if (!Settle(() => host.Step(), host.World)) { Console.Error.WriteLine("the level did not start"); return 4; }
        Prepare(input, o, () => host.Step());
        // Sized for all samples up front, so the list does not grow inside the loop, where the
        // allocation count would include it.
        var times = new List<double>(o.Frames);
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < o.Frames; f++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            // Milliseconds times 1000: headless frames are reported in microseconds.
            times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds * 1000.0);
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - a0;
        var (m, p) = Stats(times);
        Console.WriteLine($"headless level {o.Stage}-{o.Level} x{o.Scale}: median {m:F1} us p99 {p:F1} us mean {times.Average():F1} us, " +
            $"{bytes / Math.Max(1, o.Frames)} B/frame");
        return 0;
    }

    /// <summary>
    /// Boots the level with the world's own synchronization context in place, so that awaits begun
    /// during the boot resume there. The previous context comes back even if the boot throws. The
    /// caller still has to attach the returned input.
    /// </summary>
    private static ScriptedInputSource Boot(World world, Options o)
    {
        var input = new ScriptedInputSource();
        world.MakeCurrent();
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(world.MainContext);
        try { ScaledLevels.BootIntoScaled(world, o.Stage, o.Level, o.Scale); }
        finally { SynchronizationContext.SetSynchronizationContext(previous); }
        return input;
    }

    /// <summary>
    /// Steps until the state is Playing and the level's root exists, for at most 1200 frames, which
    /// is 20 s of game time. Gives false on running out of frames or on a quit request.
    /// </summary>
    private static bool Settle(Action step, World world)
    {
        for (int i = 0; i < 1200; i++)
        {
            step();
            if (Tarn.EmNetDataCenter.GameState == Tarn.eGameState.Playing && Tarn.EmScene_MainGame.Instance?.GameLevelRoot is not null)
                return true;
            if (world.QuitRequested) return false;
        }
        return false;
    }

    /// <summary>
    /// Puts the player at --at X,Z (world units), lets the fade end and, with --walk, walks forward so contacts,
    /// followers and HUD widgets are busy; then keeps stepping until the runtime has stopped compiling.
    /// </summary>
    private static void Prepare(ScriptedInputSource input, Options o, Action step)
    {
        if (!o.AtLate) PutPlayer(o);
        if (o.Walk) input.SetAxis("Vertical", 1f);
        for (int i = 0; i < o.Warmup; i++) step();
        if (o.JitQuiet > 0) WarmUntilJitQuiet(step, o.JitQuiet);
        if (o.AtLate) PutPlayer(o);
    }

    private static void PutPlayer(Options o)
    {
        if (o.At is { } at && Tarn.EmRoot.Instance?.MainAvatar is { } avatar)
            avatar.Transform.Position = new System.Numerics.Vector3(at.X, 0.05f, at.Y);
    }

    /// <summary>
    /// A headless frame takes tens of microseconds while the game's clock advances 16.7 ms, so a warm-up
    /// counted in frames is over in a fraction of a second of wall time — before the runtime's tiered
    /// compilation has recompiled the hot methods (it waits 100 ms after the last first call of any method,
    /// and the game, running far faster than real time, keeps reaching new code for a while). Measured then,
    /// a run sees a mix of unoptimised and optimised code that differs from process to process. Stepping on
    /// until no method has been compiled for <paramref name="quietSeconds"/> measures the code the game runs
    /// after its first seconds. The simulated state of the level does not drift with the extra frames.
    /// </summary>
    private static void WarmUntilJitQuiet(Action step, double quietSeconds)
    {
        var start = Stopwatch.GetTimestamp();
        long lastChange = start, compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
        int frames = 0;
        while (Stopwatch.GetElapsedTime(lastChange).TotalSeconds < quietSeconds)
        {
            if (Stopwatch.GetElapsedTime(start).TotalSeconds > 60)
            {
                Console.Error.WriteLine("warning: the runtime was still compiling after 60 s of warm-up");
                break;
            }
            step();
            frames++;
            long now = System.Runtime.JitInfo.GetCompiledMethodCount();
            if (now != compiled) { compiled = now; lastChange = Stopwatch.GetTimestamp(); }
        }
        Console.Error.WriteLine($"warm-up: {frames} more frames, {Stopwatch.GetElapsedTime(start).TotalSeconds:F1} s, until nothing was compiled for {quietSeconds} s");
    }

    /// <summary>One frame; returns the milliseconds of the world's step, the swap left out.</summary>
    private static double Step(WindowHost host)
    {
        host.Window.BeginFrame();
        long t0 = Stopwatch.GetTimestamp();
        host.World.Frame(FrameTime, FrameTime);
        double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        host.Window.EndFrame();
        return ms;
    }

    /// <summary>
    /// Nearest-rank percentiles: of 300 sorted samples the median is index 150 and p99 is index
    /// 296, since 300 * 0.99 = 297 and counting starts at 0. An empty list gives zeros.
    /// </summary>
    private static (double Median, double P99) Stats(List<double> xs)
    {
        if (xs.Count == 0) return (0, 0);
        var s = xs.Order().ToArray();
        return (s[s.Length / 2], s[Math.Min(s.Length - 1, (int)Math.Ceiling(s.Length * 0.99) - 1)]);
    }
}
