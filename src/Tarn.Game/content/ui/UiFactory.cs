/*
 * Builds UI objects in code and hands back the component the caller goes on to set up. Two layout
 * helpers, Rect for a placed rectangle and Fill for a stretched one, create the child object;
 * Panel and the labels add a graphic to it, and buttons, input fields and stars are composed from
 * those in turn. Default colours, sizes and sprites come from UiStyle. Nothing is remembered
 * between calls, so the one order to keep is parent before child. The OnClick extensions return
 * the button, so they chain onto the call that made it.
 */
using Tarn.Engine.UI;

namespace Tarn;

/// <summary>Builds the game's widgets in templates: canvases, panels, labels, buttons, fields.</summary>
public static class UiFactory
{
    public static readonly Vector2 Center = new(0.5f, 0.5f);

    /// <summary>A screen canvas scaled from the 1920×1080 reference, stretched over its parent.</summary>
    public static Canvas Canvas(Transform? parent, string name, int sortOrder = 0)
    {
        // Without a parent the object becomes the root of a new template; with one it is created
        // directly beneath it.
        var so = parent is null ? SceneObject.CreateTemplate(name) : new SceneObject(name, parent);
        so.Layer = Layers.UI;
        var canvas = so.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>
    /// The pivot falls back to the anchor, and the anchor to the centre. With only anchor (1, 1)
    /// given, the rectangle's own (1, 1) point is placed against the parent's (1, 1) point, offset
    /// by position; with neither given, centre is placed against centre.
    /// </summary>
    public static RectTransform Rect(Transform parent, string name, Vector2 position, Vector2 size, Vector2? anchor = null, Vector2? pivot = null)
    {
        var so = new SceneObject(name, parent) { Layer = Layers.UI };
        var rt = so.AddComponent<RectTransform>();
        rt.Place(anchor ?? Center, pivot ?? anchor ?? Center, position, size);
        return rt;
    }

    /// <summary>An empty rectangle that fills its parent (for grouping and popups).</summary>
    public static RectTransform Fill(Transform parent, string name, float inset = 0f)
    {
        var so = new SceneObject(name, parent) { Layer = Layers.UI };
        var rt = so.AddComponent<RectTransform>();
        rt.Stretch(inset);
        return rt;
    }

    /// <summary>
    /// Passes no pivot to Rect, so a panel's pivot is its anchor. Without a sprite it gets the
    /// rounded panel shape, not a plain rectangle.
    /// </summary>
    public static Image Panel(Transform parent, string name, Vector2 position, Vector2 size, Color color, Vector2? anchor = null, Sprite? sprite = null)
    {
        var rt = Rect(parent, name, position, size, anchor);
        var img = rt.SceneObject.AddComponent<Image>();
        img.Sprite = sprite ?? UiStyle.PanelSprite;
        img.Color = color;
        return img;
    }

    /// <summary>A full-screen tint, e.g. the dimmed background behind a popup; it blocks the pointer.</summary>
    public static Image Backdrop(Transform parent, string name, Color color)
    {
        // Fill follows the parent's size, so no dimensions are needed here. RaycastTarget is left
        // alone, unlike on labels, because the tint has to catch the pointer.
        var rt = Fill(parent, name);
        var img = rt.SceneObject.AddComponent<Image>();
        img.Color = color;
        return img;
    }

    public static Text Label(Transform parent, string name, string text, float fontSize, Color color, Vector2 position, Vector2 size,
        TextAnchor alignment = TextAnchor.MiddleCenter, Vector2? anchor = null)
    {
        var rt = Rect(parent, name, position, size, anchor);
        var label = rt.SceneObject.AddComponent<Text>();
        label.Value = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Alignment = alignment;
        // Text must not catch the pointer, or a label lying over a button would take the press
        // meant for it.
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>A label that fills its parent, for text on buttons and panels.</summary>
    public static Text FillLabel(Transform parent, string name, string text, float fontSize, Color color, TextAnchor alignment = TextAnchor.MiddleCenter, float inset = 12f)
    {
        var rt = Fill(parent, name, inset);
        var label = rt.SceneObject.AddComponent<Text>();
        label.Value = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Alignment = alignment;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>A rounded button with a label; <paramref name="size"/> is raised to the finger-sized minimum height.</summary>
    public static Button Button(Transform parent, string name, string text, Vector2 position, Vector2 size, Color color,
        Color? textColor = null, Vector2? anchor = null, float fontSize = UiStyle.ButtonTextSize)
    {
        // Only the height is raised: (380, 90) becomes (380, 110), while (380, 140) stays as it
        // is.
        size = new Vector2(size.X, MathF.Max(size.Y, UiStyle.MinButtonHeight));
        var img = Panel(parent, name, position, size, color, anchor, UiStyle.PillSprite);
        var button = img.SceneObject.AddComponent<Button>();
        button.TargetGraphic = img;
        // An empty text adds no "Text" child, so code that looks for one must allow for its
        // absence. The text itself must not be null.
        if (text.Length > 0) FillLabel(img.Transform, "Text", text, fontSize, textColor ?? UiStyle.White);
        return button;
    }

    /// <summary>A round icon button (pause, help, close): at least finger-sized.</summary>
    public static Button RoundButton(Transform parent, string name, string text, Vector2 position, float diameter, Color color,
        Color? textColor = null, Vector2? anchor = null)
    {
        // Raised before anything is derived from it, so the image stays square and the font
        // matches the final size: 80 becomes 110, giving 49.5 units of text.
        diameter = MathF.Max(diameter, UiStyle.MinButtonHeight);
        var img = Panel(parent, name, position, new Vector2(diameter, diameter), color, anchor, UiStyle.CircleSprite);
        var button = img.SceneObject.AddComponent<Button>();
        button.TargetGraphic = img;
        if (text.Length > 0) FillLabel(img.Transform, "Text", text, diameter * 0.45f, textColor ?? UiStyle.White, inset: 0f);
        return button;
    }

    /// <summary>Binds a button to a handler by name, so the binding survives cloning the template.</summary>
    public static Button OnClick(this Button button, Component target, string method)
    {
        // The method is stored as a string, so pass nameof(...) to make a rename of the handler
        // break the build, not the button.
        button.OnClick.AddPersistentCall(target, method);
        return button;
    }

    /// <summary>
    /// The argument is fixed when the template is built, which lets several buttons share one
    /// handler and differ by number.
    /// </summary>
    public static Button OnClick(this Button button, Component target, string method, int argument)
    {
        button.OnClick.AddPersistentCall(target, method, argument);
        return button;
    }

    public static InputField InputField(Transform parent, string name, string placeholder, Vector2 position, Vector2 size, bool password = false)
    {
        var bg = Panel(parent, name, position, size, UiStyle.White, sprite: UiStyle.PillSprite);
        var field = bg.SceneObject.AddComponent<InputField>();
        field.TargetGraphic = bg;
        // Starts empty and becomes the field's TextComponent below; what the user types is shown
        // here, not in the hint.
        var text = FillLabel(bg.Transform, "Text", "", UiStyle.BodySize, UiStyle.Ink, TextAnchor.MiddleLeft, 36f);
        text.Wrap = false;
        // Shares the text's inset, size and alignment, so typed characters begin where the hint
        // began. Change both together.
        var hint = FillLabel(bg.Transform, "Placeholder", placeholder, UiStyle.BodySize, UiStyle.InkSoft.WithAlpha(0.7f), TextAnchor.MiddleLeft, 36f);
        field.TextComponent = text;
        field.Placeholder = hint;
        if (password) field.ContentType = InputContentType.Password;
        return field;
    }

    /// <summary>
    /// The lit flag picks only the colour; shape and size are the same either way, so a row keeps
    /// its layout.
    /// </summary>
    public static Image Star(Transform parent, string name, Vector2 position, float size, bool lit)
    {
        var img = Panel(parent, name, position, new Vector2(size, size), lit ? UiStyle.Gold : UiStyle.StarEmpty, sprite: UiStyle.StarSprite);
        img.RaycastTarget = false;
        return img;
    }
}
