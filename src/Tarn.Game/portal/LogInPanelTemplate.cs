using Tarn.Engine.UI;

namespace Tarn;

/// <summary>
/// The login form for the lobby to embed: 아이디 and 비밀번호 fields (the password masked),
/// a show/hide button, 로그인 and 손님으로 시작하기 buttons and a hidden error line.
/// </summary>
public static class LogInPanelTemplate
{
    public static readonly Vector2 Size = new(1000f, 760f);

    /// <summary>A template of the form; the lobby places it under its canvas.</summary>
    public static SceneObject Build()
    {
        var root = SceneObject.CreateTemplate("LogInPanel");
        BuildInto(root);
        return root;
    }

    /// <summary>Builds the form on <paramref name="root"/> (a template or a live object under a canvas).</summary>
    public static LogInPanel BuildInto(SceneObject root)
    {
        // on a live object the form's creation step must wait until its references are set
        bool live = !root.IsTemplate, wasActive = root.ActiveSelf;
        if (live) root.SetActive(false);
        var rect = root.GetOrAddRectTransform();
        rect.Place(new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, Size);
        var back = root.AddComponent<Image>();
        back.Sprite = PortalUi.Rounded;
        back.Color = PortalUi.Panel;

        var t = root.Transform;
        PortalUi.Label(t, "Title", "로그인", new Vector2(0f, 310f), new Vector2(900f, 90f), 64f);

        PortalUi.Label(t, "IdLabel", "아이디", new Vector2(-310f, 190f), new Vector2(280f, 80f), 44f, TextAnchor.MiddleLeft);
        var id = PortalUi.Field(t, "IdInput", "아이디를 입력해요", new Vector2(90f, 190f), new Vector2(560f, 96f), 44f);
        id.CharacterLimit = 64;

        PortalUi.Label(t, "PasswordLabel", "비밀번호", new Vector2(-310f, 70f), new Vector2(280f, 80f), 44f, TextAnchor.MiddleLeft);
        var pw = PortalUi.Field(t, "PasswordInput", "비밀번호를 입력해요", new Vector2(40f, 70f), new Vector2(460f, 96f), 44f);
        pw.ContentType = InputContentType.Password;
        pw.CharacterLimit = 128;
        var view = PortalUi.Button(t, "ViewPassword", "보기", new Vector2(370f, 70f), new Vector2(160f, 96f), PortalUi.Secondary, 40f);

        var error = new SceneObject("Error", t);
        error.AddComponent<RectTransform>().Place(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0f, -50f), new Vector2(900f, 110f));
        var errorText = PortalUi.Label(error.Transform, "ErrorText", "", Vector2.Zero, new Vector2(900f, 110f), 36f, TextAnchor.MiddleCenter, PortalUi.Error);
        errorText.Wrap = true;
        error.SetActive(false);

        var login = PortalUi.Button(t, "LoginButton", "로그인", new Vector2(0f, -180f), new Vector2(640f, 110f), PortalUi.Primary, 52f);
        var guest = PortalUi.Button(t, "GuestButton", "손님으로 시작하기", new Vector2(0f, -310f), new Vector2(640f, 100f), PortalUi.Secondary, 44f);

        var panel = root.AddComponent<LogInPanel>();
        panel.idInput = id;
        panel.passwordInput = pw;
        panel.errorText = errorText;
        panel.errorObject = error;
        panel.loginButton = login;
        panel.guestButton = guest;
        panel.viewPassword = view;
        if (live) root.SetActive(wasActive);
        return panel;
    }
}
