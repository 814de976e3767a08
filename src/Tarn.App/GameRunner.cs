using Microsoft.Extensions.Configuration;
using Tarn.Engine.Core;
using Tarn.Engine.Hosting;
using Tarn.Engine.Logging;
using Tarn.Engine.Raylib;

namespace Tarn.App;

/// <summary>Builds the world, boots the game (or the showcase) and runs it headless or in the window.</summary>
public static class GameRunner
{
    public static int Run(AppOptions options, IConfiguration settings)
    {
        Tarn.KUtil.MailSettings = Tarn.KMailSettings.FromConfiguration(settings);
        Action<World> boot = options.Showcase ? Showcase.Build : Tarn.GameBoot.Boot;
        if (options.Showcase && options.Level is { } lv)
        {
            var parts = lv.Split('-');
            boot = w => Showcase.BuildLevel(w, int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
        }
        using var portal = PortalSetup.Start(settings);
        if (options.Headless) return RunHeadless(options, boot);
        return RunWindow(options, settings, boot);
    }

    private static int RunHeadless(AppOptions options, Action<World> boot)
    {
        var host = HeadlessHost.Start(boot, options.FrameTime);
        host.Step(options.Frames ?? 600);
        host.World.Quit();
        Console.Out.WriteLine(Tarn.GameBoot.Summary());
        return 0;
    }

    private static int RunWindow(AppOptions options, IConfiguration settings, Action<World> boot)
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
        };
        var font = settings["Font:Path"];
        var renderer = new RendererSettings { Font = new FontAtlasOptions { FontPath = string.IsNullOrWhiteSpace(font) ? null : font } };

        var world = new World();
        WindowHost host;
        try { host = new WindowHost(world, window, renderer, settings.GetValue("Sound:Enabled", true)); }
        catch (DisplayUnavailableException ex)
        {
            Console.Error.WriteLine(ex.Message);
            return 3;
        }
        using (host)
        {
            world.MakeCurrent();
            var previous = SynchronizationContext.Current;
            SynchronizationContext.SetSynchronizationContext(world.MainContext);
            try { boot(world); }
            finally { SynchronizationContext.SetSynchronizationContext(previous); }

            host.Run(options.Frames, options.Screenshot);
            var (median, p99, fps) = host.Statistics();
            Log.Info($"Frames: {host.FramesRun}, median {median:0.00} ms, p99 {p99:0.00} ms ({fps:0} fps)");
            if (options.Frames is not null)
                Console.Out.WriteLine($"frames={host.FramesRun} median_ms={median:0.00} p99_ms={p99:0.00} fps={fps:0}");
            if (!world.QuitRequested) world.Quit();
        }
        return 0;
    }
}
