/*
 * Exercises sound effects along both load routes: asynchronous requests that go through a cache
 * and read from "./", and synchronous ones that read from "Sound/Etc/". A cache entry exists once
 * an asynchronous load has begun and holds null until the clip arrives, which decides what
 * overlapping and later requests get. That load needs frames to finish, so the tests step the host
 * before they look at its outcome.
 */
using Tarn.Engine.Audio;
using Tarn.Engine.Logging;

namespace Tarn.Game.Tests.sound;

public class EffectTests : SoundFixture
{
    /// <summary>
    /// Steps frames until the task completes, and fails after 2 s instead of hanging.
    /// </summary>
    private void RunUntilLoaded(Task task) => Assert.True(Kit.Host.RunUntil(() => task.IsCompleted, 2f));

    [Fact]
    public void TwoRequestsWhileLoadingPlayOnce_TheSecondFindsTheEmptyEntry()
    {
        var first = Do(() => Sound.PlayEffectAsync("Pop"));
        var second = Do(() => Sound.PlayEffectAsync("Pop"));
        Assert.True(Sound.TryGetCachedEffect("Pop", out var entry));
        Assert.Null(entry);
        Assert.True(second.IsCompleted);
        Assert.Null(Done(second));

        RunUntilLoaded(first);
        Step();
        Assert.Equal("Pop", Done(first)!.Name);
        Assert.Single(Voices("Pop"));

        // once loaded, the next request plays at once from the cache
        var third = Do(() => Sound.PlayEffectAsync("Pop"));
        Assert.True(third.IsCompleted);
        Step();
        // Pop lasts 0.5 s, so the first voice is still sounding when the second joins it.
        Assert.Equal(2, Voices("Pop").Length);
    }

    [Fact]
    public void AFailedAsynchronousLoadStaysSilent_EvenAfterTheSoundAppears()
    {
        Do(() => Sound.PlayEffect("Later"));
        StepSeconds(0.5f);
        Assert.True(Sound.TryGetCachedEffect("Later", out var entry));
        Assert.Null(entry);
        Assert.True(Kit.LogSink.Contains("./Later", LogLevel.Warning));

        // The null entry of the failed load stays in the cache, so the request below completes
        // with null although the clip now exists.
        Kit.World.Resources.Register("./Later", AudioClip.Silence("Later", 1f));
        var again = Do(() => Sound.PlayEffectAsync("Later"));
        StepSeconds(0.5f);
        Assert.True(again.IsCompleted);
        Assert.Null(Done(again));
        Assert.Empty(Voices("Later"));
    }

    [Fact]
    public void AFailureInsideAnEffectStartedWithoutWaitingGoesToTheLog()
    {
        // A string stands where a clip is expected. PlayEffect hands back no task, so the failure
        // can only be observed in the log.
        Kit.World.Resources.Register("./Wrong", "not a clip");
        Do(() => Sound.PlayEffect("Wrong"));
        StepSeconds(0.5f);
        Assert.True(Kit.LogSink.Contains("Effect sound Wrong failed", LogLevel.Error));
        Assert.Empty(Backend.Voices);
    }

    [Fact]
    public void SynchronousEffectsLoadFromTheEffectFolderAndPlayOnTopAtTheScaledVolume()
    {
        Do(() => Sound._volume = 0.8f);
        Assert.NotNull(Do(() => Sound.PlayEffectSync("Beep", 0.5f)));
        // The -1 leaves the source looping, and this second call must not cut off the first: two
        // voices are expected, each at 0.8 × 0.5 = 0.4.
        Assert.NotNull(Do(() => Sound.PlayEffectSync("Beep", 0.5f, -1)));
        Assert.True(Sound.EffectAudio.Loop);
        Step();
        Assert.Equal([0.4f, 0.4f], Voices("Beep").Select(v => MathF.Round(v, 4)));

        Assert.Null(Do(() => Sound.PlayEffectSync("Pop"))); // only under "./", not under "Sound/Etc/"
        Assert.True(Kit.LogSink.Contains("Sound/Etc/Pop", LogLevel.Warning));

        Do(Sound.StopEffect);
        Step();
        Assert.Empty(Voices("Beep"));
    }

    /// <summary>
    /// With a maximum of 10 the manager moves to the position and the source takes that distance.
    /// With a maximum of 0 the position is ignored and the distance stays at 500, though the clip
    /// still plays.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, true)]
    [InlineData(2f, 0f, false)]
    public void APlacedEffectMovesTheManagerOnlyWithAMaximumDistance(float min, float max, bool moves)
    {
        var where = new Vector3(3f, 0f, -4f);
        var task = Do(() => Sound.PlayEffectAsync("Pop", where, min, max));
        RunUntilLoaded(task);
        Assert.NotNull(Done(task));
        Assert.Equal(moves ? where : Vector3.Zero, Sound.Transform.Position);
        Assert.Equal(moves ? 10f : 500f, Sound.EffectAudio.MaxDistance);
    }

    [Fact]
    public void PlayEffectAtAPositionUsesTheDefaultDistances()
    {
        // Starts away from the expected 0, so the check below proves that the call writes the
        // minimum.
        Sound.EffectAudio.MinDistance = 5f;
        Do(() => Sound.PlayEffect("Pop", new Vector3(1f, 2f, 3f)));
        StepSeconds(0.3f);
        Assert.Equal(new Vector3(1f, 2f, 3f), Sound.Transform.Position);
        Assert.Equal(0f, Sound.EffectAudio.MinDistance);
        Assert.Equal(10f, Sound.EffectAudio.MaxDistance);
        Assert.Single(Voices("Pop"));
    }
}
