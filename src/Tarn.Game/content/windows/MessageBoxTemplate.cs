using Tarn.Engine.UI;

namespace Tarn;

/// <summary>
/// The message box: a dimmed backdrop that holds the pointer, a rounded cream card, the message
/// in large type that wraps inside the card, and big buttons: 예 / 아니요, or 확인.
/// </summary>
public static class MessageBoxTemplate
{
    public static readonly Vector2 CardSize = new(1120f, 640f);
    public static readonly Vector2 MessageSize = new(1000f, 330f);
    public static readonly Vector2 ButtonSize = new(380f, 140f);
    public const float MessageFontSize = 56f;

    public static SceneObject Build()
    {
        var root = WindowTemplates.Root(nameof(KWindow_MessageBox));
        var box = root.AddComponent<KWindow_MessageBox>();
        var t = root.Transform;

        UiFactory.Backdrop(t, "Backdrop", UiStyle.Shade);
        // a darker rim under the card gives it an edge on any background
        UiFactory.Panel(t, "CardEdge", new Vector2(0f, -6f), CardSize + new Vector2(12f, 12f), UiStyle.PanelEdge);
        var card = UiFactory.Panel(t, "Card", Vector2.Zero, CardSize, UiStyle.Panel);
        var badge = UiFactory.Panel(card.Transform, "Badge", new Vector2(0f, CardSize.Y / 2f), new Vector2(120f, 120f), UiStyle.Primary,
            sprite: UiStyle.CircleSprite);
        badge.RaycastTarget = false;
        UiFactory.FillLabel(badge.Transform, "Mark", "!", 72f, UiStyle.White, inset: 0f);

        var message = UiFactory.Label(card.Transform, "Message", "", MessageFontSize, UiStyle.Ink,
            new Vector2(0f, 95f), MessageSize);
        message.Wrap = true;
        message.LineSpacing = 1.15f;

        float y = -CardSize.Y / 2f + 40f + ButtonSize.Y / 2f;
        var yes = UiFactory.Button(card.Transform, "ButtonYes", "예", new Vector2(-215f, y), ButtonSize, UiStyle.Primary)
            .OnClick(box, nameof(KWindow_MessageBox.OnClick_Yes));
        var no = UiFactory.Button(card.Transform, "ButtonNo", "아니요", new Vector2(215f, y), ButtonSize, UiStyle.Secondary)
            .OnClick(box, nameof(KWindow_MessageBox.OnClick_No));
        var ok = UiFactory.Button(card.Transform, "ButtonOk", "확인", new Vector2(0f, y), ButtonSize, UiStyle.Primary)
            .OnClick(box, nameof(KWindow_MessageBox.OnClick_OK));

        box.Setup(message, yes.SceneObject, no.SceneObject, ok.SceneObject);
        box.SetType(eMessageBoxType.None);
        return root;
    }
}
