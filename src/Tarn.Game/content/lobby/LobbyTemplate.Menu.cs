/*
 * Builds the lobby's main menu, the pupil's star overview with its badge shelf, and the
 * firefighter rank ladder. BuildOn runs BuildMain first, and BuildUserInfo and BuildRank after the
 * stage and level popups; each fills a Popup root, binds its buttons to window methods by name and
 * stores the root in the window. Texts that depend on progress are created empty and handed to
 * EmLobbyUserInfo, EmLobbyBadges or EmLobbyRank components on those roots. These components
 * receive arrays filled in loop order, so a row's index is what ties its label or image to its
 * stage or rank.
 */
using Tarn.Engine.UI;

namespace Tarn;

// The main menu, the pupil's stars and the firefighter rank.
public static partial class LobbyTemplate
{
    /// <summary>Firefighter titles by the stars gathered over all stages (90 at most).</summary>
    public static readonly (string Name, int Stars)[] Ranks =
    [
        ("새내기 소방관", 0),
        ("꼬마 소방관", 10),
        ("용감한 소방관", 25),
        ("멋진 소방 반장", 45),
        ("소방 대장", 70),
    ];

    /// <summary>
    /// Every other popup that these buttons lead to is built later in BuildOn, so it is a later
    /// sibling and draws over the menu if both are active. The last button goes to the window's
    /// general OnClick_ClosePopup instead of a handler of the menu's own.
    /// </summary>
    private static void BuildMain(Transform parent, EmWindow_Lobby window)
    {
        var root = Popup(parent, "MainPopup");
        var card = Card(root, new Vector2(900f, 840f));
        UiFactory.Label(card, "Title", "무엇을 할까요?", UiStyle.HeadingSize + 10f, UiStyle.Ink, new Vector2(0f, 320f), new Vector2(800f, 100f));
        var size = new Vector2(640f, 130f);
        UiFactory.Button(card, "StageButton", "단계 고르기", new Vector2(0f, 160f), size, FireRed, fontSize: 52f)
            .OnClick(window, nameof(EmWindow_Lobby.OnClickMain_StageSelection));
        UiFactory.Button(card, "UserInfoButton", "내 별 보기", new Vector2(0f, 10f), size, UiStyle.Secondary, fontSize: 52f)
            .OnClick(window, nameof(EmWindow_Lobby.OnClickMain_UserInfo));
        UiFactory.Button(card, "RankButton", "소방관 등급", new Vector2(0f, -140f), size, UiStyle.Success, fontSize: 52f)
            .OnClick(window, nameof(EmWindow_Lobby.OnClickMain_Rank));
        UiFactory.Button(card, "HomeButton", "처음 화면으로", new Vector2(0f, -300f), new Vector2(460f, 110f), UiStyle.InkSoft)
            .OnClick(window, nameof(EmWindow_Lobby.OnClick_ClosePopup));
        window.MainPopup.Root = root.SceneObject;
    }

    private static void BuildUserInfo(Transform parent, EmWindow_Lobby window)
    {
        var root = Popup(parent, "UserInfoPopup");
        var card = Card(root, new Vector2(1100f, 900f));
        UiFactory.Label(card, "Title", "내 정보", UiStyle.HeadingSize + 10f, UiStyle.Ink, new Vector2(0f, 370f), new Vector2(1000f, 100f));
        var status = UiFactory.Label(card, "Status", "", UiStyle.BodySize, UiStyle.PrimaryDark, new Vector2(0f, 285f), new Vector2(1000f, 64f));

        // Slot i belongs to LobbyStages.All[i] by position, not by stage number, so whatever fills
        // these labels has to walk the stages in the order of All.
        var counts = new Text?[LobbyStages.All.Length];
        for (int i = 0; i < LobbyStages.All.Length; i++)
        {
            var stage = LobbyStages.All[i];
            // Rows are 66 high and step down by 76, which leaves 10 units between them. The sixth
            // row is centred at 195 - 5 * 76 = -185 and ends at -218, just above the total, whose
            // box starts at -235; a seventh row would run into it.
            var row = UiFactory.Panel(card, $"Stage{stage.Number}", new Vector2(0f, 195f - i * 76f), new Vector2(960f, 66f), UiStyle.White).Transform;
            UiFactory.Label(row, "Name", stage.Title, 36f, UiStyle.Ink, new Vector2(-170f, 0f), new Vector2(560f, 60f), TextAnchor.MiddleLeft);
            var star = UiFactory.Star(row, "Star", new Vector2(250f, 0f), 50f, lit: true);
            star.Sprite = LobbyStarSprites.On;
            star.Color = UiStyle.White;
            counts[i] = UiFactory.Label(row, "Count", "", 36f, UiStyle.Ink, new Vector2(370f, 0f), new Vector2(160f, 60f));
        }
        var total = UiFactory.Label(card, "Total", "", UiStyle.BodySize + 2f, UiStyle.Ink, new Vector2(0f, -265f), new Vector2(1000f, 60f));
        UiFactory.Button(card, "BadgesButton", "내 배지", new Vector2(-250f, -370f), new Vector2(400f, 110f), UiStyle.Gold)
            .OnClick(window, nameof(EmWindow_Lobby.OnClickUserInfo_Badges));
        UiFactory.Button(card, "CloseButton", "돌아가기", new Vector2(250f, -370f), new Vector2(400f, 110f), UiStyle.InkSoft)
            .OnClick(window, nameof(EmWindow_Lobby.OnClickUserInfo_Close));
        // The shelf hangs under the popup's root and is made after the card, so it draws over the
        // card and disappears together with the popup.
        window.UserInfoPopup.Badges = BuildBadges(root, window);

        var info = root.SceneObject.AddComponent<EmLobbyUserInfo>();
        info.Status = status;
        info.StageStars = counts;
        info.Total = total;
        window.UserInfoPopup.Root = root.SceneObject;
    }

    // the badge shelf over the pupil's stars: six medals, bright once earned
    private static EmLobbyBadges BuildBadges(Transform parent, EmWindow_Lobby window)
    {
        var root = Popup(parent, "BadgesPanel");
        var card = Card(root, new Vector2(1340f, 920f));
        UiFactory.Label(card, "Title", "내 배지", UiStyle.HeadingSize + 10f, UiStyle.Ink, new Vector2(0f, 380f), new Vector2(1000f, 90f));
        var badges = root.SceneObject.AddComponent<EmLobbyBadges>();
        // The shelf counts its medals by MAX_STAGE, while the star rows above count by
        // LobbyStages.All. Faces and Captions are written by index without being created here, so
        // the component must already provide a slot for each i.
        for (int i = 0; i < StarDataManager.MAX_STAGE; i++)
        {
            // Three columns, filled row by row: i = 4 gives column 1 and row 1, so the fifth medal
            // sits at (0, -160).
            int column = i % 3, row = i / 3;
            var at = new Vector2(-420f + column * 420f, 160f - row * 320f);
            var image = UiFactory.Panel(card, $"Badge{i + 1}", at, new Vector2(380f, 290f), UiStyle.White);
            var button = image.SceneObject.AddComponent<Button>();
            button.TargetGraphic = image;
            // The handler gets the badge number counted from 1, matching the object's name, while
            // Faces and Captions count from 0.
            button.OnClick(window, nameof(EmWindow_Lobby.OnClickBadges_Open), i + 1);
            var face = UiFactory.Panel(image.Transform, "Medal", new Vector2(0f, 45f), new Vector2(160f, 160f), UiStyle.Gold, sprite: UiStyle.CircleSprite);
            // The medal and its star lie on top of the button's image; taking them out of hit
            // testing leaves the press to that image.
            face.RaycastTarget = false;
            var star = UiFactory.Panel(face.Transform, "Star", Vector2.Zero, new Vector2(110f, 110f), UiStyle.White.WithAlpha(0.85f), sprite: UiStyle.StarSprite);
            star.RaycastTarget = false;
            badges.Faces[i] = face;
            badges.Captions[i] = UiFactory.Label(image.Transform, "Caption", "", 34f, UiStyle.Ink, new Vector2(0f, -95f), new Vector2(360f, 60f));
        }
        // Both pairs of colours are handed over together, so the component can switch a medal and
        // its caption between earned and locked without knowing the UI style.
        badges.EarnedColor = UiStyle.Gold;
        badges.LockedColor = UiStyle.StarEmpty;
        badges.EarnedText = UiStyle.Ink;
        badges.LockedText = UiStyle.InkSoft;
        UiFactory.Button(card, "CloseButton", "닫기", new Vector2(0f, -390f), new Vector2(400f, 110f), UiStyle.InkSoft)
            .OnClick(window, nameof(EmWindow_Lobby.OnClickBadges_Close));
        // The shelf starts hidden, otherwise opening the star popup would show it at once. It is
        // switched off last, when all its children and references are in place.
        root.SceneObject.SetActive(false);
        return badges;
    }

    /// <summary>
    /// The ladder is drawn entirely from Ranks, so a changed title or threshold there reaches the
    /// rows and the component together.
    /// </summary>
    private static void BuildRank(Transform parent, EmWindow_Lobby window)
    {
        var root = Popup(parent, "RankPopup");
        var card = Card(root, new Vector2(1100f, 900f));
        UiFactory.Label(card, "Title", "소방관 등급", UiStyle.HeadingSize + 10f, UiStyle.Ink, new Vector2(0f, 370f), new Vector2(1000f, 100f));
        var stars = UiFactory.Label(card, "Stars", "", UiStyle.BodySize + 6f, UiStyle.Ink, new Vector2(0f, 285f), new Vector2(1000f, 70f));

        // the ladder from the lowest title at the bottom up
        var rows = new Image?[Ranks.Length];
        for (int i = 0; i < Ranks.Length; i++)
        {
            var (name, need) = Ranks[i];
            // Rank 0 is at y = -125 and each higher rank 80 units further up, so the fifth lands
            // at 195. A sixth would be centred at 275 and cover the star label at 285, so a longer
            // table needs a new layout.
            var row = UiFactory.Panel(card, $"Rank{i}", new Vector2(0f, -125f + i * 80f), new Vector2(900f, 68f), UiStyle.White);
            row.RaycastTarget = false;
            UiFactory.Label(row.Transform, "Name", name, 38f, UiStyle.Ink, new Vector2(-200f, 0f), new Vector2(440f, 60f), TextAnchor.MiddleLeft);
            // A threshold of zero reads as "from the start" instead of "from 0 stars"; the rank at
            // 10 stars reads "별 10개부터".
            UiFactory.Label(row.Transform, "Need", need == 0 ? "처음부터" : $"별 {need}개부터", 34f, UiStyle.InkSoft, new Vector2(280f, 0f),
                new Vector2(260f, 60f), TextAnchor.MiddleRight);
            rows[i] = row;
        }
        var current = UiFactory.Label(card, "Current", "", UiStyle.BodySize + 6f, UiStyle.PrimaryDark, new Vector2(0f, -210f), new Vector2(1000f, 66f));
        var next = UiFactory.Label(card, "Next", "", UiStyle.SmallSize + 4f, UiStyle.InkSoft, new Vector2(0f, -275f), new Vector2(1000f, 56f));
        UiFactory.Button(card, "CloseButton", "돌아가기", new Vector2(0f, -375f), new Vector2(440f, 110f), UiStyle.InkSoft)
            .OnClick(window, nameof(EmWindow_Lobby.OnClickRank_Close));

        var rank = root.SceneObject.AddComponent<EmLobbyRank>();
        // Names, thresholds and rows share one index, all taken from Ranks in the same order. The
        // thresholds must stay ascending there, because the ladder is drawn upwards by position
        // and not sorted by stars.
        rank.RankNames = Ranks.Select(r => r.Name).ToArray();
        rank.RankStars = Ranks.Select(r => r.Stars).ToArray();
        rank.Rows = rows;
        rank.RowColor = UiStyle.White;
        rank.CurrentRowColor = UiStyle.Gold;
        rank.Stars = stars;
        rank.Current = current;
        rank.Next = next;
        window.RankPopup.Root = root.SceneObject;
    }
}
