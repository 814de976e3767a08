/*
 * Builds the two selection popups: a grid of stage cards, and a row of level cards with stars and
 * practice buttons. BuildStages and BuildLevels, called in that order by BuildOn, each add a
 * component to the popup's root and let StageCard or LevelCard make one card and file its
 * changeable parts in that component's arrays. Buttons send stage and level numbers counted from
 * 1, while the arrays count from 0. The level popup is built once and serves every stage, so its
 * title, cause and level titles start empty.
 */
using System.Globalization;
using Tarn.Engine.UI;

namespace Tarn;

// The stage selection (six cards) and the level selection (five cards with their stars).
public static partial class LobbyTemplate
{
    public static readonly Vector2 StageCardSize = new(560f, 300f);
    public static readonly Vector2 LevelCardSize = new(300f, 420f);
    public const float LevelStarSize = 78f;

    private static void BuildStages(Transform parent, EmWindow_Lobby window)
    {
        // Unlike the menu's popups this one has no card: the panel colour replaces the usual shade
        // as the backdrop, and the contents sit directly on the root.
        var root = Popup(parent, "StagePopup", UiStyle.Panel);
        UiFactory.Label(root, "Title", "어느 단계로 갈까요?", UiStyle.HeadingSize + 10f, UiStyle.Ink, new Vector2(0f, 425f), new Vector2(1100f, 100f));
        BackButton(root, window, nameof(EmWindow_Lobby.OnClickStage_Close));

        var cards = root.SceneObject.AddComponent<EmLobbyStageCards>();
        for (int i = 0; i < LobbyStages.All.Length; i++)
        {
            int column = i % 3, row = i / 3;
            // Cards are 560 by 300 on a grid of 600 by 350, which leaves gaps of 40 and 50 units.
            // The fifth stage, i = 4, falls in column 1 and row 1, at (0, -230).
            var at = new Vector2(-600f + column * 600f, 120f - row * 350f);
            StageCard(root, window, cards, LobbyStages.All[i], at);
        }
        window.StagePopup.Root = root.SceneObject;
    }

    private static void StageCard(Transform parent, EmWindow_Lobby window, EmLobbyStageCards cards, LobbyStages.StageInfo stage, Vector2 at)
    {
        // The place on screen comes from the loop in BuildStages, but the array slot comes from
        // the stage's own number. Numbers must therefore run from 1 without repeats, or two cards
        // would write to the same slot.
        int i = stage.Number - 1;
        // The rim is made before the card so that it draws behind it. Being 10 units larger and 8
        // lower, it shows 5 units at each side and 13 below, and nothing at the top.
        var rim = UiFactory.Panel(parent, $"Stage{stage.Number}Rim", at + new Vector2(0f, -8f), StageCardSize + new Vector2(10f, 10f), UiStyle.PanelEdge);
        rim.RaycastTarget = false;
        var image = UiFactory.Panel(parent, $"Stage{stage.Number}", at, StageCardSize, UiStyle.White);
        var button = image.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick(window, nameof(EmWindow_Lobby.OnClickStage_Select), stage.Number);
        var t = image.Transform;

        var badge = UiFactory.Panel(t, "Badge", new Vector2(-170f, 100f), new Vector2(180f, 70f), UiStyle.Primary, sprite: UiStyle.PillSprite);
        badge.RaycastTarget = false;
        UiFactory.FillLabel(badge.Transform, "Text", $"{stage.Number}단계", 38f, UiStyle.White, inset: 4f);

        // The star and its count share a parent so that one SetActive call can hide both.
        var stars = UiFactory.Rect(t, "StarGroup", new Vector2(140f, 100f), new Vector2(240f, 70f));
        var star = UiFactory.Star(stars.Transform, "Star", new Vector2(-84f, 0f), 52f, lit: true);
        star.Sprite = LobbyStarSprites.On;
        star.Color = UiStyle.White;
        var count = UiFactory.Label(stars.Transform, "Count", "", 38f, UiStyle.Ink, new Vector2(30f, 0f), new Vector2(160f, 64f));

        // This pill has the same position and size as the star group, so the two must not be
        // visible together. The card starts with the stars shown and the pill hidden.
        var soon = UiFactory.Panel(t, "ComingSoon", new Vector2(140f, 100f), new Vector2(240f, 70f), UiStyle.Gold, sprite: UiStyle.PillSprite);
        soon.RaycastTarget = false;
        UiFactory.FillLabel(soon.Transform, "Text", "곧 열려요!", 32f, UiStyle.Ink, inset: 4f);
        soon.SceneObject.SetActive(false);

        UiFactory.Label(t, "Place", stage.Place, 54f, UiStyle.Ink, new Vector2(0f, 5f), new Vector2(520f, 80f));
        var cause = UiFactory.Label(t, "Cause", stage.Cause, 36f, UiStyle.PrimaryDark, new Vector2(0f, -90f), new Vector2(500f, 100f));
        // The cause may be longer than one line, and its box is 100 high to leave room for
        // wrapping.
        cause.Wrap = true;

        cards.StarCounts[i] = count;
        cards.StarGroups[i] = stars.SceneObject;
        cards.ComingSoon[i] = soon.SceneObject;
    }

    private static void BuildLevels(Transform parent, EmWindow_Lobby window)
    {
        var root = Popup(parent, "LevelPopup", UiStyle.Panel);
        var title = UiFactory.Label(root, "Title", "", UiStyle.HeadingSize + 10f, UiStyle.Ink, new Vector2(0f, 425f), new Vector2(1100f, 100f));
        var cause = UiFactory.Label(root, "Cause", "", UiStyle.BodySize + 4f, UiStyle.PrimaryDark, new Vector2(0f, 335f), new Vector2(1300f, 70f));
        BackButton(root, window, nameof(EmWindow_Lobby.OnClickLevel_Close));

        var cards = root.SceneObject.AddComponent<EmLobbyLevelCards>();
        var starActive = root.SceneObject.AddComponent<StarActiveManager>();
        // The order matters if the sprites are picked by index: 0 is the unlit star and 1 the lit
        // one.
        starActive.starSprite = [LobbyStarSprites.Off, LobbyStarSprites.On];
        int levels = LobbyStages.LevelsPerStage;
        // One flat array holds the stars of all levels, a level's stars side by side; LevelCard
        // fills its own stretch of it.
        var images = new Image?[levels * EmLobbyStars.StarsPerLevel];
        for (int k = 0; k < levels; k++)
            LevelCard(root, window, cards, k + 1, new Vector2(-680f + k * 340f, 0f), images);
        starActive.LevelStars = images;

        // The note's top edge is at -345, below the practice buttons that end at -317, so it can
        // appear without covering them.
        var note = UiFactory.Panel(root, "Note", new Vector2(0f, -400f), new Vector2(1400f, 110f), UiStyle.Gold, sprite: UiStyle.PillSprite);
        note.RaycastTarget = false;
        var noteText = UiFactory.FillLabel(note.Transform, "Text", "", 42f, UiStyle.Ink, inset: 8f);
        note.SceneObject.SetActive(false);

        cards.Title = title;
        cards.Cause = cause;
        // Titles and causes of all stages are copied in the order of LobbyStages.All, so the
        // component can relabel this single popup for any of them.
        cards.StageTitles = LobbyStages.All.Select(s => s.Title).ToArray();
        cards.StageCauses = LobbyStages.All.Select(s => s.Cause).ToArray();
        cards.OpenColor = UiStyle.White;
        cards.LockedColor = UiStyle.Hex(0xEDE3D6);
        cards.Note = noteText;
        cards.NoteRoot = note.SceneObject;

        window.LevelPopup.Root = root.SceneObject;
        window.LevelPopup.StarActive = starActive;
        window.LevelPopup.Cards = cards;
    }

    /// <summary>
    /// Expects a level counted from 1 and a starImages array long enough for all levels. The card's
    /// parts are stored at level - 1.
    /// </summary>
    private static void LevelCard(Transform parent, EmWindow_Lobby window, EmLobbyLevelCards cards, int level, Vector2 at, Image?[] starImages)
    {
        string number = level.ToString(CultureInfo.InvariantCulture);
        var rim = UiFactory.Panel(parent, $"Level{number}Rim", at + new Vector2(0f, -8f), LevelCardSize + new Vector2(10f, 10f), UiStyle.PanelEdge);
        rim.RaycastTarget = false;
        var image = UiFactory.Panel(parent, $"Level{number}", at, LevelCardSize, UiStyle.White);
        var button = image.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick(window, nameof(EmWindow_Lobby.OnClickLevel_Select), level);
        var t = image.Transform;

        UiFactory.Label(t, "Caption", "레벨", 34f, UiStyle.InkSoft, new Vector2(0f, 170f), new Vector2(260f, 50f));
        UiFactory.Label(t, "Number", number, 100f, FireRed, new Vector2(0f, 95f), new Vector2(260f, 110f));
        // the level's title from its file, up to three short lines
        var levelTitle = UiFactory.Label(t, "LevelTitle", "", 28f, UiStyle.Ink, new Vector2(0f, -25f), new Vector2(276f, 110f));
        levelTitle.Wrap = true;

        var row = UiFactory.Rect(t, "Stars", new Vector2(0f, -140f), new Vector2(280f, 90f));
        // Each star is referenced twice, by this row's component and by the flat array for
        // StarActiveManager. Both point to the same Image, so a sprite set through one is what the
        // other sees.
        var rowStars = row.SceneObject.AddComponent<Level_Stars>();
        rowStars.star_on = LobbyStarSprites.On;
        rowStars.star_off = LobbyStarSprites.Off;
        rowStars.star_image = new Image?[EmLobbyStars.StarsPerLevel];
        for (int j = 0; j < EmLobbyStars.StarsPerLevel; j++)
        {
            // The offsets -88, 0 and 88 centre a row of exactly three stars.
            var star = UiFactory.Star(row.Transform, $"Star{j}", new Vector2(-88f + j * 88f, 0f), LevelStarSize, lit: false);
            star.Sprite = LobbyStarSprites.Off;
            star.Color = UiStyle.White;
            rowStars.star_image[j] = star;
            // With three stars per level, the middle star (j = 1) of level 3 goes to (3 - 1) * 3 +
            // 1 = 7.
            starImages[(level - 1) * EmLobbyStars.StarsPerLevel + j] = star;
        }

        // Centred on the same point as the star row, which it would cover, so it starts hidden;
        // the row and the badge are filed separately so that they can be swapped.
        var lockBadge = UiFactory.Panel(t, "ComingSoon", new Vector2(0f, -140f), new Vector2(250f, 80f), UiStyle.Gold, sprite: UiStyle.PillSprite);
        lockBadge.RaycastTarget = false;
        UiFactory.FillLabel(lockBadge.Transform, "Text", "곧 열려요!", 34f, UiStyle.Ink, inset: 4f);
        lockBadge.SceneObject.SetActive(false);

        // under the card: the same level as a practice run
        UiFactory.Button(parent, $"Level{number}Practice", EmPractice.TimerText, at + new Vector2(0f, -275f), new Vector2(240f, 84f),
                UiStyle.Hex(0x3C8D5A), fontSize: 40f)
            .OnClick(window, nameof(EmWindow_Lobby.OnClickLevel_Practice), level);

        cards.Cards[level - 1] = image;
        cards.StarRows[level - 1] = row.SceneObject;
        cards.Locks[level - 1] = lockBadge.SceneObject;
        cards.LevelTitles[level - 1] = levelTitle;
    }
}
