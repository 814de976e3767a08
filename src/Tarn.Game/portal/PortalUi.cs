/*
 * Builds widgets in layers: Rect makes a named, placed scene object, Box and Label each put one
 * graphic on such an object, and Button and Field combine a Box with Labels as its children. Each
 * call creates new objects under the given parent and returns the main component, so the caller
 * attaches the behaviour, as PopupTemplate does with its click calls. The only shared state is the
 * palette and one sprite.
 */
using Tarn.Engine.UI;

namespace Tarn;

/// <summary>Small builders for the portal's widgets: large, friendly, on the 1920×1080 reference canvas.</summary>
internal static class PortalUi
{
    public static readonly Color Panel = new(1f, 0.97f, 0.9f, 1f);
    public static readonly Color Ink = new(0.23f, 0.16f, 0.12f, 1f);
    public static readonly Color FieldBack = new(1f, 1f, 1f, 1f);
    public static readonly Color Hint = new(0.55f, 0.5f, 0.47f, 1f);
    public static readonly Color Primary = new(0.91f, 0.3f, 0.2f, 1f);
    public static readonly Color Secondary = new(0.27f, 0.55f, 0.85f, 1f);
    public static readonly Color Error = new(0.8f, 0.1f, 0.1f, 1f);

    /// <summary>
    /// One sprite instance serves every Box, so changing its radius reshapes panels, buttons and
    /// input fields together; the colour is set per image.
    /// </summary>
    public static readonly Sprite Rounded = new("PortalRounded", SpriteShape.RoundedRect) { CornerRadius = 24f };

    public static RectTransform Rect(Transform parent, string name, Vector2 position, Vector2 size)
    {
        var so = new SceneObject(name, parent);
        var rt = so.AddComponent<RectTransform>();
        rt.Place(new Vector2(0.5f), new Vector2(0.5f), position, size);
        return rt;
    }

    public static Image Box(Transform parent, string name, Vector2 position, Vector2 size, Color color)
    {
        var img = Rect(parent, name, position, size).SceneObject.AddComponent<Image>();
        img.Sprite = Rounded;
        img.Color = color;
        return img;
    }

    public static Text Label(Transform parent, string name, string text, Vector2 position, Vector2 size, float fontSize,
        TextAnchor alignment = TextAnchor.MiddleCenter, Color? color = null)
    {
        var t = Rect(parent, name, position, size).SceneObject.AddComponent<Text>();
        t.Value = text;
        t.FontSize = fontSize;
        t.Alignment = alignment;
        t.Color = color ?? Ink;
        // Text takes no presses itself, so a press on a caption or hint reaches the button or
        // field image beneath it.
        t.RaycastTarget = false;
        return t;
    }

    public static Button Button(Transform parent, string name, string caption, Vector2 position, Vector2 size, Color color, float fontSize = 44f)
    {
        var img = Box(parent, name, position, size, color);
        var button = img.SceneObject.AddComponent<Button>();
        button.TargetGraphic = img;
        // The caption spans the whole button and passes white explicitly, because Label falls back
        // to the dark Ink when no colour is given.
        var label = Label(img.Transform, "Text", caption, Vector2.Zero, size, fontSize, TextAnchor.MiddleCenter, new Color(1f, 1f, 1f, 1f));
        label.Wrap = false;
        return button;
    }

    public static InputField Field(Transform parent, string name, string placeholder, Vector2 position, Vector2 size, float fontSize)
    {
        var back = Box(parent, name, position, size, FieldBack);
        var field = back.SceneObject.AddComponent<InputField>();
        field.TargetGraphic = back;
        // Being centred in the box, the smaller area leaves 24 units free left and right and 8
        // above and below; a size of 48 by 16 or less leaves no room for text.
        var inner = size - new Vector2(48f, 16f);
        var hint = Label(back.Transform, "Placeholder", placeholder, Vector2.Zero, inner, fontSize, TextAnchor.MiddleLeft, Hint);
        // Shares the hint's area, size and alignment, so typed text starts where the hint stood,
        // but in Ink.
        var label = Label(back.Transform, "Text", "", Vector2.Zero, inner, fontSize, TextAnchor.MiddleLeft);
        label.Wrap = false;
        hint.Wrap = false;
        field.TextComponent = label;
        field.Placeholder = hint;
        return field;
    }
}
