/*
 * Builds the badge card as a canvas of its own and wires it to an EmBadgeCard component. Build
 * adds the component first, then stores the labels whose text varies (medal number, title,
 * subtitle and rules) in its fields as they are made. Those labels start empty, while the heading,
 * the rule numbers and the button word are fixed here. Medal draws the badge through Shape and
 * returns its number label.
 */
using Tarn.Engine.UI;

namespace Tarn;

/// <summary>The badge card: a medal drawn from shapes, the badge's name, the stage's three rules and one button.</summary>
public static class BadgeCardTemplate
{
    /// <summary>Over the windows and tutorials, under the fade.</summary>
    public const int SortOrder = 60;

    public static readonly Vector2 CardSize = new(1040f, 840f);

    public static SceneObject Build()
    {
        var canvas = UiFactory.Canvas(null, "BadgeCard", SortOrder);
        var card = canvas.SceneObject.AddComponent<EmBadgeCard>();
        var root = canvas.Transform;
        UiFactory.Backdrop(root, "Backdrop", UiStyle.Shade);
        // The rim is 12 larger and 8 lower than the card, so it shows 14 below, 6 at the sides and
        // nothing on top.
        var rim = UiFactory.Panel(root, "CardRim", new Vector2(0f, -8f), CardSize + new Vector2(12f, 12f), UiStyle.PanelEdge);
        rim.RaycastTarget = false;
        var body = UiFactory.Panel(root, "Card", Vector2.Zero, CardSize, UiStyle.Panel).Transform;

        card.MedalNumber = Medal(body, new Vector2(0f, 268f));
        card.Title = UiFactory.Label(body, "Title", "", 64f, UiStyle.Hex(0xC0392B), new Vector2(0f, 90f), new Vector2(960f, 90f));
        card.Subtitle = UiFactory.Label(body, "Subtitle", "", 38f, UiStyle.InkSoft, new Vector2(0f, 20f), new Vector2(960f, 56f));
        UiFactory.Label(body, "RulesHeading", "진짜 생활에서 이렇게 지켜요", 38f, UiStyle.PrimaryDark, new Vector2(0f, -45f), new Vector2(960f, 56f));
        // The component's Rules array sets the number of rows, so it must exist as soon as the
        // component is added. Rows step down by 72 and are 64 tall: three sit at -115, -187 and
        // -259. The last ends at -291 and the button starts at -295, so a fourth row would run
        // into it.
        for (int r = 0; r < card.Rules.Length; r++)
        {
            var row = UiFactory.Panel(body, $"Rule{r + 1}", new Vector2(0f, -115f - r * 72f), new Vector2(940f, 64f), UiStyle.White, sprite: UiStyle.PillSprite);
            row.RaycastTarget = false;
            var bullet = UiFactory.Panel(row.Transform, "Bullet", new Vector2(-430f, 0f), new Vector2(48f, 48f), UiStyle.Success, sprite: UiStyle.CircleSprite);
            bullet.RaycastTarget = false;
            UiFactory.FillLabel(bullet.Transform, "Number", (r + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 30f, UiStyle.White, inset: 0f);
            // The text spans -380 to 440 within the row, clear of the bullet, which ends at -406.
            card.Rules[r] = UiFactory.Label(row.Transform, "Text", "", 34f, UiStyle.Ink, new Vector2(30f, 0f), new Vector2(820f, 60f), TextAnchor.MiddleLeft);
        }
        UiFactory.Button(body, "CloseButton", "좋아요!", new Vector2(0f, -350f), new Vector2(420f, 110f), UiStyle.Success, fontSize: 48f)
            .OnClick(card, nameof(EmBadgeCard.OnClick_Close));
        return canvas.SceneObject;
    }

    // two ribbon tails, a gold disc with a lighter face, a star and the stage number on it
    private static Text Medal(Transform parent, Vector2 at)
    {
        var medal = UiFactory.Rect(parent, "Medal", at, new Vector2(260f, 260f)).Transform;
        // The ribbon tails come first so that the disc covers their upper ends; the 220 rim then
        // shows as a ring 20 wide around the 180 face.
        Shape(medal, "RibbonLeft", new Vector2(-45f, -92f), new Vector2(56f, 78f), UiStyle.Hex(0xE5483A), null);
        Shape(medal, "RibbonRight", new Vector2(45f, -92f), new Vector2(56f, 78f), UiStyle.Secondary, null);
        Shape(medal, "Rim", Vector2.Zero, new Vector2(220f, 220f), UiStyle.Hex(0xD9A21B), UiStyle.CircleSprite);
        Shape(medal, "Face", Vector2.Zero, new Vector2(180f, 180f), UiStyle.Gold, UiStyle.CircleSprite);
        Shape(medal, "Star", new Vector2(0f, 4f), new Vector2(150f, 150f), UiStyle.Hex(0xFFF2B3), UiStyle.StarSprite);
        // Made last so that the number lies on the star.
        return UiFactory.Label(medal, "Number", "", 60f, UiStyle.Hex(0xB7322A), new Vector2(0f, -2f), new Vector2(100f, 80f));
    }

    private static void Shape(Transform parent, string name, Vector2 at, Vector2 size, Color color, Sprite? sprite)
    {
        var img = UiFactory.Panel(parent, name, at, size, color, sprite: sprite);
        img.RaycastTarget = false;
    }
}
