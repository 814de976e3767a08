/*
 * Covers the waiting slot for music whose resource is not ready yet. The tests control readiness
 * through _ready: a request for a path outside the set is held in PendingBgmName, and stepping a
 * frame after the path is added lets it start. A later request that can play, or a stop, empties
 * the slot, so a track that becomes ready afterwards must stay silent.
 */
namespace Tarn.Game.Tests.sound;

/// <summary>Music asked for before it is made starts once it is ready, and the asking frame never waits.</summary>
public class PendingMusicTests : SoundFixture
{
    /// <summary>
    /// Holds full resource paths such as "Sound/BGM/A", not the bare track names given to PlayBGM.
    /// </summary>
    private readonly HashSet<string> _ready = new(StringComparer.Ordinal);

    public PendingMusicTests() => KSoundManager.IsReadyToLoad = path => _ready.Contains(path);

    [Fact]
    public void ATrackNotReadyWaitsWithoutLoading_ThenStartsInTheFrameAfterItIsReady()
    {
        int loads = 0;
        // Registered as a factory, so the counter shows exactly when the clip is made; a load
        // before readiness would raise it above 0.
        Kit.World.Resources.Register("Sound/BGM/Slow", () => { loads++; return Tarn.Engine.Audio.AudioClip.Silence("Slow", 30f); });
        Do(() => Sound.PlayBGM("Slow", loop: true));
        Step(3);
        Assert.Equal(0, loads);
        Assert.False(Sound.BgmAudio.IsPlaying);
        Assert.Equal("Slow", Sound.PendingBgmName);

        _ready.Add("Sound/BGM/Slow");
        Step();
        Assert.Equal(1, loads);
        Assert.True(Sound.BgmAudio.IsPlaying);
        Assert.Equal(("Slow", true), (Sound.BgmAudio.Clip!.Name, Sound.BgmAudio.Loop));
        Assert.Null(Sound.PendingBgmName);
        Assert.Equal("Slow", Sound.PrevBgmName);
    }

    [Fact]
    public void AReadyTrackAskedForLaterReplacesTheWaitingOne()
    {
        _ready.Add("Sound/BGM/B");
        Do(() => Sound.PlayBGM("A"));
        Do(() => Sound.PlayBGM("B"));
        Step();
        Assert.Equal("B", Sound.BgmAudio.Clip!.Name);

        _ready.Add("Sound/BGM/A");
        StepSeconds(1f);
        Assert.Equal("B", Sound.BgmAudio.Clip!.Name);
        // One start in total: A did not begin even briefly after it became ready.
        Assert.Equal(1, Backend.PlayCount);
    }

    [Fact]
    public void StoppingTheMusicDropsTheWaitingTrack()
    {
        Do(() => Sound.PlayBGM("A"));
        Do(Sound.StopBGM);
        _ready.Add("Sound/BGM/A");
        StepSeconds(1f);
        Assert.False(Sound.BgmAudio.IsPlaying);
        Assert.Null(Sound.PendingBgmName);
    }

    [Fact]
    public void WithSoundOffNothingWaits()
    {
        // The request is dropped, not parked, so switching sound back on with the track ready must
        // start nothing.
        KEngineBase.Sound = false;
        Do(() => Sound.PlayBGM("A"));
        Assert.Null(Sound.PendingBgmName);
        KEngineBase.Sound = true;
        _ready.Add("Sound/BGM/A");
        StepSeconds(1f);
        Assert.False(Sound.BgmAudio.IsPlaying);
    }
}
