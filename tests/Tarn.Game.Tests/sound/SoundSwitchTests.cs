/*
 * Checks that the global sound switch blocks new requests while leaving sounds already playing
 * alone, and that StopAll still silences those when the switch is off.
 */
namespace Tarn.Game.Tests.sound;

public class SoundSwitchTests : SoundFixture
{
    [Fact]
    public void WithSoundOffNothingPlaysOrLoads_AndStopsStillWork()
    {
        Do(() => Sound.PlayBGM("A"));
        Do(() => Sound.PlayEnvBGM("Wind"));
        Step();
        KEngineBase.Sound = false;

        // Done demands a completed task, so these calls must give their null at once, without
        // waiting for a frame.
        var results = Do(() => new object?[]
        {
            Sound.PlayEnvBGM2("Wind"),
            Sound.PlayEnvBGM3("Bell", 1f),
            Sound.PlayEffectSync("Beep"),
            Done(Sound.PlayEffectAsync("Pop")),
            Done(Sound.PlayEffectAsync("Pop", Vector3.One, 0f, 10f)),
        });
        Do(() => Sound.PlayBGM("B", true, true));
        Do(() => Sound.PlayEffect("Pop"));
        Do(() => Sound.PlayEffect("Pop", Vector3.One));
        StepSeconds(3f);

        Assert.All(results, Assert.Null);
        // Not even a null entry may appear, since one would keep Pop silent after sound is
        // switched on again.
        Assert.False(Sound.TryGetCachedEffect("Pop", out _));
        Assert.Equal("A", Sound.PrevBgmName);
        Assert.Equal(["A", "Wind"], Backend.Voices.Values.Select(v => v.Clip.Name).Order());
        Assert.Equal(Vector3.Zero, Sound.Transform.Position);

        Do(Sound.StopAll);
        Step();
        Assert.Empty(Backend.Voices);
        Assert.Equal("", Sound.PrevBgmName);
    }
}
