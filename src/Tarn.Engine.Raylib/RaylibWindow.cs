using Raylib_cs;

namespace Tarn.Engine.Raylib;

public sealed record WindowSettings
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public string Title { get; init; } = "Tarn";
    public bool Fullscreen { get; init; }
    public bool Resizable { get; init; } = true;
    /// <summary>Used when <see cref="TargetFps"/> is 0.</summary>
    public bool VSync { get; init; } = true;
    /// <summary>0 = no cap (vsync decides); otherwise raylib paces frames to this rate.</summary>
    public int TargetFps { get; init; }
    public bool Msaa4x { get; init; }
    /// <summary>F11 toggles full screen.</summary>
    public bool FullscreenKey { get; init; } = true;
    /// <summary>Raylib's own log below this level is dropped.</summary>
    public TraceLogLevel LogLevel { get; init; } = TraceLogLevel.Warning;
}

/// <summary>Thrown when no display can be opened (for example no X server).</summary>
public sealed class DisplayUnavailableException(string message) : Exception(message);

/// <summary>The native window: size, full screen, pacing, screenshots. One per process.</summary>
public sealed class RaylibWindow : IDisposable
{
    private string? _pendingScreenshot;
    private bool _open;
    private int _windowedWidth, _windowedHeight;

    public RaylibWindow(WindowSettings? settings = null)
    {
        Settings = settings ?? new WindowSettings();
        if (OperatingSystem.IsLinux()
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            throw new DisplayUnavailableException(
                "No display (DISPLAY is not set): run under a virtual X server, e.g. xvfb-run -a -s \"-screen 0 1280x720x24\" <command>");
        }

        RL.SetTraceLogLevel(Settings.LogLevel);
        ConfigFlags flags = 0;
        if (Settings.Resizable) flags |= ConfigFlags.ResizableWindow;
        if (Settings.VSync && Settings.TargetFps <= 0) flags |= ConfigFlags.VSyncHint;
        if (Settings.Msaa4x) flags |= ConfigFlags.Msaa4xHint;
        RL.SetConfigFlags(flags);
        RL.InitWindow(Math.Max(1, Settings.Width), Math.Max(1, Settings.Height), Settings.Title);
        if (!RL.IsWindowReady())
        {
            throw new DisplayUnavailableException(
                "Could not open a window (no usable display or OpenGL 3.3): run under xvfb-run -a -s \"-screen 0 1280x720x24\" <command>");
        }

        _open = true;
        _windowedWidth = Settings.Width;
        _windowedHeight = Settings.Height;
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetWindowMinSize(1, 1);
        RL.SetTargetFPS(Math.Max(0, Settings.TargetFps));
        if (Settings.Fullscreen) Fullscreen = true;
    }

    public WindowSettings Settings { get; }

    /// <summary>Drawable size in pixels, never below 1 so aspect ratios never divide by zero.</summary>
    public int Width => Math.Max(1, RL.GetScreenWidth());

    public int Height => Math.Max(1, RL.GetScreenHeight());

    public bool IsMinimized => RL.IsWindowMinimized();

    public bool WasResized => RL.IsWindowResized();

    /// <summary>The user asked to close the window (close button or window manager).</summary>
    public bool CloseRequested => RL.WindowShouldClose();

    /// <summary>Seconds the previous frame took.</summary>
    public float FrameTime => RL.GetFrameTime();

    public bool Fullscreen
    {
        get => RL.IsWindowFullscreen();
        set
        {
            if (value == Fullscreen) return;
            if (value)
            {
                _windowedWidth = Width;
                _windowedHeight = Height;
                int monitor = RL.GetCurrentMonitor();
                int mw = RL.GetMonitorWidth(monitor), mh = RL.GetMonitorHeight(monitor);
                if (mw > 0 && mh > 0) RL.SetWindowSize(mw, mh);
                RL.ToggleFullscreen();
            }
            else
            {
                RL.ToggleFullscreen();
                RL.SetWindowSize(Math.Max(1, _windowedWidth), Math.Max(1, _windowedHeight));
            }
        }
    }

    public void SetTitle(string title) => RL.SetWindowTitle(title);

    public void SetTargetFps(int fps) => RL.SetTargetFPS(Math.Max(0, fps));

    /// <summary>Saves the next frame, exactly as drawn, to a PNG when <see cref="EndFrame"/> runs.</summary>
    public void RequestScreenshot(string pngPath) => _pendingScreenshot = pngPath;

    /// <summary>Shows one frame of a plain colour (first pixels while the rest loads).</summary>
    public void Present(System.Numerics.Vector4 color)
    {
        RL.BeginDrawing();
        RL.ClearBackground(ColorUtil.ToColor(color));
        RL.EndDrawing();
    }

    public void BeginFrame()
    {
        if (Settings.FullscreenKey && RL.IsKeyPressed(KeyboardKey.F11)) Fullscreen = !Fullscreen;
        RL.BeginDrawing();
    }

    /// <summary>Presents the frame; also polls input and paces to the target rate.</summary>
    public void EndFrame()
    {
        if (_pendingScreenshot is { } path)
        {
            _pendingScreenshot = null;
            Rlgl.DrawRenderBatchActive();
            SaveBackBuffer(path);
        }

        RL.EndDrawing();
    }

    private static void SaveBackBuffer(string path)
    {
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        Image image = RL.LoadImageFromScreen();
        try
        {
            if (!RL.ExportImage(image, path))
                throw new IOException($"Could not write screenshot to {path}");
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        RL.CloseWindow();
    }
}
