/*
 * Checks the ambient channels of the sound manager: two looping sources and a one-shot that is
 * started again at an interval. Each test makes its requests through Do, advances the fixture's
 * 0.1 s frames, then reads source state, backend voices or the log. The expected times depend on
 * the fixture's clips, where Bell lasts 1 s and Wind 3 s.
 */
using Tarn.Engine.Logging;

namespace Tarn.Game.Tests.sound;

public class AmbientTests : SoundFixture
{
    /// <summary>
    /// Counts changes from silent to playing, sampled once a frame, so a restart with no silent
    /// frame before it would be missed. Bell's 1 s in a 5 s interval leaves a clear gap.
    /// </summary>
    private int CountStartsOfTheOneShot(float seconds)
    {
        int starts = 0;
        bool was = Sound.EnvAudio3.IsPlaying;
        for (float t = 0; t < seconds; t += FrameTime)
        {
            Step();
            bool now = Sound.EnvAudio3.IsPlaying;
            if (now && !was) starts++;
            was = now;
        }
        return starts;
    }

    [Fact]
    public void TheOneShotRepeatsEveryIntervalAtFullScaleUntilStopped()
    {
        Assert.NotNull(Do(() => Sound.PlayEnvBGM3("Bell", 5f, 0.5f)));
        Assert.False(Sound.EnvAudio3.Loop);
        Assert.Equal(0.5f, Sound.EnvAudio3.Volume);

        // Restarts come at about 5, 10 and 15 s, so 15.5 s holds three.
        Assert.Equal(3, CountStartsOfTheOneShot(15.5f)); // the first start was before counting
        Assert.Equal(1f, Sound.EnvAudio3.Volume);
        Assert.Equal(1, Kit.LogSink.Count("Load EnvSound:Bell"));

        Do(Sound.StopEnvBGM);
        Assert.Equal(0, CountStartsOfTheOneShot(12f));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void AmbientLoopsPlayOnTheirOwnSourceAtTheScaledVolume(int which)
    {
        Do(() => Sound._volume = 0.8f);
        var clip = Do(() => which == 1 ? Sound.PlayEnvBGM("Wind", 0.5f) : Sound.PlayEnvBGM2("Wind", 0.5f));
        var source = which == 1 ? Sound.EnvAudio : Sound.EnvAudio2;
        var other = which == 1 ? Sound.EnvAudio2 : Sound.EnvAudio;
        Assert.NotNull(clip);
        Assert.True(source.Loop);
        Assert.Equal(0.4f, source.Volume, 5);
        Assert.False(other.IsPlaying);
        StepSeconds(5f); // longer than the clip
        Assert.True(source.IsPlaying);
        Assert.Single(Voices("Wind"));
        Assert.True(Kit.LogSink.Contains("Load EnvSound:Wind", LogLevel.Info));
    }

    [Fact]
    public void AMissingAmbientSoundIsNotCached()
    {
        Assert.Null(Do(() => Sound.PlayEnvBGM3("Rain", 2f)));
        StepSeconds(3f);
        Assert.False(Sound.EnvAudio3.IsPlaying);
        Assert.False(Kit.LogSink.Contains("Load EnvSound:"));
        Assert.True(Kit.LogSink.Contains("Sound/Env/Rain", LogLevel.Warning));

        // The failed lookup left nothing behind, so a clip registered now is found, here through
        // another ambient method.
        Kit.World.Resources.Register("Sound/Env/Rain", Tarn.Engine.Audio.AudioClip.Silence("Rain", 1f));
        Assert.NotNull(Do(() => Sound.PlayEnvBGM("Rain")));
    }
}
