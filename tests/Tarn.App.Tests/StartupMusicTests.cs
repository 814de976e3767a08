using Tarn.Engine.Core;
using Tarn.Engine.Hosting;

namespace Tarn.App.Tests;

/// <summary>
/// The window's boot order: the music's synthesis waits for the lobby's template (built by the splash
/// during its hold), so it does not take the cores of the first frames, and then makes both tracks.
/// </summary>
[Collection(GameStatics.Name)]
public sealed class StartupMusicTests : IDisposable
{
    private readonly bool _warmAtBoot = GameBoot.WarmUpMusicAtBoot;

    public StartupMusicTests()
    {
        EmStaticState.ResetAll();
        GameBoot.WarmUpMusicAtBoot = false;
    }

    public void Dispose()
    {
        GameBoot.WarmUpMusicAtBoot = _warmAtBoot;
        EmStaticState.ResetAll();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task TheMusicStartsOnlyOnceTheLobbysTemplateIsBuilt_ThenBothTracksAreMade(bool splash)
    {
        var host = HeadlessHost.Start(splash ? GameBoot.BootWithSplash : GameBoot.Boot);
        var music = host.Run(StartupMusic.Attach);
        int builtAt = -1, startedAt = -1;
        for (int frame = 0; frame < 120 && startedAt < 0; frame++)
        {
            host.Step();
            bool built = host.World.Resources.IsBuilt(RootTemplate.Path);
            if (built && builtAt < 0) builtAt = frame;
            if (music.Started) startedAt = frame;
            Assert.False(music.Started && !built, $"the music started at frame {frame}, before the lobby's template was built");
        }
        Assert.True(startedAt >= 0, "the music never started");
        Assert.InRange(startedAt - builtAt, 0, 1);
        if (splash) Assert.True(builtAt > 0, "with the splash the template is built during its hold, not at the boot");

        // a bound for a hung synthesis, not a measurement
        await music.Made!.WaitAsync(TimeSpan.FromMinutes(2));
        Assert.True(GameAudio.IsReady(EmBase.MainBGMSoundFileName) && GameAudio.IsReady(EmBase.StageBGMSoundFileName));
    }
}
