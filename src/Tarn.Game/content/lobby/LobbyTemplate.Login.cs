/*
 * Builds the lobby's login, sign-up and guest popups, wires their buttons to EmWindow_Lobby
 * handlers by name and stores the parts in the window's popup fields. BuildLogin must run before
 * BuildGuest, which takes the form it returns and replaces the form's guest button with its own
 * start button. The first guest button thus only leads to the grade choice, and the second stands
 * for the login itself. The click handling lives in the window, which gets the grade label, list
 * and entries for that purpose.
 */
using Tarn.Engine.UI;

namespace Tarn;

// The login popup with the portal's form, the sign-up note and the guest grade choice.
public static partial class LobbyTemplate
{
    /// <summary>
    /// Sizes the entries array and drives the grid in BuildGuest, which has room for two rows of
    /// three: a seventh grade would land at y = -240, outside the 330 high list.
    /// </summary>
    public const int Grades = 6;

    private static LogInPanel BuildLogin(Transform parent, EmWindow_Lobby window)
    {
        var root = Popup(parent, "LoginPopup");
        var formObject = new SceneObject("LogInPanel", root) { Layer = Layers.UI };
        var form = LogInPanelTemplate.BuildInto(formObject);
        // finger-sized: the form's smaller buttons grow to the game's minimum height
        Grow(form.viewPassword);
        // This is the form's own button; it is grown and wired here, before BuildGuest points
        // guestButton at another one.
        Grow(form.guestButton);
        // the hints a little smaller than the typing, so the longer one keeps clear of the field's edge
        foreach (var field in new[] { form.idInput, form.passwordInput })
            if (field?.Placeholder is Text hint) hint.FontSize = 40f;
        // the form's guest button first asks for the grade; the guest popup's start button logs in
        form.guestButton!.OnClick(window, nameof(EmWindow_Lobby.OnClickLogin_GuestLogin));

        BackButton(root, window, nameof(EmWindow_Lobby.OnClick_ClosePopup), "← 처음으로");
        var status = UiFactory.Label(root, "Status", "", UiStyle.SmallSize + 4f, UiStyle.White, new Vector2(0f, -450f), new Vector2(1600f, 70f));

        // The watcher holds the same form as the window and the caller, so it sees the guest
        // button that BuildGuest puts in later.
        var watcher = root.SceneObject.AddComponent<EmLobbyLoginWatcher>();
        watcher.Window = window;
        watcher.Form = form;
        watcher.Status = status;

        window.LoginPopup.Root = root.SceneObject;
        window.LoginPopup.LogInPanel = form;
        return form;
    }

    /// <summary>
    /// Raises the height to the minimum and leaves the width alone. A taller button keeps its size,
    /// and a null one is passed over.
    /// </summary>
    private static void Grow(Button? button)
    {
        if (button is null) return;
        var rt = button.RectTransform;
        rt.SizeDelta = new Vector2(rt.SizeDelta.X, MathF.Max(rt.SizeDelta.Y, UiStyle.MinButtonHeight));
    }

    /// <summary>
    /// Holds a note and no input fields, since accounts are made in the school portal; its one
    /// button goes to OnClick_Login.
    /// </summary>
    private static void BuildSignUp(Transform parent, EmWindow_Lobby window)
    {
        var root = Popup(parent, "SignUpPopup");
        var card = Card(root, new Vector2(1000f, 560f));
        UiFactory.Label(card, "Title", "회원 가입", UiStyle.HeadingSize + 6f, UiStyle.Ink, new Vector2(0f, 190f), new Vector2(900f, 90f));
        var note = UiFactory.Label(card, "Message", "아이디는 학교 포털에서 만들어요.\n선생님께 물어봐요!", UiStyle.BodySize + 4f, UiStyle.Ink,
            new Vector2(0f, 30f), new Vector2(900f, 170f));
        note.LineSpacing = 1.2f;
        UiFactory.Button(card, "OkButton", "확인", new Vector2(0f, -170f), new Vector2(360f, 120f), UiStyle.Primary)
            .OnClick(window, nameof(EmWindow_Lobby.OnClick_Login));
        window.SignUpPopup.Root = root.SceneObject;
    }

    private static void BuildGuest(Transform parent, EmWindow_Lobby window, LogInPanel form)
    {
        var root = Popup(parent, "GuestPopup");
        var card = Card(root, new Vector2(1000f, 840f));
        UiFactory.Label(card, "Title", "손님으로 놀기", UiStyle.HeadingSize + 6f, UiStyle.Ink, new Vector2(0f, 335f), new Vector2(900f, 90f));
        UiFactory.Label(card, "Question", "몇 학년이에요?", UiStyle.BodySize + 4f, UiStyle.InkSoft, new Vector2(0f, 250f), new Vector2(900f, 70f));

        // The button's own text stays empty because the number is a separate label, which can
        // change without touching the unit or the arrow.
        var drop = UiFactory.Button(card, "GradeDropDown", "", new Vector2(0f, 135f), new Vector2(520f, 120f), UiStyle.White)
            .OnClick(window, nameof(EmWindow_Lobby.OnClickGuest_GradeScrollDown));
        var dt = drop.Transform;
        // Must agree with the entry that starts with a visible check in GradeEntry, grade 1.
        var current = UiFactory.Label(dt, "CurrentGrade", "1", 60f, UiStyle.Ink, new Vector2(-100f, 0f), new Vector2(80f, 100f));
        UiFactory.Label(dt, "Unit", "학년", 48f, UiStyle.Ink, new Vector2(0f, 0f), new Vector2(110f, 100f));
        UiFactory.Label(dt, "Arrow", "▼", 40f, UiStyle.PrimaryDark, new Vector2(190f, 0f), new Vector2(80f, 100f));

        // No handler is attached here; the button gets its role when it becomes form.guestButton
        // below.
        var start = UiFactory.Button(card, "GuestStartButton", "손님으로 시작하기", new Vector2(0f, -60f), new Vector2(680f, 130f), UiStyle.Primary,
            fontSize: 52f);
        UiFactory.Button(card, "BackButton", "돌아가기", new Vector2(0f, -215f), new Vector2(440f, 110f), UiStyle.InkSoft)
            .OnClick(window, nameof(EmWindow_Lobby.OnClickGuest_ClosePopup));
        UiFactory.Label(card, "Hint", "손님은 별이 저장되지 않아요.", UiStyle.SmallSize + 4f, UiStyle.InkSoft, new Vector2(0f, -335f), new Vector2(900f, 60f));

        // the drop-down list comes last, so it lies over the buttons while it is open
        var scroll = UiFactory.Panel(card, "GradeScroll", new Vector2(0f, -95f), new Vector2(920f, 330f), UiStyle.PanelEdge);
        var entries = new SceneObject?[Grades];
        for (int g = 1; g <= Grades; g++)
        {
            // Grades count from 1 but the grid from 0: grade 5 gives column 1 and row 1, so x = 0
            // and y = -80, the middle of the lower row.
            int column = (g - 1) % 3, row = (g - 1) / 3;
            entries[g - 1] = GradeEntry(scroll.Transform, window, g, new Vector2(-300f + column * 300f, 80f - row * 160f));
        }
        // The list starts closed. Open, it spans y = 70 down to -260, just below the drop-down
        // button's lower edge at 75.
        scroll.SceneObject.SetActive(false);

        // the guest login goes out from this popup's start button, after the grade is chosen
        form.guestButton = start;

        window.GuestPopup.Root = root.SceneObject;
        window.GuestPopup.GradeScroll = scroll.SceneObject;
        window.GuestPopup.CurrentGrade = current;
        window.GuestPopup.Grades = entries;
    }

    // one grade: a check mark as the first child, then the grade's label ("3") and "학년"
    private static SceneObject GradeEntry(Transform parent, EmWindow_Lobby window, int grade, Vector2 at)
    {
        // The same text names the button, is shown on it and is passed to the select handler, so
        // it is formatted without regard to the player's culture.
        string label = grade.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var button = UiFactory.Button(parent, "Grade" + label, "", at, new Vector2(270f, 130f), UiStyle.White);
        var t = button.Transform;
        var check = UiFactory.Panel(t, "Check", new Vector2(-90f, 0f), new Vector2(70f, 70f), UiStyle.Success, sprite: UiStyle.CircleSprite);
        // The check panel lies over the button, so it must let the pointer through for a tap there
        // to reach the button.
        check.RaycastTarget = false;
        UiFactory.FillLabel(check.Transform, "Mark", "V", 40f, UiStyle.White, inset: 0f);
        check.SceneObject.SetActive(grade == 1);
        UiFactory.Label(t, "Label", label, 60f, UiStyle.Ink, new Vector2(-15f, 0f), new Vector2(60f, 100f));
        UiFactory.Label(t, "Unit", "학년", 44f, UiStyle.Ink, new Vector2(70f, 0f), new Vector2(100f, 100f));
        // One tap makes two calls: the first passes the grade as text, the second goes to the
        // scroll-up handler without an argument.
        button.OnClick.AddPersistentCall(window, nameof(EmWindow_Lobby.OnClickGuest_GradeSelect), label);
        button.OnClick.AddPersistentCall(window, nameof(EmWindow_Lobby.OnClickGuest_GradeScrollUp));
        return button.SceneObject;
    }
}
