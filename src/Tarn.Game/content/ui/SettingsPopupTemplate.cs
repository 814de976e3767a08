/*
 * Builds the settings popup on its own canvas and connects it to an EmSettingsPopup component.
 * Build adds that component first, because the controls need it as the target of their clicks and
 * it receives the images and texts they return. Toggle makes an on/off style button and Stepper a
 * minus, value and plus group, while Label makes the caption beside them. No setting is read here:
 * toggles start with the Off word and stepper values start empty.
 */
using Tarn.Engine.UI;

namespace Tarn;

/// <summary>The settings popup: sound on the left, reading and seeing on the right, one close button.</summary>
public static class SettingsPopupTemplate
{
    /// <summary>Over the windows and tutorials, under the badge card and the fade.</summary>
    public const int SortOrder = 55;

    public static readonly Vector2 CardSize = new(1720f, 880f);

    /// <summary>
    /// Row centres, 130 apart; controls are 110 tall, so 20 stays free between them. The right
    /// column uses all four, the left one three, with the note at the height of the fourth.
    /// </summary>
    private static readonly float[] Rows = [210f, 80f, -50f, -180f];

    public static SceneObject Build()
    {
        var canvas = UiFactory.Canvas(null, "SettingsPopup", SortOrder);
        var popup = canvas.SceneObject.AddComponent<EmSettingsPopup>();
        // Toggle creates its buttons in InkSoft, the same colour as OffColor, so their first look
        // matches the Off word. Change both together.
        popup.OnColor = UiStyle.Success;
        popup.OffColor = UiStyle.InkSoft;
        var root = canvas.Transform;
        UiFactory.Backdrop(root, "Backdrop", UiStyle.Shade);
        // Being 12 larger and 8 lower, the rim shows 14 under the card and is hidden at the top.
        var rim = UiFactory.Panel(root, "CardRim", new Vector2(0f, -8f), CardSize + new Vector2(12f, 12f), UiStyle.PanelEdge);
        rim.RaycastTarget = false;
        var card = UiFactory.Panel(root, "Card", Vector2.Zero, CardSize, UiStyle.Panel).Transform;
        UiFactory.Label(card, "Title", "설정", UiStyle.HeadingSize + 10f, UiStyle.Ink, new Vector2(0f, 350f), new Vector2(1000f, 100f));

        // left: sound
        Label(card, "SoundLabel", "소리", -560f, Rows[0]);
        (popup.SoundButton, popup.SoundText) = Toggle(card, "SoundButton", -150f, Rows[0], popup, nameof(EmSettingsPopup.OnClick_Sound));
        Label(card, "MusicLabel", "음악 크기", -560f, Rows[1]);
        // The name is a prefix: "Music" becomes "MusicDown", "MusicUp" and "MusicValue".
        popup.MusicText = Stepper(card, "Music", Rows[1], popup, nameof(EmSettingsPopup.OnClick_MusicDown), nameof(EmSettingsPopup.OnClick_MusicUp));
        Label(card, "EffectsLabel", "효과음 크기", -560f, Rows[2]);
        popup.EffectsText = Stepper(card, "Effects", Rows[2], popup, nameof(EmSettingsPopup.OnClick_EffectsDown), nameof(EmSettingsPopup.OnClick_EffectsUp));

        // right: reading, screen, motion, colours
        Label(card, "TextSizeLabel", "글자 크기", 230f, Rows[0]);
        (popup.TextSizeButton, popup.TextSizeText) = Toggle(card, "TextSizeButton", 640f, Rows[0], popup, nameof(EmSettingsPopup.OnClick_TextSize));
        // Right-hand captions span x 40 to 420 and their toggles 520 to 760, while the left
        // column's steppers end at 15, so the columns stay apart.
        Label(card, "FullScreenLabel", "전체 화면", 230f, Rows[1]);
        (popup.FullScreenButton, popup.FullScreenText) = Toggle(card, "FullScreenButton", 640f, Rows[1], popup, nameof(EmSettingsPopup.OnClick_FullScreen));
        Label(card, "MotionLabel", "움직임 줄이기", 230f, Rows[2]);
        (popup.MotionButton, popup.MotionText) = Toggle(card, "MotionButton", 640f, Rows[2], popup, nameof(EmSettingsPopup.OnClick_ReducedMotion));
        Label(card, "PaletteLabel", "색을 쉽게 구분", 230f, Rows[3]);
        (popup.PaletteButton, popup.PaletteText) = Toggle(card, "PaletteButton", 640f, Rows[3], popup, nameof(EmSettingsPopup.OnClick_ColourSafe));

        UiFactory.Label(card, "Note", "바꾸면 바로 저장돼요.", UiStyle.SmallSize, UiStyle.InkSoft, new Vector2(-380f, -180f), new Vector2(700f, 60f));
        UiFactory.Button(card, "CloseButton", "닫기", new Vector2(0f, -340f), new Vector2(420f, 110f), UiStyle.Primary)
            .OnClick(popup, nameof(EmSettingsPopup.OnClick_Close));
        return canvas.SceneObject;
    }

    /// <summary>
    /// The x is the centre of a box 380 wide: -560 covers -750 to -370, and the text starts at its
    /// left edge.
    /// </summary>
    private static void Label(Transform card, string name, string text, float x, float y) =>
        UiFactory.Label(card, name, text, UiStyle.BodySize + 4f, UiStyle.Ink, new Vector2(x, y), new Vector2(380f, 100f), TextAnchor.MiddleLeft);

    private static (Image, Text) Toggle(Transform card, string name, float x, float y, Component target, string method)
    {
        var button = UiFactory.Button(card, name, EmSettingsPopup.Off, new Vector2(x, y), new Vector2(240f, 110f), UiStyle.InkSoft).OnClick(target, method);
        // Returns the button's image and its word so the popup can change both. The cast needs the
        // target graphic to be an Image and throws for another type; the ! marks only quiet the
        // compiler. The search includes inactive children.
        return ((Image)button.TargetGraphic!, button.GetComponentInChildren<Text>(includeInactive: true)!);
    }

    // "－ 80% ＋": two finger-sized buttons around the value
    private static Text Stepper(Transform card, string name, float y, Component target, string down, string up)
    {
        // The three parts touch without overlapping: minus covers x -315 to -205, the value -205
        // to -95 and plus -95 to 15. Widening one means moving the others. The x positions are
        // fixed, so a stepper fits the left column only.
        UiFactory.Button(card, name + "Down", "-", new Vector2(-260f, y), new Vector2(110f, 110f), UiStyle.Secondary, fontSize: 60f).OnClick(target, down);
        UiFactory.Button(card, name + "Up", "+", new Vector2(-40f, y), new Vector2(110f, 110f), UiStyle.Secondary, fontSize: 60f).OnClick(target, up);
        return UiFactory.Label(card, name + "Value", "", UiStyle.BodySize + 4f, UiStyle.Ink, new Vector2(-150f, y), new Vector2(110f, 100f));
    }
}
