using Tarn.Engine.UI;

namespace Tarn;

/// <summary>
/// The in-game window, laid out for 16:9 at 1920×1080: level, timer and score at the top, the
/// task counters on the left, the minimap top right, the joystick bottom left and the item
/// buttons bottom right, every target finger-sized; the popups above them, hidden.
/// </summary>
public static partial class MainGameWindowTemplate
{
    public const string Path = "05. Gui/EmWindow_MainGame";
    public const int SortOrder = 10;

    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Vector2 TopRight = new(1f, 1f);
    private static readonly Vector2 BottomLeft = new(0f, 0f);
    private static readonly Vector2 BottomRight = new(1f, 0f);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>The window as a template of its own.</summary>
    public static SceneObject Build() => BuildInto(null).SceneObject;

    /// <summary>The window under <paramref name="parent"/> (the main game scene), or as a template root.</summary>
    public static EmWindow_MainGame BuildInto(Transform? parent)
    {
        var canvas = UiFactory.Canvas(parent, "Window_MainGame", SortOrder);
        var window = canvas.SceneObject.AddComponent<EmWindow_MainGame>();
        var t = canvas.Transform;

        BuildInformation(t, window);
        BuildClearConditions(t, window);
        BuildMiniMap(t, window);
        BuildTopButtons(t, window);
        BuildJoystick(t, window);
        BuildItems(t, window);
        BuildExitIndicator(t, window);

        BuildPausePopup(t, window);
        BuildHelpPopup(t, window);
        BuildRetryPopup(t, window);
        BuildResultPopup(t, window);
        BuildInitTutorial(t, window);
        return window;
    }

    // ---- small builders: a rect with its own pivot, a panel, a label ----

    private static RectTransform Rect(Transform parent, string name, Vector2 position, Vector2 size, Vector2 anchor, Vector2? pivot = null) =>
        UiFactory.Rect(parent, name, position, size, anchor, pivot ?? anchor);

    private static Image Panel(Transform parent, string name, Vector2 position, Vector2 size, Color color, Vector2 anchor,
        Vector2? pivot = null, Sprite? sprite = null, bool blocks = true)
    {
        var img = Rect(parent, name, position, size, anchor, pivot).SceneObject.AddComponent<Image>();
        img.Sprite = sprite ?? UiStyle.PanelSprite;
        img.Color = color;
        img.RaycastTarget = blocks;
        return img;
    }

    private static Text Label(Transform parent, string name, string text, float size, Color color, Vector2 position, Vector2 box,
        TextAnchor align = TextAnchor.MiddleCenter) =>
        UiFactory.Label(parent, name, text, size, color, position, box, align);

    private static Button Round(Transform parent, string name, string text, Vector2 position, float diameter, Color color, Vector2 anchor)
    {
        var b = UiFactory.RoundButton(parent, name, text, position, diameter, color, anchor: anchor);
        return b;
    }
}
