using System.Runtime.InteropServices;
using Microsoft.Extensions.Configuration;
using Tarn.Engine.Core;
using Tarn.Engine.Hosting;
using Tarn.Engine.Input;
using Tarn.Engine.Logging;
using Tarn.Engine.Raylib;
using Tarn.Engine.Timing;

namespace Tarn.App;

/// <summary>Builds the world, boots the game (or the showcase) and runs it headless or in the window.</summary>
public static class GameRunner
{
    // the game's texts are read from its assemblies and files on a worker while the window opens
    private static readonly TimeSpan GameTextLimit = TimeSpan.FromSeconds(30);

    public static int Run(AppOptions options, IConfiguration settings)
    {
        Tarn.KUtil.MailSettings = Tarn.KMailSettings.FromConfiguration(settings);
        LoadPupilSettings(settings);
        if (options.Headless)
        {
            using var portal = PortalSetup.Start(settings);
            return RunHeadless(options);
        }
        return RunWindow(options, settings);
    }

    /// <summary>The pupil's saved settings (Settings:File, else the user's data folder); applied when the game root starts.</summary>
    private static void LoadPupilSettings(IConfiguration settings)
    {
        var file = settings["Settings:File"];
        Tarn.EmSettings.FilePath = string.IsNullOrWhiteSpace(file) ? Path.Combine(SettingsLoader.UserDataFolder(), Tarn.EmSettings.FileName) : file;
        Tarn.EmSettings.Load();
    }

    // the splash only opens a real window's run; headless runs, checks and the showcase skip it
    private static Action<World> BootFor(AppOptions options, bool window)
    {
        if (options.Showcase && options.LevelNumbers is { } shown) return w => Showcase.BuildLevel(w, shown.Stage, shown.Level);
        if (options.Showcase) return Showcase.Build;
        // a level opened directly skips the splash and the lobby
        if (options.LevelNumbers is { } picked) return w => Tarn.GameBoot.BootIntoLevel(w, picked.Stage, picked.Level);
        bool splash = window && !options.NoSplash && options.Check is null;
        return splash ? Tarn.GameBoot.BootWithSplash : Tarn.GameBoot.Boot;
    }

    private static int RunHeadless(AppOptions options)
    {
        var (exitCode, summary) = PlayHeadless(options);
        if (summary is not null) Console.Out.WriteLine(summary);
        return exitCode;
    }

    /// <summary>
    /// Runs the game headless as <c>--headless</c> does, without the portal: the exit code and the
    /// summary line (none for a check, which answers with its exit code).
    /// </summary>
    public static (int ExitCode, string? Summary) PlayHeadless(AppOptions options)
    {
        var input = new ScriptedInputSource();
        var host = HeadlessHost.Start(BootFor(options, window: false), options.FrameTime, input);
        var check = Prepare(options, host.World, input, requestScreenshot: null);
        if (options.Check == Checks.Glyphs) GlyphCheck.Attach(null);
        if (check is not null)
        {
            host.Step(options.Frames ?? check.TimeoutFrame + 1);
            check.EndWithoutAnswer();
            if (!host.World.QuitRequested) host.World.Quit();
            return (check.ExitCode, null);
        }
        if (options.UntilResult) StepUntilTheLevelEnds(host, options.Frames ?? UntilResultFrames);
        else host.Step(options.Frames ?? 600);
        string summary = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{Tarn.GameBoot.Summary()} frames={host.FramesRun}");
        host.World.Quit();
        return (0, summary);
    }

    /// <summary>The most frames --until-result runs without --frames: ten minutes of play at 60 frames a second.</summary>
    public const int UntilResultFrames = 36000;

    // the outcome is read after every frame, so the summary shows the frame the level ended on
    private static void StepUntilTheLevelEnds(HeadlessHost host, int limit)
    {
        for (int i = 0; i < limit; i++)
        {
            host.Step();
            if (Tarn.GameBoot.LevelResult() is Tarn.LevelOutcome.Cleared or Tarn.LevelOutcome.OutOfTime or Tarn.LevelOutcome.Retry) return;
        }
    }

    private static int RunWindow(AppOptions options, IConfiguration settings)
    {
        GlibcAllocator.SetMmapThreshold();
        var window = new WindowSettings
        {
            Width = settings.GetValue("Window:Width", 1280),
            Height = settings.GetValue("Window:Height", 720),
            Fullscreen = settings.GetValue("Window:FullScreen", false),
            VSync = settings.GetValue("Window:VSync", true),
            TargetFps = settings.GetValue("Window:TargetFps", 60),
            Title = "불꽃 소방대",
            // the game's own F11 goes through the pupil's setting
            FullscreenKey = false,
        };
        // Start-up order: the font atlas is rasterised on a worker while the window opens, and the window
        // shows its first pixels first; the local portal then starts on a worker thread while the atlas
        // is uploaded and the game boots; the music is made on workers (one core short of the machine)
        // once the lobby's template is built, which the splash does during its hold. Only the short
        // list of the game's texts is gathered before the window opens, for the atlas.
        var gameText = Task.Run(() =>
        {
            var clock = System.Diagnostics.Stopwatch.StartNew();
            var codepoints = GameTextCodepoints.ForTheGame();
            return (codepoints, clock.Elapsed.TotalMilliseconds);
        });
        Tarn.KSoundManager.IsReadyToLoad = MusicReady;
        var font = settings["Font:Path"];
        var renderer = new RendererSettings
        {
            PrepareFontWhileWindowOpens = true,
            Font = new FontAtlasOptions
            {
                FontPath = string.IsNullOrWhiteSpace(font) ? null : font,
                StartCodepointsSource = () => StartupWait.Finish(gameText, GameTextLimit, "Collecting the game's texts").codepoints,
            },
        };

        var world = new World();
        PortalSetup? portal = null;
        void WindowOpen() => portal = PortalSetup.StartInBackground(settings, world.MainContext);
        WindowHost host;
        bool splash = !options.Showcase && !options.NoSplash && options.Check is null;
        int rgb = Tarn.SplashTemplate.BackgroundRgb;
        System.Numerics.Vector4? first = splash ? new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, 1f) : null;
        try { host = new WindowHost(world, window, renderer, settings.GetValue("Sound:Enabled", true), first, WindowOpen); }
        catch (DisplayUnavailableException ex)
        {
            portal?.Dispose();
            Console.Error.WriteLine(ex.Message);
            return 3;
        }
        Tarn.EmSettings.SetFullScreen = on => host.Window.Fullscreen = on;
        Tarn.EmSettings.IsFullScreen = () => host.Window.Fullscreen;
        if (Tarn.EmSettings.Current.FullScreen) host.Window.Fullscreen = true;
        using var portalSetup = portal;
        Tarn.GameBoot.WarmUpMusicAtBoot = false;
        var atlas = host.Renderer.Fonts;
        var (text, collectMs) = StartupWait.Finish(gameText, GameTextLimit, "Collecting the game's texts");
        Log.Info($"[Font] {atlas.GlyphCount} glyphs ({text.Length} characters of the game's texts, found in {collectMs:0} ms) " +
                 $"rasterised in {atlas.LoadMilliseconds:0} ms into {atlas.AtlasWidth}x{atlas.AtlasHeight} from {atlas.FontPath}");
        // the embedded portal's host takes SIGTERM for itself and would leave the window running; a
        // termination (a logout, a shutdown) ends the game through its own quit path instead
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context =>
        {
            context.Cancel = true;
            world.MainContext.Post(_ => world.Quit(), null);
        });
        using (host)
        {
            world.MakeCurrent();
            var previous = SynchronizationContext.Current;
            SynchronizationContext.SetSynchronizationContext(world.MainContext);
            MessageBoxCheck? check;
            try
            {
                BootFor(options, window: true)(world);
                if (!options.Showcase) StartupProbe.Attach();
                StartupMusic.Attach();
                ScriptedInputSource? scripted = null;
                if (options.Script is not null || options.Check is not null)
                {
                    // scripted runs take the pointer from the script, not from the (idle) mouse
                    scripted = new ScriptedInputSource { ScreenWidth = window.Width, ScreenHeight = window.Height };
                    world.GetOrAddSystem<InputSystem>().Source = scripted;
                }
                check = Prepare(options, world, scripted, host.Window.RequestScreenshot);
                if (options.Check == Checks.Glyphs) GlyphCheck.Attach(host.Renderer.Fonts);
            }
            finally { SynchronizationContext.SetSynchronizationContext(previous); }

            int? frames = options.Frames ?? (check is not null ? check.TimeoutFrame + 1 : null);
            host.Run(frames, check is null ? options.Screenshot : null);
            check?.EndWithoutAnswer();
            var (median, p99, fps) = host.Statistics();
            Log.Info($"Frames: {host.FramesRun}, median {median:0.00} ms, p99 {p99:0.00} ms ({fps:0} fps); " +
                     $"{atlas.AddedOnDemand} characters added to the font atlas on first use");
            if (options.Frames is not null && check is null)
                Console.Out.WriteLine($"frames={host.FramesRun} median_ms={median:0.00} p99_ms={p99:0.00} fps={fps:0}");
            if (!world.QuitRequested) world.Quit();
            return check?.ExitCode ?? 0;
        }
    }

    // the two music tracks are made on worker threads; a track asked for before it is made starts when it is
    private static bool MusicReady(string path)
    {
        foreach (var name in Tarn.SoundContent.Music)
            if (path == Tarn.KSoundManager.BgmPath(name)) return Tarn.GameAudio.IsReady(name);
        return true;
    }

    /// <summary>Loads the input script and sets up the asked check; null when no check runs.</summary>
    private static MessageBoxCheck? Prepare(AppOptions options, World world, ScriptedInputSource? input, Action<string>? requestScreenshot)
    {
        if (options.LobbyPopup is { } popup)
        {
            var opener = new SceneObject("LobbyPopupOpener");
            opener.KeepAcrossSceneLoads();
            var o = opener.AddComponent<LobbyPopupOpener>();
            o.Popup = popup;
            o.Stage = options.LobbyStage;
            o.Stars = options.LobbyStars;
        }
        if (input is not null && options.Script is not null) InputScript.Load(options.Script, world, input);
        if (options.Check == Checks.TutorialFit)
        {
            TutorialFitCheck.Attach();
            return null;
        }
        if (TutorialCheck.Handles(options.Check))
        {
            // shown for the run's own screenshot at its last frame
            TutorialCheck.Attach(options.Check!);
            return null;
        }
        if (options.Check != Checks.MessageBox) return null;
        if (input is not null && options.Script is null) InputScript.Parse(MessageBoxCheck.DefaultScript, "default script", world, input);
        var driver = new SceneObject("MessageBoxCheck");
        driver.KeepAcrossSceneLoads();
        var check = driver.AddComponent<MessageBoxCheck>();
        check.ScreenshotPath = options.Screenshot;
        check.RequestScreenshot = requestScreenshot;
        return check;
    }
}
