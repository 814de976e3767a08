/*
 * Checks how game sounds are registered in the resource store and that a booted game can play
 * them. Register receives a maker function that turns a sound name into a clip, and the store
 * calls it on the first load of a path. The tests pass their own makers to record, silence or
 * break that step. They build a GameKit themselves, since the clips preloaded by SoundFixture
 * would get in the way of what is registered here.
 */
using Tarn.Engine.Audio;
using Tarn.Engine.Logging;

namespace Tarn.Game.Tests.sound;

public class SoundContentTests
{
    [Fact]
    public void EveryPathLoadsItsClip_AndEachSoundIsMadeOnceOnFirstLoad()
    {
        using var kit = GameKit.Empty();
        var asked = new List<string>();
        SoundContent.Register(kit.World.Resources, name => { asked.Add(name); return AudioClip.Silence(name, 0.1f); });
        // Registration alone must make nothing; the maker runs when a path is loaded.
        Assert.Empty(asked);

        foreach (var (path, name) in SoundContent.Paths())
            Assert.Equal(name, kit.World.Resources.Load<AudioClip>(path)?.Name);
        // Equal lists with and without duplicates mean no name was made twice, even where several
        // paths lead to one sound, as the next check shows for Sfx_Spray.
        Assert.Equal(asked.Distinct().Order(), asked.Order());
        Assert.Same(kit.World.Resources.Load("./Sfx_Spray"), kit.World.Resources.Load("Sound/Etc/Sfx_Spray"));
    }

    [Theory]
    [InlineData("Sound/BGM/Casual Game Music 13")]
    [InlineData("Sound/BGM/Casual Game Music 17")]
    [InlineData("./Sfx_Button_Touch")]
    [InlineData("Sound/Etc/Sfx_Button_Touch")]
    [InlineData("Sound/Env/Sfx_FireLoop")]
    public void ThePathsTheGameNamesAreRegistered(string path)
    {
        using var kit = GameKit.Empty();
        SoundContent.Register(kit.World.Resources, SoundContent.Silent);
        Assert.IsType<AudioClip>(kit.World.Resources.Load(path));
    }

    [Fact]
    public void AMakerThatFailsLeavesTheSoundMissingWithAnError()
    {
        using var kit = GameKit.Empty();
        // Covers both ways a maker can fail: it throws for Sfx_Star and returns null for other
        // names. Either way the load gives null and logs an error that names the sound.
        SoundContent.Register(kit.World.Resources, name => name == "Sfx_Star" ? throw new InvalidOperationException("no synth") : null);
        Assert.Null(kit.World.Resources.Load("./Sfx_Star"));
        Assert.Null(kit.World.Resources.Load("./Sfx_Hurt"));
        Assert.True(kit.LogSink.Contains("Sfx_Star", LogLevel.Error));
        Assert.True(kit.LogSink.Contains("Sfx_Hurt", LogLevel.Error));
    }

    [Fact]
    public void TheBootedGamePlaysTheLobbyMusicAndTheButtonSound()
    {
        using var kit = GameKit.Booted(0.1f);
        var sound = KSoundManager.Instance;
        Assert.NotNull(sound);
        // The static instance and the manager reached through the game root must be one object, or
        // the two would hold separate music state.
        Assert.Same(sound, EmRoot.Instance!.Manager.SoundManager);

        kit.Host.Run(() => sound.PlayBGM(EmBase.MainBGMSoundFileName));
        kit.Host.Run(() => sound.PlayEffect("Sfx_Button_Touch"));
        var backend = (HeadlessAudioBackend)AudioSystem.Of(kit.World).Backend;
        // the click is short: catch its voice while it sounds
        Assert.True(kit.Host.RunUntil(() => backend.Voices.Values.Any(v => v.Clip.Name == "Sfx_Button_Touch"), 1f));
        Assert.Contains(backend.Voices.Values, v => v.Clip.Name == EmBase.MainBGMSoundFileName);
    }
}
