namespace Tarn;

/// <summary>
/// Every sound the game plays, synthesised on demand: 44100 Hz, music stereo, effects mono.
/// Method names are the asset names with spaces as underscores. Rendering is deterministic.
/// </summary>
public static class GameSounds
{
    public const int SampleRate = Dsp.Rate;

    public const string LobbyMusic = EmBase.MainBGMSoundFileName;
    public const string LevelMusic = EmBase.StageBGMSoundFileName;

    private static readonly (string Name, Func<SynthClip> Make, bool Loops)[] Catalogue =
    [
        (LobbyMusic, Casual_Game_Music_13, true),
        (LevelMusic, Casual_Game_Music_17, true),
        ("Sfx_Button_Touch", Sfx_Button_Touch, false),
        ("Sfx_Spray", Sfx_Spray, true),
        ("Sfx_Pickup", Sfx_Pickup, false),
        ("Sfx_Rescue", Sfx_Rescue, false),
        ("Sfx_DoorBreak", Sfx_DoorBreak, false),
        ("Sfx_Alarm", Sfx_Alarm, true),
        ("Sfx_FireLoop", Sfx_FireLoop, true),
        ("Sfx_Throw", Sfx_Throw, false),
        ("Sfx_Burst", Sfx_Burst, false),
        ("Sfx_Loudspeaker", Sfx_Loudspeaker, false),
        ("Sfx_Hurt", Sfx_Hurt, false),
        ("Sfx_Clear", Sfx_Clear, false),
        ("Sfx_TimeOut", Sfx_TimeOut, false),
        ("Sfx_Star", Sfx_Star, false),
        ("Sfx_Typing", Sfx_Typing, false),
    ];

    /// <summary>All asset names, music first.</summary>
    public static IReadOnlyList<string> All { get; } = Array.AsReadOnly(Catalogue.Select(c => c.Name).ToArray());

    /// <summary>Renders the named sound, or returns null for a name the catalogue does not have.</summary>
    public static SynthClip? Create(string name)
    {
        foreach (var c in Catalogue)
            if (c.Name == name) return c.Make();
        return null;
    }

    /// <summary>Whether the sound is made to repeat: its end flows straight into its start.</summary>
    public static bool IsLooping(string name) => Catalogue.Any(c => c.Name == name && c.Loops);

    /// <summary>Lobby music: calm, cheerful, 96 BPM, a 60 s seamless loop.</summary>
    public static SynthClip Casual_Game_Music_13() => new(LobbyMusic, SampleRate, 2, Music.Lobby());

    /// <summary>Level music: lively, 128 BPM, a 60 s seamless loop.</summary>
    public static SynthClip Casual_Game_Music_17() => new(LevelMusic, SampleRate, 2, Music.Level());

    public static SynthClip Sfx_Button_Touch() => Effect("Sfx_Button_Touch", Effects.ButtonTouch(), -3);
    public static SynthClip Sfx_Spray() => Effect("Sfx_Spray", Effects.Spray(), -4);
    public static SynthClip Sfx_Pickup() => Effect("Sfx_Pickup", Effects.Pickup(), 0);
    public static SynthClip Sfx_Rescue() => Effect("Sfx_Rescue", Effects.Rescue(), 0);
    public static SynthClip Sfx_DoorBreak() => Effect("Sfx_DoorBreak", Effects.DoorBreak(), 0);
    public static SynthClip Sfx_Alarm() => Effect("Sfx_Alarm", Effects.Alarm(), -4);
    public static SynthClip Sfx_FireLoop() => Effect("Sfx_FireLoop", Effects.FireLoop(), -6);
    public static SynthClip Sfx_Throw() => Effect("Sfx_Throw", Effects.Throw(), -2);
    public static SynthClip Sfx_Burst() => Effect("Sfx_Burst", Effects.Burst(), 0);
    public static SynthClip Sfx_Loudspeaker() => Effect("Sfx_Loudspeaker", Effects.Loudspeaker(), -2);
    public static SynthClip Sfx_Hurt() => Effect("Sfx_Hurt", Effects.Hurt(), 0);
    public static SynthClip Sfx_Clear() => Effect("Sfx_Clear", Effects.Clear(), 0);
    public static SynthClip Sfx_TimeOut() => Effect("Sfx_TimeOut", Effects.TimeOut(), -1);
    public static SynthClip Sfx_Star() => Effect("Sfx_Star", Effects.Star(), -2);
    public static SynthClip Sfx_Typing() => Effect("Sfx_Typing", Effects.Typing(), -8);

    // trims are relative to the common effect loudness: ambience and ticks sit below it on purpose
    private static SynthClip Effect(string name, float[] mono, double trimDb)
    {
        Loudness.NormaliseEffect(mono, 1, trimDb);
        return new SynthClip(name, SampleRate, 1, mono);
    }
}
