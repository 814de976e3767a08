/*
 * Parses the command line into an Options record and hands the run to one of several benchmark
 * paths, all printing timings to the console. Main settles the allocator setting first, which may
 * mean running the whole program again as a child process. It then picks a level run, the engine
 * scene, or one of two loops that draw the same Scene through the renderer or through direct
 * raylib calls. Those two loops own their GPU resources, release them before Main disposes the
 * window, and share Report for the statistics. Warm-up frames run before the measured ones.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Tarn.Engine.Raylib;
using Tarn.Engine.Rendering.Frames;
using RL = Raylib_cs.Raylib;

namespace Tarn.Bench.Render;

/// <summary>
/// Draws a game-like frame through the backend (--showcase) or with plain raylib calls (--raw)
/// and prints frame-time statistics. Run under xvfb-run on machines without a display.
/// </summary>
internal static class Program
{
    /// <summary>
    /// One name=value entry in the form GLIBC_TUNABLES expects; 33554432 bytes is 32 * 1024 * 1024,
    /// the 32 MB named in the allocator note.
    /// </summary>
    private const string AllocEnv = "glibc.malloc.mmap_threshold=33554432";

    /// <summary>
    /// Exit codes: 0 for a finished run, 2 for an unknown option, 3 when no display is available,
    /// and whatever LevelRun or the re-executed child returns otherwise.
    /// </summary>
    private static int Main(string[] args)
    {
        var o = Options.Parse(args);
        if (o is null) return 2;

        // The tunable must be in the environment when the process starts, so "env" re-executes.
        if (o.Alloc == "env" && !GlibcAllocator.SetByEnvironment())
            return ReExecWithTunable(args);
        // The && means the in-process call is made only for --alloc mallopt, and it comes before
        // any window or renderer exists.
        bool mallopt = o.Alloc == "mallopt" && GlibcAllocator.SetMmapThreshold();
        string allocNote = o.Alloc switch
        {
            "env" => "GLIBC_TUNABLES " + (GlibcAllocator.SetByEnvironment() ? "set" : "missing"),
            "mallopt" => mallopt ? "mallopt(M_MMAP_THRESHOLD, 32 MB) ok" : "mallopt failed",
            _ => "allocator untouched",
        };

        // Level is 0 unless --level was given, so this test separates level runs from scene runs.
        // It comes before the Engine test, so --level wins over --engine, and --headless matters
        // only together with a level.
        if (o.Level > 0 && o.Headless) return LevelRun.Headless(o);
        if (o.Level > 0) return LevelRun.Window(o);
        if (o.Engine) return RunEngine(o, allocNote);

        // Declared outside the try so that only a failure to open the window becomes exit code 3;
        // exceptions from the benchmark itself still surface.
        RaylibWindow window;
        try
        {
            window = new RaylibWindow(new WindowSettings
            {
                Width = o.Width, Height = o.Height, Title = "타른 렌더 벤치", VSync = false, TargetFps = 0,
            });
        }
        catch (DisplayUnavailableException e)
        {
            Console.Error.WriteLine(e.Message);
            return 3;
        }

        // The window must outlive the run: both loops free their textures and fonts before
        // returning, while its graphics context still exists.
        using (window)
        {
            var scene = new Scene();
            Console.WriteLine($"mode={(o.Raw ? "raw" : "backend")} frames={o.Frames} size={window.Width}x{window.Height} alloc: {allocNote}");
            return o.Raw ? RunRaw(window, scene, o) : RunBackend(window, scene, o);
        }
    }

    /// <summary>The same scene through scene objects, components, the UI system and the window host.</summary>
    private static int RunEngine(Options o, string allocNote)
    {
        var world = new Tarn.Engine.Core.World();
        Tarn.Engine.Raylib.WindowHost host;
        try { host = new Tarn.Engine.Raylib.WindowHost(world, new WindowSettings { Width = o.Width, Height = o.Height, Title = "타른 렌더 벤치", VSync = false, TargetFps = 0 }, sound: false); }
        catch (DisplayUnavailableException e)
        {
            Console.Error.WriteLine(e.Message);
            return 3;
        }
        using (host)
        {
            Console.WriteLine($"mode=engine frames={o.Frames} size={host.Window.Width}x{host.Window.Height} alloc: {allocNote}");
            world.MakeCurrent();
            if (o.UiOnly) EngineScene.BuildUiOnly(world); else EngineScene.Build(world);
            // Runs warm-up and measured frames in one go, 30 + 300 = 330 by default; the warm-up
            // count is then passed to Statistics so those frames can be left out.
            host.Run(o.Warmup + o.Frames, o.Screenshot);
            var (median, p99, fps) = host.Statistics(o.Warmup);
            var stats = host.Renderer.Stats;
            Console.WriteLine($"median {median:F2} ms  p99 {p99:F2} ms  ({fps:F0} fps)  draw calls {stats.DrawCalls}");
            // The build and draw totals are taken without a starting baseline, so these averages
            // cover the warm-up frames too, unlike the median above. Math.Max avoids dividing by
            // zero when nothing was drawn.
            int n = Math.Max(1, host.Scene.FramesDrawn);
            Console.WriteLine($"per frame: ui build {host.Scene.UiBuildMs / n:F2} ms, backend draw {host.Scene.DrawMs / n:F2} ms");
        }
        return 0;
    }

    /// <summary>
    /// Starts this same program with the tunable added to its environment, waits for it and passes
    /// on its exit code, so a calling script sees the child's result. The child finds the tunable
    /// already set and goes on to the benchmark. UseShellExecute must be false, or the environment
    /// could not be changed.
    /// </summary>
    private static int ReExecWithTunable(string[] args)
    {
        var psi = new ProcessStartInfo(Environment.ProcessPath!) { UseShellExecute = false };
        // Under "dotnet x.dll" the host needs the dll again; an apphost does not.
        string entry = Environment.GetCommandLineArgs()[0];
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet") psi.ArgumentList.Add(entry);
        // ArgumentList quotes each argument separately, so a screenshot or font path with spaces
        // reaches the child intact.
        foreach (string a in args) psi.ArgumentList.Add(a);
        string? existing = Environment.GetEnvironmentVariable("GLIBC_TUNABLES");
        // Tunables the user already set are kept, since entries are separated by colons: "a=1"
        // becomes "a=1:" followed by AllocEnv.
        psi.Environment["GLIBC_TUNABLES"] = string.IsNullOrEmpty(existing) ? AllocEnv : existing + ":" + AllocEnv;
        using Process p = Process.Start(psi)!;
        p.WaitForExit();
        return p.ExitCode;
    }

    private static int RunBackend(RaylibWindow window, Scene scene, Options o)
    {
        var t0 = Stopwatch.StartNew();
        using var renderer = new RaylibRenderer(new RendererSettings { Font = new FontAtlasOptions { FontPath = o.Font, BaseSizes = o.FontSizes ?? [24, 48] } });
        Console.WriteLine($"renderer ready in {t0.Elapsed.TotalMilliseconds:F1} ms; font atlas {renderer.Fonts.GlyphCount} glyphs " +
            $"{renderer.Fonts.AtlasWidth}x{renderer.Fonts.AtlasHeight} loaded in {renderer.Fonts.LoadMilliseconds:F1} ms from {renderer.Fonts.FontPath}");
        // Registered once, before the loop; the scene refers to the icon by this id in every
        // frame.
        int ringTexture = renderer.RegisterTexture(Scene.IconSize, Scene.IconSize, Scene.MakeIcon());
        var frame = new RenderFrame();
        var times = new List<double>(o.Frames);
        long allocStart = 0;
        var clock = Stopwatch.StartNew();
        double last = 0;
        int total = o.Warmup + o.Frames;
        for (int f = 0; f < total && !window.CloseRequested; f++)
        {
            // Read at the start of the first measured frame, so the renderer's setup and the
            // warm-up do not count as per-frame allocation.
            if (f == o.Warmup) allocStart = GC.GetAllocatedBytesForCurrentThread();
            frame.Clear();
            // Scene time comes from the frame number, not the clock: frame 90 is always 1.5 s. A
            // slow and a fast run, or the backend and raw modes, therefore draw the same moments.
            scene.Fill(frame, f / 60f, window.Width, window.Height, ringTexture);
            window.BeginFrame();
            renderer.Render(frame, window.Width, window.Height);
            // Asked for before EndFrame and only on the last planned frame, so closing the window
            // early leaves no screenshot.
            if (o.Screenshot is not null && f == total - 1) window.RequestScreenshot(o.Screenshot);
            window.EndFrame();
            // A sample is the time from the end of one frame to the end of the next, so it
            // includes filling the scene and the swap. Updating last during warm-up as well keeps
            // the first measured sample to a single frame.
            double now = clock.Elapsed.TotalMilliseconds;
            if (f >= o.Warmup) times.Add(now - last);
            last = now;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocStart;
        RenderStats s = renderer.Stats;
        Report("backend", times);
        Console.WriteLine($"draw calls/frame: {s.DrawCalls} (mesh {s.MeshDrawCalls}, batch {s.BatchDrawCalls}); instances {s.MeshInstances}, " +
            $"billboards {s.Billboards}, ui commands {s.UiCommands}, instance bytes uploaded last frame {s.InstanceBytesUploaded}");
        Console.WriteLine($"managed allocation: {allocated / Math.Max(1, times.Count)} bytes/frame");
        if (o.Screenshot is not null) Console.WriteLine($"screenshot: {o.Screenshot}");
        return 0;
    }

    /// <summary>
    /// Baseline for the backend: the same scene with one direct raylib call per object. The icon
    /// texture id is 0 because only rounded rectangles and text are drawn from the UI list.
    /// </summary>
    private static unsafe int RunRaw(RaylibWindow window, Scene scene, Options o)
    {
        var t0 = Stopwatch.StartNew();
        int[] cps = FontAtlas.DefaultCodepoints();
        // An explicit --font wins, then a font found on the machine; with neither, the run ends
        // with an exception.
        string fontPath = o.Font ?? FontAtlas.FindDefaultFont() ?? throw new FileNotFoundException("no font");
        Font font = RL.LoadFontEx(fontPath, 24, cps, cps.Length);
        Console.WriteLine($"raw font ({font.GlyphCount} glyphs) loaded in {t0.Elapsed.TotalMilliseconds:F1} ms");
        // A soft white dot fading to transparent, so each billboard's colour can tint it. The CPU
        // image can go as soon as the texture has been uploaded.
        Image dotImg = RL.GenImageGradientRadial(64, 64, 0f, Color.White, new Color(255, 255, 255, 0));
        Texture2D dot = RL.LoadTextureFromImage(dotImg);
        RL.UnloadImage(dotImg);
        var frame = new RenderFrame();
        var times = new List<double>(o.Frames);
        var clock = Stopwatch.StartNew();
        double last = 0;
        int total = o.Warmup + o.Frames;
        for (int f = 0; f < total && !window.CloseRequested; f++)
        {
            frame.Clear();
            scene.Fill(frame, f / 60f, window.Width, window.Height, 0);
            ref CameraDesc c = ref frame.Camera;
            // The engine's camera looks along its rotated +Z axis, so the target is one unit ahead
            // of the position. Points and directions go through separate Handedness conversions,
            // so use the matching one for each.
            var cam = new Camera3D
            {
                Position = Handedness.Point(c.Position),
                Target = Handedness.Point(c.Position + Vector3.Transform(Vector3.UnitZ, c.Rotation)),
                Up = Handedness.Direction(Vector3.Transform(Vector3.UnitY, c.Rotation)),
                FovY = c.FieldOfViewY, Projection = CameraProjection.Perspective,
            };
            RL.BeginDrawing();
            RL.ClearBackground(new Color(135, 184, 230, 255));
            RL.BeginMode3D(cam);
            foreach (ref readonly MeshInstance m in frame.Meshes.AsReadOnlySpan())
            {
                // Only scale and position are kept, because the plane, capsule and cube calls
                // below take no rotation.
                Matrix4x4.Decompose(m.World, out Vector3 scale, out _, out Vector3 pos);
                // Expects channels in 0..1; the cast truncates, so 0.5 becomes 127.
                Color col = new((byte)(m.Color.X * 255), (byte)(m.Color.Y * 255), (byte)(m.Color.Z * 255), (byte)(m.Color.W * 255));
                Vector3 p = Handedness.Point(pos);
                switch (m.Mesh.Kind)
                {
                    case PrimitiveKind.Plane: RL.DrawPlane(p, new Vector2(scale.X, scale.Z), col); break;
                    // raylib takes the centres of the two end caps. With scale 1 they lie 0.5
                    // above and below the middle with radius 0.5, giving a capsule 2 high and 1
                    // wide.
                    case PrimitiveKind.Capsule:
                        RL.DrawCapsule(p - new Vector3(0, 0.5f * scale.Y, 0), p + new Vector3(0, 0.5f * scale.Y, 0), 0.5f * scale.X, 12, 6, col);
                        break;
                    default: RL.DrawCubeV(p, scale, col); break;
                }
            }
            foreach (ref readonly Billboard b in frame.Billboards.AsReadOnlySpan())
            {
                Color col = new((byte)(b.Color.X * 255), (byte)(b.Color.Y * 255), (byte)(b.Color.Z * 255), (byte)(b.Color.W * 255));
                RL.DrawBillboard(cam, dot, Handedness.Point(b.Position), b.Size.X, col);
            }
            RL.EndMode3D();
            // Drawn after EndMode3D, so coordinates are screen pixels and the UI covers the 3D
            // scene. List order decides what lies on top.
            foreach (ref readonly UiCommand u in frame.Ui.AsReadOnlySpan())
            {
                Color col = new((byte)(u.Color.X * 255), (byte)(u.Color.Y * 255), (byte)(u.Color.Z * 255), (byte)(u.Color.W * 255));
                if (u.Kind == UiCommandKind.RoundedRect)
                    RL.DrawRectangleRounded(new Rectangle(u.Rect.X, u.Rect.Y, u.Rect.Width, u.Rect.Height), 0.3f, 6, col);
                else if (u.Kind == UiCommandKind.Text && u.Text is not null)
                    RL.DrawTextEx(font, u.Text, new Vector2(u.Rect.X, u.Rect.Y), u.FontSize, 0, col);
            }
            if (o.Screenshot is not null && f == total - 1)
            {
                // raylib queues vertices, so the batch is flushed first; otherwise the capture
                // would miss whatever is still queued. It also has to happen before EndDrawing
                // swaps the buffers.
                Rlgl.DrawRenderBatchActive();
                Image shot = RL.LoadImageFromScreen();
                RL.ExportImage(shot, o.Screenshot);
                RL.UnloadImage(shot);
            }
            RL.EndDrawing();
            double now = clock.Elapsed.TotalMilliseconds;
            if (f >= o.Warmup) times.Add(now - last);
            last = now;
        }
        Report("raw", times);
        RL.UnloadTexture(dot);
        RL.UnloadFont(font);
        return 0;
    }

    private static void Report(string name, List<double> times)
    {
        // Happens when the window is closed during warm-up; indexing the sorted array or calling
        // Average would throw on an empty list.
        if (times.Count == 0) { Console.WriteLine($"{name}: no frames"); return; }
        var sorted = times.Order().ToArray();
        double median = sorted[sorted.Length / 2];
        // Nearest-rank percentile: 300 samples give ceil(297) - 1 = 296, the 297th smallest. With
        // one sample the index is 0.
        double p99 = sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * 0.99) - 1)];
        Console.WriteLine($"{name}: frame median {median:F2} ms, p99 {p99:F2} ms, mean {times.Average():F2} ms, max {sorted[^1]:F2} ms over {times.Count} frames");
    }
}

/// <summary>
/// Immutable settings for one run; Parse builds them up by copying with one value changed at a
/// time, and the initialisers here are the defaults.
/// </summary>
internal sealed record Options
{
    public bool Raw { get; init; }
    public bool Engine { get; init; }
    public bool UiOnly { get; init; }
    public int Frames { get; init; } = 300;
    public int Warmup { get; init; } = 30;
    /// <summary>Level runs: after the warm-up frames, step on until nothing has been compiled for this many seconds (0: off).</summary>
    public double JitQuiet { get; init; } = 0.5;
    public string? Screenshot { get; init; }
    /// <summary>
    /// With this default, a plain start re-executes itself once if the tunable is not yet in the
    /// environment.
    /// </summary>
    public string Alloc { get; init; } = "env";
    public string? Font { get; init; }
    /// <summary>
    /// Null means no --font-sizes was given, and RunBackend then uses 24 and 48.
    /// </summary>
    public int[]? FontSizes { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public int Stage { get; init; }
    public int Level { get; init; }
    public int Scale { get; init; } = 1;
    public bool Headless { get; init; }
    public bool Walk { get; init; }
    public bool Paced { get; init; }
    public bool NoUi { get; init; }
    /// <summary>
    /// World X and Z of the player, with Z held in the vector's Y; null leaves the player where the
    /// level put it.
    /// </summary>
    public System.Numerics.Vector2? At { get; init; }
    /// <summary>--at-late: the player is put there after the warm-up, so what the camera then sees was out of view until now.</summary>
    public bool AtLate { get; init; }

    /// <summary>
    /// Reads left to right, a repeated option overriding the earlier one. An unknown option prints
    /// the usage and gives null, while a missing or malformed value throws.
    /// </summary>
    public static Options? Parse(string[] args)
    {
        var o = new Options();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Advances the loop's own index, so the value is not read again as an option: for
            // "--frames 100 --raw", i moves from 0 to 1 here and the loop continues at 2.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{a} needs a value");
            switch (a)
            {
                case "--showcase": o = o with { Raw = false }; break;
                case "--raw": o = o with { Raw = true }; break;
                case "--engine": o = o with { Engine = true, Raw = false }; break;
                case "--ui-only": o = o with { Engine = true, UiOnly = true, Raw = false }; break;
                // At least one frame, since the per-frame averages divide by this count.
                case "--frames": o = o with { Frames = Math.Max(1, int.Parse(Next())) }; break;
                case "--warmup": o = o with { Warmup = Math.Max(0, int.Parse(Next())) }; break;
                case "--jit-quiet": o = o with { JitQuiet = Math.Max(0, double.Parse(Next(), System.Globalization.CultureInfo.InvariantCulture)) }; break;
                case "--screenshot": o = o with { Screenshot = Next() }; break;
                case "--alloc": o = o with { Alloc = Next() }; break;
                case "--font": o = o with { Font = Next() }; break;
                case "--font-sizes": o = o with { FontSizes = Next().Split(',').Select(int.Parse).ToArray() }; break;
                // "2-3" means stage 2, level 3.
                case "--level":
                {
                    string[] sl = Next().Split('-');
                    o = o with { Stage = int.Parse(sl[0]), Level = int.Parse(sl[1]) };
                    break;
                }
                case "--scale": o = o with { Scale = Math.Max(1, int.Parse(Next())) }; break;
                case "--headless": o = o with { Headless = true }; break;
                case "--walk": o = o with { Walk = true }; break;
                case "--paced": o = o with { Paced = true }; break;
                case "--no-ui": o = o with { NoUi = true }; break;
                // Both forms take "X,Z", such as "3.5,-2", parsed with the invariant culture so a
                // decimal point works under any system locale.
                case "--at" or "--at-late":
                {
                    if (a == "--at-late") o = o with { AtLate = true };
                    string[] xz = Next().Split(',');
                    o = o with { At = new System.Numerics.Vector2(float.Parse(xz[0], System.Globalization.CultureInfo.InvariantCulture), float.Parse(xz[1], System.Globalization.CultureInfo.InvariantCulture)) };
                    break;
                }
                case "--size":
                {
                    string[] wh = Next().Split('x');
                    o = o with { Width = int.Parse(wh[0]), Height = int.Parse(wh[1]) };
                    break;
                }
                default:
                    Console.Error.WriteLine("usage: Tarn.Bench.Render [--showcase|--raw] [--frames N] [--warmup N] [--screenshot FILE] [--alloc mallopt|env|none] [--size WxH] [--font TTF] [--font-sizes 24,48]\n" +
                        "       Tarn.Bench.Render --level S-L [--scale K] [--headless] [--walk] [--paced] [--no-ui] [--at X,Z | --at-late X,Z] [--frames N] [--warmup N] [--jit-quiet SECONDS] [--screenshot FILE]");
                    return null;
            }
        }
        return o;
    }
}
