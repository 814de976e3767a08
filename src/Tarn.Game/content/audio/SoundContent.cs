using Tarn.Engine.Assets;
using Tarn.Engine.Audio;

namespace Tarn;

/// <summary>Registers every sound path the game names, each built on its first load by a clip maker.</summary>
public static class SoundContent
{
    public static readonly string[] Music = [EmBase.MainBGMSoundFileName, EmBase.StageBGMSoundFileName];

    public static readonly string[] Effects =
    [
        "Sfx_Button_Touch", "Sfx_Spray", "Sfx_Pickup", "Sfx_Rescue", "Sfx_DoorBreak", "Sfx_Alarm", "Sfx_FireLoop",
        "Sfx_Throw", "Sfx_Burst", "Sfx_Loudspeaker", "Sfx_Hurt", "Sfx_Clear", "Sfx_TimeOut", "Sfx_Star", "Sfx_Typing",
    ];

    /// <summary>Effects that also make sense as ambient loops.</summary>
    public static readonly string[] Ambient = ["Sfx_FireLoop", "Sfx_Alarm"];

    /// <summary>Every registered path with the sound name its clip is made from.</summary>
    public static IEnumerable<(string Path, string Name)> Paths()
    {
        foreach (var name in Music) yield return (KSoundManager.BgmPath(name), name);
        foreach (var name in Ambient) yield return (KSoundManager.EnvPath(name), name);
        foreach (var name in Effects)
        {
            yield return (KSoundManager.EffectSyncPath(name), name);
            yield return (KSoundManager.EffectAsyncPath(name), name);
        }
    }

    /// <summary>
    /// Registers every path with a lazy builder; paths of the same name share one clip, made once.
    /// A maker that fails or returns nothing leaves that sound missing, with an error in the log.
    /// </summary>
    public static void Register(ResourceStore store, Func<string, AudioClip?> make)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(make);
        var made = new Dictionary<string, AudioClip?>(StringComparer.Ordinal);
        foreach (var (path, name) in Paths())
        {
            store.Register(path, () =>
            {
                if (!made.TryGetValue(name, out var clip)) made[name] = clip = Make(make, name);
                return clip;
            });
        }
    }

    /// <summary>A short silent clip: the stand-in maker until the synthesised sounds are in.</summary>
    public static AudioClip? Silent(string name) => AudioClip.Silence(name, 0.25f);

    private static AudioClip? Make(Func<string, AudioClip?> make, string name)
    {
        try
        {
            var clip = make(name);
            if (clip is null) KLogger.WriteError("[SoundContent] The sound '{0}' could not be made.", name);
            return clip;
        }
        catch (Exception ex)
        {
            KLogger.WriteError("[SoundContent] Making the sound '{0}' failed: {1}", name, ex.Message);
            return null;
        }
    }
}
