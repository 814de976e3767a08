using Microsoft.Extensions.Configuration;
using Tarn.Engine.Hosting;
using Tarn.Engine.Logging;

namespace Tarn.App;

/// <summary>Builds the world, boots the game and runs it headless or in the window.</summary>
public static class GameRunner
{
    public static int Run(AppOptions options, IConfiguration settings)
    {
        var host = HeadlessHost.Start(Tarn.GameBoot.Boot, options.FrameTime);
        if (!options.Headless)
            Log.Warning("No window backend is built into this version yet; running headless.");
        int frames = options.Frames ?? 600;
        host.Step(frames);
        host.World.Quit();
        Console.Out.WriteLine(Tarn.GameBoot.Summary());
        return 0;
    }
}
