using Tarn.Engine.Audio;
using Tarn.Engine.UI;

namespace Tarn;

/// <summary>The pupil's settings for this run: loaded at start, applied to the world, saved on every change.</summary>
public static class EmSettings
{
    public const string FileName = "settings.json";

    /// <summary>How much larger "크게" makes the texts, where they still fit.</summary>
    public const float LargeTextScale = 1.25f;

    public static PupilSettings Current { get; private set; } = new();

    /// <summary>The settings file; null keeps the settings for this run only.</summary>
    public static string? FilePath;

    /// <summary>Switches the window's full screen; set by the desktop App (headless there is no window).</summary>
    public static Action<bool>? SetFullScreen;

    /// <summary>Whether the window shows full screen now; set by the desktop App (a start-up option may differ from the setting).</summary>
    public static Func<bool>? IsFullScreen;

    public static void Load()
    {
        Current = PupilSettings.Load(FilePath);
        Apply();
    }

    /// <summary>Changes the settings, applies them at once and keeps them in the file.</summary>
    public static void Change(Action<PupilSettings> edit)
    {
        var next = Current.Copy();
        edit(next);
        next.Normalise();
        bool screenChanged = next.FullScreen != Current.FullScreen;
        Current = next;
        Apply(screenChanged);
        Current.Save(FilePath);
    }

    /// <summary>The full-screen key: the opposite of what the window shows, changed and kept like a press in the popup.</summary>
    public static void ToggleFullScreen()
    {
        bool on = !(IsFullScreen?.Invoke() ?? Current.FullScreen);
        // the window opened full screen by a start-up option while the setting is off: the change alone would not reach it
        if (on == Current.FullScreen) SetFullScreen?.Invoke(on);
        Change(s => s.FullScreen = on);
        if (EmSettingsPopup.Current.Exists()) EmSettingsPopup.Current.Refresh();
    }

    /// <summary>Sound, text size and full screen onto the current world.</summary>
    public static void Apply(bool fullScreen = true)
    {
        var s = Current;
        if (World.Current is { } world)
        {
            var audio = AudioSystem.Of(world);
            audio.MasterVolume = s.SoundOn ? 1f : 0f;
            audio.MusicVolume = s.MusicVolume;
            audio.EffectsVolume = s.EffectsVolume;
            UiSystem.Of(world).TextScale = s.LargeText ? LargeTextScale : 1f;
        }
        if (fullScreen) SetFullScreen?.Invoke(s.FullScreen);
    }

    public static void ResetForNewRun()
    {
        Current = new PupilSettings();
        FilePath = null;
        SetFullScreen = null;
        IsFullScreen = null;
    }
}
