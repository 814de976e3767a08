/*
 * Shows the pupil's settings and edits them through EmSettings, holding no values of its own. Open
 * creates the popup from its template or returns the one already open in this world. Each button
 * handler passes a small edit to Change, which applies it and then redraws every text and button
 * from EmSettings.Current. Closing destroys the object, so the next Open builds a new one.
 */
using System.Globalization;
using Tarn.Engine.UI;

namespace Tarn;

/// <summary>
/// The settings popup, from the lobby's first screen and the pause popup: sound on or off, music
/// and effects volume, text size, full screen, reduced motion and the colour-vision-safe palette.
/// Every press changes the setting at once and keeps it in the settings file.
/// </summary>
public class EmSettingsPopup : Behaviour
{
    public const string Path = "05. Gui/EmSettingsPopup";
    public const string On = "켜짐";
    public const string Off = "꺼짐";
    public const string Normal = "보통";
    public const string Large = "크게";

    /// <summary>
    /// The popup last opened, shared by all callers of Open; OnClick_Close clears it.
    /// </summary>
    public static EmSettingsPopup? Current;

    public Text? SoundText, MusicText, EffectsText, TextSizeText, FullScreenText, MotionText, PaletteText;
    public Image? SoundButton, TextSizeButton, FullScreenButton, MotionButton, PaletteButton;
    public Color OnColor = Color.White;
    public Color OffColor = Color.White;

    /// <summary>Opens the popup under the game's root; null without the template.</summary>
    public static EmSettingsPopup? Open()
    {
        var template = World.Current?.Resources.Load<SceneObject>(Path);
        if (template is null)
        {
            KLogger.WriteWarning("[Settings] The settings popup template is missing.");
            return null;
        }
        // Reused only while it still exists and belongs to the current world, so repeated presses
        // do not stack copies and one left from another world is not handed back.
        if (Current.Exists() && Current.World == World.Current) return Current;
        // Without a game root the parent is null and the popup is instantiated with no parent.
        var parent = EmRoot.Instance.Exists() ? EmRoot.Instance.Transform : null;
        Current = Instantiate(template, parent).GetComponent<EmSettingsPopup>();
        return Current;
    }

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        var s = EmSettings.Current;
        Toggle(SoundText, SoundButton, s.SoundOn, On, Off);
        if (MusicText.Exists()) MusicText.Value = Percent(s.MusicVolume);
        if (EffectsText.Exists()) EffectsText.Value = Percent(s.EffectsVolume);
        Toggle(TextSizeText, TextSizeButton, s.LargeText, Large, Normal);
        Toggle(FullScreenText, FullScreenButton, s.FullScreen, On, Off);
        Toggle(MotionText, MotionButton, s.ReducedMotion, On, Off);
        Toggle(PaletteText, PaletteButton, s.ColourSafe, On, Off);
    }

    /// <summary>
    /// Text and picture are checked separately, so a template may leave out either one.
    /// </summary>
    private void Toggle(Text? text, Image? button, bool on, string onText, string offText)
    {
        if (text.Exists()) text.Value = on ? onText : offText;
        if (button.Exists()) button.Color = on ? OnColor : OffColor;
    }

    /// <summary>
    /// Rounds before the cast, which would otherwise cut the fraction off: 0.6999 gives 69.99 and
    /// shows as 70%, not 69%.
    /// </summary>
    private static string Percent(float v) => string.Format(CultureInfo.InvariantCulture, "{0}%", (int)MathF.Round(v * 100f));

    /// <summary>
    /// The redraw must follow the edit, because Refresh reads the values back from EmSettings.
    /// </summary>
    private void Change(Action<PupilSettings> edit)
    {
        EmSettings.Change(edit);
        Refresh();
    }

    public void OnClick_Sound() => Change(s => s.SoundOn = !s.SoundOn);
    public void OnClick_MusicDown() => Change(s => s.MusicVolume -= PupilSettings.VolumeStep);
    public void OnClick_MusicUp() => Change(s => s.MusicVolume += PupilSettings.VolumeStep);
    public void OnClick_EffectsDown() => Change(s => s.EffectsVolume -= PupilSettings.VolumeStep);
    public void OnClick_EffectsUp() => Change(s => s.EffectsVolume += PupilSettings.VolumeStep);
    public void OnClick_TextSize() => Change(s => s.LargeText = !s.LargeText);
    public void OnClick_FullScreen() => Change(s => s.FullScreen = !s.FullScreen);
    public void OnClick_ReducedMotion() => Change(s => s.ReducedMotion = !s.ReducedMotion);
    public void OnClick_ColourSafe() => Change(s => s.ColourSafe = !s.ColourSafe);

    public void OnClick_Close()
    {
        // Cleared only if it still refers to this popup, so closing an older one does not lose
        // track of a newer one.
        if (Current == this) Current = null;
        Destroy(SceneObject);
    }
}
