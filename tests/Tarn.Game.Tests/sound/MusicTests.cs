/*
 * Checks background music: starting, repeating, stopping and cross-fading tracks. A cross-fade
 * hands the old track, with its playing position, to BgmAudio2 while BgmAudio starts the new one,
 * and the two volumes then change frame by frame. The tests therefore step the host between a
 * request and its checks, and compare the sources' own state with the voices the backend is really
 * playing. The 30 s clips A and B outlast the timed fades, so a voice that disappears was stopped
 * and did not run out.
 */
using Tarn.Engine.Logging;

namespace Tarn.Game.Tests.sound;

public class MusicTests : SoundFixture
{
    [Fact]
    public void CreationMakesSixQuietSourcesAndSetsTheInstance()
    {
        Assert.Same(Sound, KSoundManager.Instance);
        var sources = Sound.SceneObject.GetComponents<Tarn.Engine.Audio.AudioSource>();
        // The comparison is ordered, so it also fixes the order in which the components are added
        // to the scene object.
        Assert.Equal([Sound.BgmAudio, Sound.EnvAudio, Sound.EnvAudio2, Sound.EnvAudio3, Sound.BgmAudio2, Sound.EffectAudio], sources);
        Step();
        Assert.Empty(Backend.Voices);
    }

    [Fact]
    public void TheSameTrackTwiceStartsOnce_AndAgainAfterStop()
    {
        Do(() => Sound.PlayBGM("A"));
        StepSeconds(1f);
        Do(() => Sound.PlayBGM("A"));
        Step();
        Assert.True(Sound.BgmAudio.Time > 1f, "a second request must not restart the track");
        // The backend's count catches a restart that the playing position alone might hide.
        Assert.Equal(1, Backend.PlayCount);

        Do(Sound.StopBGM);
        Assert.True(Kit.LogSink.Contains("StopBGM", LogLevel.Info));
        Assert.Equal("", Sound.PrevBgmName);
        Step();
        Assert.Empty(Voices("A"));

        Do(() => Sound.PlayBGM("A"));
        Step();
        Assert.Equal([1f], Voices("A"));
        Assert.True(Sound.BgmAudio.Time < 0.2f);
        Assert.True(Sound.BgmAudio.Loop);
    }

    [Fact]
    public void CrossFadeRaisesTheNewTrackAndLowersTheOldAtHalfAVolumePerSecond()
    {
        Do(() => Sound.PlayBGM("A"));
        StepSeconds(2f);
        float positionOfA = Sound.BgmAudio.Time;

        Do(() => Sound.PlayBGM("B", true, true));
        // The old clip has moved to the second source, and it must resume at the same position or
        // the listener would hear a jump.
        Assert.Same(Sound.BgmAudio2.Clip, Kit.World.Resources.Load("Sound/BGM/A"));
        Assert.Equal(positionOfA, Sound.BgmAudio2.Time, 3);
        Assert.Equal(0.1f, Sound.BgmAudio.Volume, 4);
        Assert.Equal(1f, Sound.BgmAudio2.Volume, 4);

        StepSeconds(1f);
        Assert.True(Sound.IsFadingBGM);
        // After 1 s at 0.5 per second the new track is at 0.1 + 0.5 = 0.6 and the old one at 1 -
        // 0.5 = 0.5.
        Assert.Equal(0.6f, Sound.BgmAudio.Volume, 3);
        Assert.Equal(0.5f, Sound.BgmAudio2.Volume, 3);
        Assert.Equal([0.6f], Voices("B").Select(v => MathF.Round(v, 3)));
        Assert.Equal([0.5f], Voices("A").Select(v => MathF.Round(v, 3)));
        Assert.True(Sound.BgmAudio2.Time > positionOfA + 0.9f, "the old track goes on from where it was");

        StepSeconds(0.6f); // 1.6 s in: not there yet
        Assert.True(Sound.IsFadingBGM);
        Assert.Single(Voices("A"));

        // The fade ends when the new track reaches full volume, (1 - 0.1) / 0.5 = 1.8 s. The old
        // track is then still at about 0.1 and has to be stopped, not just left to reach zero.
        StepSeconds(0.4f); // 2.0 s in: done at about 1.8 s
        Assert.False(Sound.IsFadingBGM);
        Assert.False(Sound.BgmAudio2.IsPlaying);
        Assert.Empty(Voices("A"));
        Assert.True(Sound.BgmAudio.Volume >= 0.999f);
    }

    [Fact]
    public void AVolumeChangeMidFadeMovesEverySourceButTheOldTrack_AndTheFadeStillEndsAtTheFirstVolume()
    {
        Do(() => Sound.PlayBGM("A"));
        Step();
        Do(() => Sound.PlayBGM("B", true, true));
        StepSeconds(0.4f);
        // About 0.8 after 0.4 s of fading. It is kept to show that the volume setter passes over
        // this source.
        float oldTrack = Sound.BgmAudio2.Volume;

        Do(() => Sound._volume = 0.3f);
        Assert.Equal(0.3f, Sound._volume);
        Assert.All(new[] { Sound.BgmAudio, Sound.EnvAudio, Sound.EnvAudio2, Sound.EnvAudio3, Sound.EffectAudio },
            s => Assert.Equal(0.3f, s.Volume));
        Assert.Equal(oldTrack, Sound.BgmAudio2.Volume);

        StepSeconds(1.2f); // 0.3 + 1.2 × 0.5 = 0.9: still below the volume the fade began with
        Assert.True(Sound.IsFadingBGM);
        // 1.6 s after the change the new track would reach 0.3 + 0.8 = 1.1, so it has met the old
        // target of 1 and the fade is over, even though the volume setting is now 0.3.
        StepSeconds(0.4f);
        Assert.False(Sound.IsFadingBGM);
        Assert.True(Sound.BgmAudio.Volume >= 0.999f);
    }

    [Fact]
    public void NoCrossFadeFromAStoppedTrack_AndStopEndsARunningFade()
    {
        Do(() => Sound.PlayBGM("A"));
        Step();
        Do(Sound.StopBGM);
        // A fade is requested, but A is already stopped, so B starts without an outgoing voice.
        Do(() => Sound.PlayBGM("B", true, true));
        Step();
        Assert.Empty(Voices("A"));
        Assert.Single(Voices("B"));

        Do(() => Sound.PlayBGM("A", true, true));
        Step();
        Assert.Single(Voices("B")); // fading out
        // Stopping mid-fade has to silence both sources, the incoming A and the outgoing B.
        Do(Sound.StopBGM);
        Step();
        Assert.False(Sound.IsFadingBGM);
        Assert.Empty(Backend.Voices);
    }

    [Fact]
    public void AMissingTrackPlaysNothingIsLogged_AndIsLookedForAgainLater()
    {
        Do(() => Sound.PlayBGM("Later"));
        Step();
        Assert.Empty(Backend.Voices);
        // A track that failed to load is not recorded as the current one, and the same request
        // below does start it.
        Assert.Equal("", Sound.PrevBgmName);
        Assert.True(Kit.LogSink.Contains("Sound/BGM/Later", LogLevel.Warning));

        Kit.World.Resources.Register("Sound/BGM/Later", Tarn.Engine.Audio.AudioClip.Silence("Later", 5f));
        Do(() => Sound.PlayBGM("Later"));
        Step();
        Assert.Single(Voices("Later"));
    }
}
