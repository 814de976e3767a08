using Tarn.Engine.Input;
using Tarn.Engine.UI;

namespace Tarn;

// Default widgets and conversions between screen, canvas and world positions. Screen points
// are pixels from the bottom-left, as the camera and Input.MousePosition give them.
public static partial class KUtil
{
    /// <summary>The rectangle's screen area in window pixels from the top-left.</summary>
    public static Rect RectTransformToScreenSpace(RectTransform rt) => rt.ScreenRect;

    public static Button MakeDefaultButton(string label, Transform? parent = null)
    {
        var rt = NewRectTransform("Button", parent);
        rt.SizeDelta = new Vector2(160f, 30f);
        var image = rt.SceneObject.AddComponent<Image>();
        image.Sprite = new Sprite("UISprite", SpriteShape.RoundedRect);
        var button = rt.SceneObject.AddComponent<Button>();
        var textRt = NewRectTransform("Text", rt.Transform);
        StretchRectTransform(textRt);
        var text = textRt.SceneObject.AddComponent<Text>();
        text.Value = label;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = new Color(0.196f, 0.196f, 0.196f);
        return button;
    }

    /// <summary>A translucent panel stretched over its parent.</summary>
    public static Image MakeDefaultPanel(Transform? parent = null)
    {
        var rt = NewRectTransform("Panel", parent);
        StretchRectTransform(rt);
        var image = rt.SceneObject.AddComponent<Image>();
        image.Sprite = new Sprite("Background", SpriteShape.Panel);
        image.Color = new Color(1f, 1f, 1f, 0.392f);
        return image;
    }

    public static InputField MakeDefaultInputField(Transform? parent = null)
    {
        var rt = NewRectTransform("InputField", parent);
        rt.SizeDelta = new Vector2(160f, 30f);
        rt.SceneObject.AddComponent<Image>().Sprite = new Sprite("InputFieldBackground", SpriteShape.RoundedRect);
        var field = rt.SceneObject.AddComponent<InputField>();

        var placeholderRt = NewRectTransform("Placeholder", rt.Transform);
        StretchRectTransform(placeholderRt);
        var placeholder = placeholderRt.SceneObject.AddComponent<Text>();
        placeholder.FontId = "Arial.ttf";
        placeholder.Value = "Enter text...";
        placeholder.Color = new Color(0.196f, 0.196f, 0.196f, 0.5f);

        var textRt = NewRectTransform("Text", rt.Transform);
        StretchRectTransform(textRt);
        var text = textRt.SceneObject.AddComponent<Text>();
        text.FontId = "Arial.ttf";
        text.Color = new Color(0.196f, 0.196f, 0.196f);

        field.TextComponent = text;
        field.Placeholder = placeholder;
        return field;
    }

    public static RectTransform? GetRectTransform(SceneObject obj) => obj.GetComponent<RectTransform>();

    public static RectTransform NewRectTransform(string name, Transform? parent = null) =>
        new SceneObject(name, parent).GetOrAddRectTransform();

    public static void StretchRectTransform(RectTransform rt) => rt.Stretch();

    /// <summary>Whether a UI raycast target lies under the pointer.</summary>
    public static bool IsPointerOverUIObject() => World.Current is { } w && UiSystem.Of(w).Events.IsPointerOverUi();

    /// <summary>Whether a UI raycast target lies under the screen point.</summary>
    public static bool IsPointerOverUI(Vector2 screenPoint) =>
        World.Current is { } w && UiSystem.Of(w).Events.IsPointerOverUi(ToWindowPixel(w, screenPoint));

    /// <summary>The vertical scroll of this frame.</summary>
    public static float MouseScroll() => Input.MouseScrollDelta.Y;

    /// <summary>The screen point in the canvas's own space (canvas units from its pivot, y up).</summary>
    public static Vector2 ScreenToCanvasPosition(Canvas canvas, Vector2 screenPoint) =>
        ScreenToRectTransform(canvas.RectTransform, screenPoint);

    public static Vector2 ScreenToRectTransform(RectTransform rt, Vector2 screenPoint) =>
        rt.ScreenToLocal(ToWindowPixel(rt.World, screenPoint));

    /// <summary>The mouse in the canvas's space, divided by the canvas size: -0.5..0.5 across a centred canvas.</summary>
    public static Vector2 GetCanvasMouseUnitPos(Canvas canvas)
    {
        var p = ScreenToCanvasPosition(canvas, Input.MousePosition);
        var size = canvas.Size;
        return new Vector2(size.X > 0 ? p.X / size.X : 0f, size.Y > 0 ? p.Y / size.Y : 0f);
    }

    public static Vector2 WorldToCanvasPosition(Canvas canvas, Camera camera, Vector3 worldPosition)
    {
        var screen = camera.WorldToScreenPoint(worldPosition);
        return ScreenToCanvasPosition(canvas, new Vector2(screen.X, screen.Y));
    }

    /// <summary>A textured quad on the object standing in for a sprite in the scene.</summary>
    public static MeshRenderer AttachSpriteRenderer(SceneObject obj, Texture? texture, float width = 1f, float height = 1f)
    {
        var r = obj.GetComponent<MeshRenderer>() ?? obj.AddComponent<MeshRenderer>();
        r.Mesh = CreateQuadMesh(width, height);
        r.Material = new Material { Texture = texture, Transparent = true };
        return r;
    }

    public static MeshRenderer NewSpriteRenderer(string name, Texture? texture, Transform? parent = null) =>
        AttachSpriteRenderer(new SceneObject(name, parent), texture);

    public static bool IsAnyInputFieldFocus() =>
        World.Current is { } w && w.FindAll<InputField>().Any(f => f.IsFocused);

    private static Vector2 ToWindowPixel(World? world, Vector2 screenPoint)
    {
        float height = world is null ? UiScreen.DefaultHeight : UiSystem.Of(world).Screen.Height;
        return new Vector2(screenPoint.X, height - screenPoint.Y);
    }
}
