/*
 * Builds the in-game window's popups and ties them to its EmWindow_MainGame component. BuildInto
 * calls one builder per popup; each makes its scene objects and stores the root in the window's
 * matching Popup_ member, along with the texts and images that change later. Pause, help, retry
 * and result start from Popup, a hidden backdrop with a card, and bind buttons to window handlers
 * by method name. The first-play popup instead looks up buttons of the finished window, so it has
 * to be built after them.
 */
using Tarn.Engine.UI;

namespace Tarn;

// The popups: pause, help, retry, result and the first-play question; each a dimmed screen with a card.
public static partial class MainGameWindowTemplate
{
    /// <summary>
    /// Returns the root, which is what gets switched on and off, and the card to fill. The root is
    /// already inactive on return, so callers add the content while the popup is hidden.
    /// </summary>
    private static (SceneObject Root, Transform Card) Popup(Transform t, string name, Vector2 cardSize)
    {
        var root = UiFactory.Backdrop(t, name, UiStyle.Shade);
        var card = Panel(root.Transform, "Card", Vector2.Zero, cardSize, UiStyle.Panel, Centre);
        root.SceneObject.SetActive(false);
        return (root.SceneObject, card.Transform);
    }

    /// <summary>
    /// The handler is bound by its name as a string, so callers pass nameof to let a rename be
    /// caught at compile time. The width is fixed at 380: centres 420 apart, as in the pause popup,
    /// leave a gap of 40.
    /// </summary>
    private static Button CardButton(Transform card, string name, string text, float x, float y, Color color, Component target, string method)
    {
        var b = UiFactory.Button(card, name, text, new Vector2(x, y), new Vector2(380f, 120f), color);
        b.OnClick(target, method);
        return b;
    }

    private static void BuildPausePopup(Transform t, EmWindow_MainGame w)
    {
        var (root, card) = Popup(t, "Popup_Pause", new Vector2(1320f, 720f));
        Label(card, "Title", InGameTexts.PauseTitle, UiStyle.HeadingSize, UiStyle.PrimaryDark, new Vector2(0f, 250f), new Vector2(1200f, 90f));
        Label(card, "Body", InGameTexts.PauseBody, UiStyle.BodySize, UiStyle.Ink, new Vector2(0f, 140f), new Vector2(1200f, 80f));
        CardButton(card, "ButtonContinue", InGameTexts.Continue, -420f, -60f, UiStyle.Success, w, nameof(EmWindow_MainGame.OnClickPause_Continue));
        CardButton(card, "ButtonRetry", InGameTexts.Retry, 0f, -60f, UiStyle.Primary, w, nameof(EmWindow_MainGame.OnClickPause_Retry));
        CardButton(card, "ButtonExit", InGameTexts.StopPlaying, 420f, -60f, UiStyle.InkSoft, w, nameof(EmWindow_MainGame.OnClickPause_Exit));
        // A second row: its top edge is at -170 and the row above ends at -120, leaving 50 between
        // them.
        CardButton(card, "ButtonSettings", "설정", 0f, -230f, UiStyle.Secondary, w, nameof(EmWindow_MainGame.OnClickPause_Settings));
        w.Popup_Pause.Root = root;
    }

    private static void BuildRetryPopup(Transform t, EmWindow_MainGame w)
    {
        var (root, card) = Popup(t, "Popup_Retry", new Vector2(1000f, 680f));
        Label(card, "Title", InGameTexts.RetryTitle, UiStyle.HeadingSize, UiStyle.PrimaryDark, new Vector2(0f, 240f), new Vector2(900f, 90f));
        Label(card, "Body", InGameTexts.RetryBody, UiStyle.BodySize, UiStyle.Ink, new Vector2(0f, 140f), new Vector2(900f, 90f));
        (w.Popup_Retry.CurScore, w.Popup_Retry.ReaminTime) = ScoreAndTime(card, 10f);
        CardButton(card, "ButtonRetry", InGameTexts.Retry, -210f, -220f, UiStyle.Primary, w, nameof(EmWindow_MainGame.OnClickRetry_Retry));
        CardButton(card, "ButtonClose", InGameTexts.ToStageSelect, 210f, -220f, UiStyle.InkSoft, w, nameof(EmWindow_MainGame.OnClickRetry_Close));
        w.Popup_Retry.Root = root;
    }

    private static void BuildResultPopup(Transform t, EmWindow_MainGame w)
    {
        var (root, card) = Popup(t, "Popup_Result", new Vector2(1240f, 960f));
        Label(card, "Title", InGameTexts.ResultTitle, UiStyle.TitleSize, UiStyle.PrimaryDark, new Vector2(0f, 380f), new Vector2(1100f, 110f));
        // The assignments below go through this local, so they reach the window only while
        // Popup_Result is a reference type.
        var p = w.Popup_Result;
        // The popup gets both sprites as well as the images, so a star can be switched later
        // without building anything; all three start empty.
        p.ClearIcon_back = StarSprites.Empty;
        p.ClearIcon_fill = StarSprites.Filled;
        for (int k = 0; k < 3; k++)
        {
            // Centres fall at x = -190, 0 and 190, so stars 170 wide stand 20 apart, the middle
            // one 25 higher.
            var star = Panel(card, $"Star{k}", new Vector2(-190f + k * 190f, k == 1 ? 250f : 225f), new Vector2(170f, 170f), UiStyle.White, Centre,
                sprite: StarSprites.Empty, blocks: false);
            // Writes into an existing collection, which must already have room for three.
            p.ClearIcon[k] = star;
        }
        Label(card, "Body", InGameTexts.ResultBody, UiStyle.BodySize, UiStyle.Ink, new Vector2(0f, 100f), new Vector2(1100f, 90f));
        (p.CurScore, p.ReaminTime) = ScoreAndTime(card, 10f);

        // below the score and time (which reach down to y = -65), above the buttons
        var tipBox = Panel(card, "RealLife", new Vector2(0f, -165f), new Vector2(1120f, 176f), UiStyle.Secondary.WithAlpha(0.16f), Centre, blocks: false);
        Label(tipBox.Transform, "Header", InGameTexts.RealLifeHeader, UiStyle.SmallSize + 4f, UiStyle.Secondary * 0.8f, new Vector2(0f, 56f), new Vector2(1060f, 56f));
        var tipText = Label(tipBox.Transform, "Tip", InGameTexts.RealLifeExtinguisher, UiStyle.SmallSize + 4f, UiStyle.Ink, new Vector2(0f, -30f), new Vector2(1060f, 100f));
        // The component holds the label and all four candidate lines; until it changes the text,
        // the extinguisher line stands there.
        var tip = tipBox.SceneObject.AddComponent<EmRealLifeTip>();
        tip.Target = tipText;
        tip.ExtinguisherTip = InGameTexts.RealLifeExtinguisher;
        tip.DoorTip = InGameTexts.RealLifeDoor;
        tip.RescueTip = InGameTexts.RealLifeRescue;
        tip.GasTip = InGameTexts.RealLifeGas;

        CardButton(card, "ButtonNext", InGameTexts.NextLevel, -380f, -350f, UiStyle.Primary, w, nameof(EmWindow_MainGame.OnClickLevelClear_NextLevel));
        CardButton(card, "ButtonClose", InGameTexts.ToStageSelect, 20f, -350f, UiStyle.InkSoft, w, nameof(EmWindow_MainGame.OnClickLevelClear_Close));
        // Made directly because CardButton's 380 would not fit: the close button ends at x = 210,
        // and a 380 wide button centred on 400 would begin right there. At 320 it begins at 240.
        var lobby = UiFactory.Button(card, "ButtonLobby", InGameTexts.ToLobby, new Vector2(400f, -350f), new Vector2(320f, 120f), UiStyle.Secondary);
        lobby.OnClick(w, nameof(EmWindow_MainGame.OnClick_ToLobby));
        p.Root = root;
    }

    /// <summary>
    /// Lays out two columns around y, captions 35 above it and values 25 below; y = 10 puts them at
    /// 45 and -15. The value texts are returned score first, so callers must assign them in that
    /// order.
    /// </summary>
    private static (Text Score, Text Time) ScoreAndTime(Transform card, float y)
    {
        Label(card, "ScoreLabel", InGameTexts.ScoreLabel, UiStyle.SmallSize, UiStyle.InkSoft, new Vector2(-200f, y + 35f), new Vector2(320f, 50f));
        var score = Label(card, "CurScore", "0", UiStyle.HeadingSize, UiStyle.Ink, new Vector2(-200f, y - 25f), new Vector2(320f, 80f));
        Label(card, "TimeLabel", InGameTexts.TimeLabel, UiStyle.SmallSize, UiStyle.InkSoft, new Vector2(200f, y + 35f), new Vector2(320f, 50f));
        var time = Label(card, "ReaminTime", "0 : 0", UiStyle.HeadingSize, UiStyle.Ink, new Vector2(200f, y - 25f), new Vector2(320f, 80f));
        return (score, time);
    }

    /// <summary>
    /// Page and dot names count from 1 and pair up, Page1 with Dot1. The pages share one rectangle
    /// and none is hidden here, so showing one at a time is left to the paging.
    /// </summary>
    private static void BuildHelpPopup(Transform t, EmWindow_MainGame w)
    {
        var (root, card) = Popup(t, "Popup_Help", new Vector2(1400f, 900f));
        // the popup's paging looks for these children by path under the popup's root
        var rootT = root.Transform;
        var header = Rect(rootT, "Header", new Vector2(0f, 360f), new Vector2(1400f, 140f), Centre);
        Label(header.Transform, "Title", InGameTexts.HelpTitle, UiStyle.HeadingSize, UiStyle.PrimaryDark, Vector2.Zero, new Vector2(900f, 100f));
        Round(header.Transform, "ButtonClose", "X", new Vector2(620f, 0f), 120f, UiStyle.Danger, Centre)
            .OnClick(w, nameof(EmWindow_MainGame.CloseHelpPopup));

        var contents = Rect(rootT, "Contents", new Vector2(0f, 20f), new Vector2(1200f, 520f), Centre);
        var navigator = Rect(rootT, "Navigator", new Vector2(0f, -290f), new Vector2(600f, 50f), Centre);
        var pages = InGameTexts.HelpPages;
        for (int i = 0; i < pages.Length; i++)
        {
            var page = Rect(contents.Transform, $"Page{i + 1}", Vector2.Zero, new Vector2(1200f, 520f), Centre);
            // The picture ends at x = -395 and the words begin at 130 - 450 = -320. The colour
            // index wraps, so there may be more pages than colours.
            Panel(page.Transform, "Picture", new Vector2(-470f, 110f), new Vector2(150f, 150f), s_itemColors[i % s_itemColors.Length], Centre,
                sprite: UiStyle.CircleSprite, blocks: false);
            // the words start to the right of the picture, never under it
            Label(page.Transform, "Title", pages[i].Title, UiStyle.HeadingSize, UiStyle.Ink, new Vector2(130f, 180f), new Vector2(900f, 90f), TextAnchor.MiddleLeft);
            Label(page.Transform, "Body", pages[i].Body, UiStyle.BodySize, UiStyle.Ink, new Vector2(130f, -60f), new Vector2(900f, 380f), TextAnchor.UpperLeft);
            // Centres the row of dots on 0: three pages give -70, 0, 70 and four give -105, -35,
            // 35, 105. Dividing by 2f keeps the half step. Nine dots fill the navigator's 600
            // exactly.
            float x = (i - (pages.Length - 1) / 2f) * 70f;
            Panel(navigator.Transform, $"Dot{i + 1}", new Vector2(x, 0f), new Vector2(40f, 40f), UiStyle.Primary, Centre, sprite: UiStyle.CircleSprite, blocks: false);
        }

        var pagination = Rect(rootT, "Pagination", new Vector2(0f, -370f), new Vector2(1200f, 130f), Centre);
        // paging paints a usable button white and a spent one grey: dark words read on both
        UiFactory.Button(pagination.Transform, "ButtonPrev", "← 이전", new Vector2(-380f, 0f), new Vector2(300f, 120f), UiStyle.Secondary, UiStyle.PrimaryDark);
        UiFactory.Button(pagination.Transform, "ButtonNext", "다음 →", new Vector2(380f, 0f), new Vector2(300f, 120f), UiStyle.Secondary, UiStyle.PrimaryDark);
        // The card serves only as the background here; the content hangs from the root.
        _ = card;
        w.Popup_Help.Root = root;
    }

    /// <summary>
    /// The item button is found as the child named "Button" beside the first gauge. If a step of
    /// either lookup finds nothing, null is passed on to the tutorial template without an error
    /// here, so renaming these objects loses the focus target silently.
    /// </summary>
    private static void BuildInitTutorial(Transform t, EmWindow_MainGame w)
    {
        // the first-play tutorial's focus follows the first item button and the help button of this window
        var itemButton = w.ItemWindow.ItemGuage[0]?.Transform.Parent?.Find("Button")?.SceneObject.GetComponent<RectTransform>();
        var helpButton = FindDeep(t, "ButtonHelp")?.SceneObject.GetComponent<RectTransform>();
        var root = UiFactory.Fill(t, "Popup_InitTutorial");
        InitTutorialTemplate.Build(root.Transform, itemButton, helpButton);
        w.Popup_InitTutorial.Root = root.SceneObject;
    }

    /// <summary>
    /// Depth-first search that tests t itself before its children and returns the first match, or
    /// null. With duplicate names the earlier branch wins, so a second "ButtonHelp" added ahead of
    /// the real one would be picked instead.
    /// </summary>
    private static Transform? FindDeep(Transform t, string name)
    {
        if (t.SceneObject.Name == name) return t;
        foreach (var c in t.Children)
            if (FindDeep(c, name) is { } found) return found;
        return null;
    }
}
