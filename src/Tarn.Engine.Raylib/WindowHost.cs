using System.Diagnostics;
using Tarn.Engine.Audio;
using Tarn.Engine.Core;
using Tarn.Engine.Input;
using Tarn.Engine.Logging;

namespace Tarn.Engine.Raylib;

/// <summary>
/// Runs a world in a real window: each loop opens the frame's drawing, steps the world once
/// (its drawing phase draws the scene and the UI), then presents. Closing the window quits
/// the application through the world's quit path.
/// </summary>
public sealed class WindowHost : IDisposable
{
    private readonly List<double> _frameMs = new();
    private readonly RaylibAudioBackend _audio;

    /// <param name="firstColor">When given, shown at once, before the fonts load, so the window never opens black.</param>
    /// <param name="windowOpen">Called once the window is open (and shows the first colour), before the fonts load.</param>
    public WindowHost(World world, WindowSettings window, RendererSettings? renderer = null, bool sound = true,
        System.Numerics.Vector4? firstColor = null, Action? windowOpen = null)
    {
        World = world;
        var font = renderer?.PrepareFontWhileWindowOpens == true ? FontPreparation.Start(renderer.Font) : null;
        Window = new RaylibWindow(window);
        if (firstColor is { } c) Window.Present(c);
        Log.Info(firstColor is null ? $"Window open {SinceStart():0} ms after start" : $"First pixels {SinceStart():0} ms after start");
        windowOpen?.Invoke();
        Renderer = new RaylibRenderer(renderer, font?.Finish(FontLimit));
        Scene = world.AddSystem(new SceneRenderSystem(Renderer, Window));
        Painter = new UiPainter(world, Scene);
        var input = world.GetOrAddSystem<InputSystem>();
        input.Source = _input = new RaylibInputSource();
        _audio = new RaylibAudioBackend(msg => Log.Warning(msg));
        if (sound) AudioSystem.Of(world).Backend = _audio;
    }

    private readonly RaylibInputSource _input;

    // the font's files are local: a rasterisation that takes this long has hung
    private static readonly TimeSpan FontLimit = TimeSpan.FromSeconds(60);

    public World World { get; }
    public RaylibWindow Window { get; }
    public RaylibRenderer Renderer { get; }
    public SceneRenderSystem Scene { get; }
    public UiPainter Painter { get; }
    public int FramesRun { get; private set; }

    /// <summary>Milliseconds each frame took from start to present, for frame statistics.</summary>
    public IReadOnlyList<double> FrameTimes => _frameMs;

    private static double SinceStart() =>
        (TimeProvider.System.GetLocalNow().DateTime - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    /// <summary>Loops until the window closes, the game quits, or <paramref name="maxFrames"/> have run.</summary>
    public void Run(int? maxFrames = null, string? screenshotPath = null)
    {
        var sw = new Stopwatch();
        long last = Stopwatch.GetTimestamp();
        while (!World.QuitRequested)
        {
            if (Window.CloseRequested) { World.Quit(); break; }
            if (maxFrames is { } max && FramesRun >= max) break;
            sw.Restart();
            long now = Stopwatch.GetTimestamp();
            float real = (float)Stopwatch.GetElapsedTime(last, now).TotalSeconds;
            last = now;
            // a long stall (window dragged, debugger) must not make the game jump ahead
            float dt = FramesRun == 0 ? 1f / 60f : Math.Clamp(real, 0f, 0.1f);
            Window.BeginFrame();
            World.Frame(dt, real);
            if (screenshotPath is not null && maxFrames is { } m && FramesRun == m - 1) Window.RequestScreenshot(screenshotPath);
            Window.EndFrame();
            if (FramesRun == 0) Log.Info($"First frame drawn {SinceStart():0} ms after start");
            FramesRun++;
            _frameMs.Add(sw.Elapsed.TotalMilliseconds);
        }
    }

    /// <summary>Median and 99th percentile frame time in ms, skipping the first warm-up frames.</summary>
    public (double Median, double P99, double Fps) Statistics(int skip = 30)
    {
        var xs = _frameMs.Skip(Math.Min(skip, Math.Max(0, _frameMs.Count - 1))).OrderBy(x => x).ToArray();
        if (xs.Length == 0) return (0, 0, 0);
        double median = xs[xs.Length / 2];
        double p99 = xs[Math.Min(xs.Length - 1, (int)Math.Ceiling(xs.Length * 0.99) - 1)];
        return (median, p99, median > 0 ? 1000.0 / median : 0);
    }

    public void Dispose()
    {
        _audio.Dispose();
        _input.Dispose();
        Renderer.Dispose();
        Window.Dispose();
    }
}
