using Tarn.Engine.UI;

namespace Tarn;

/// <summary>
/// The lobby window: a warm first screen with the title and a big start button, and the eight
/// popups over it (login with the portal's form, sign-up note, guest grade choice, main menu,
/// six stage cards, five level cards with their stars, the pupil's stars and firefighter rank).
/// Laid out on the 1920×1080 reference canvas; every button is at least finger-sized.
/// </summary>
public static partial class LobbyTemplate
{
    public const string Path = WindowTemplates.Folder + nameof(EmWindow_Lobby);
    public const string Title = "불꽃 소방대";
    public const string Subtitle = "불을 끄고 공룡 친구들을 구해요!";

    /// <summary>Under the fade (and the windows' canvas), so a level's fade covers the lobby.</summary>
    public const int SortOrder = 10;

    public static readonly Color FireRed = UiStyle.Hex(0xE5483A);
    public static readonly Color FireRedDark = UiStyle.Hex(0xB7322A);
    public static readonly Color Sunny = UiStyle.Hex(0xFFB14A);

    /// <summary>A template of the window alone.</summary>
    public static SceneObject Build()
    {
        var canvas = UiFactory.Canvas(null, "Window_Lobby", SortOrder);
        BuildOn(canvas);
        return canvas.SceneObject;
    }

    /// <summary>Builds the window under <paramref name="parent"/> (the lobby scene in the root template).</summary>
    public static EmWindow_Lobby BuildInto(Transform parent) => BuildOn(UiFactory.Canvas(parent, "Window_Lobby", SortOrder));

    private static EmWindow_Lobby BuildOn(Canvas canvas)
    {
        var window = canvas.SceneObject.AddComponent<EmWindow_Lobby>();
        var t = canvas.Transform;
        BuildFirstScreen(t, window);
        // sibling order is drawing order: a popup shown on top of another comes later
        var form = BuildLogin(t, window);
        BuildSignUp(t, window);
        BuildGuest(t, window, form);
        BuildMain(t, window);
        BuildStages(t, window);
        BuildLevels(t, window);
        BuildUserInfo(t, window);
        BuildRank(t, window);
        return window;
    }

    private static void BuildFirstScreen(Transform parent, EmWindow_Lobby window)
    {
        var screen = UiFactory.Fill(parent, "FirstScreen").Transform;
        UiFactory.Backdrop(screen, "Background", Sunny);
        Glow(screen, "GlowLeft", new Vector2(-640f, 280f), 560f, UiStyle.Hex(0xFFC96B));
        Glow(screen, "GlowRight", new Vector2(720f, -320f), 680f, UiStyle.Hex(0xFF9A3C));
        Glow(screen, "GlowCentre", new Vector2(0f, 60f), 820f, UiStyle.Hex(0xFFD98A));
        Flame(screen, "FlameLeft", new Vector2(-760f, -300f), 1f);
        Flame(screen, "FlameRight", new Vector2(780f, 250f), 0.8f);

        UiFactory.Label(screen, "Title", Title, 150f, UiStyle.Ink, new Vector2(0f, 250f), new Vector2(1500f, 200f));
        UiFactory.Label(screen, "Subtitle", Subtitle, UiStyle.HeadingSize, UiStyle.PrimaryDark, new Vector2(0f, 105f), new Vector2(1500f, 90f));
        for (int i = 0; i < 3; i++)
            UiFactory.Star(screen, $"Star{i}", new Vector2(-110f + i * 110f, 20f), 80f, lit: true);

        // a darker rim under the start button, like a real push button
        var rim = UiFactory.Panel(screen, "StarButtonRim", new Vector2(0f, -178f), new Vector2(640f, 180f), FireRedDark, sprite: UiStyle.PillSprite);
        rim.RaycastTarget = false;
        var start = UiFactory.Button(screen, "StarButton", "시작하기", new Vector2(0f, -165f), new Vector2(640f, 180f), FireRed, fontSize: 80f)
            .OnClick(window, nameof(EmWindow_Lobby.OnClick_Start));
        window.BaseSetting.StarButton = start.SceneObject;

        UiFactory.Button(screen, "SettingsButton", "설정", new Vector2(40f, -40f), new Vector2(240f, 110f), UiStyle.Secondary,
                anchor: new Vector2(0f, 1f))
            .OnClick(window, nameof(EmWindow_Lobby.OnClick_Settings));
        UiFactory.Button(screen, "ExitButton", "나가기", new Vector2(-40f, -40f), new Vector2(240f, 110f), UiStyle.InkSoft,
                anchor: new Vector2(1f, 1f))
            .OnClick(window, nameof(EmWindow_Lobby.OnClick_Exit));

        UiFactory.Label(screen, "Slogan", "진짜로 불이 나면? 불나면 대피먼저!", UiStyle.BodySize, UiStyle.Ink, new Vector2(0f, -400f), new Vector2(1400f, 70f));
    }

    // ---- shared pieces ----

    /// <summary>A popup's root: fills the screen and dims what lies behind; the dimming takes every press.</summary>
    private static Transform Popup(Transform parent, string name, Color? background = null)
    {
        var root = UiFactory.Fill(parent, name).Transform;
        UiFactory.Backdrop(root, "Backdrop", background ?? UiStyle.Shade);
        return root;
    }

    /// <summary>A cream card with a darker rim below it.</summary>
    private static Transform Card(Transform parent, Vector2 size, Vector2? position = null)
    {
        var at = position ?? Vector2.Zero;
        var rim = UiFactory.Panel(parent, "CardRim", at + new Vector2(0f, -8f), size + new Vector2(12f, 12f), UiStyle.PanelEdge);
        rim.RaycastTarget = false;
        return UiFactory.Panel(parent, "Card", at, size, UiStyle.Panel).Transform;
    }

    /// <summary>"← 뒤로" at the top-left corner.</summary>
    private static Button BackButton(Transform parent, EmWindow_Lobby window, string method, string text = "← 뒤로") =>
        UiFactory.Button(parent, "BackButton", text, new Vector2(40f, -40f), new Vector2(300f, 110f), UiStyle.InkSoft,
            anchor: new Vector2(0f, 1f)).OnClick(window, method);

    private static void Glow(Transform parent, string name, Vector2 at, float size, Color color)
    {
        var img = UiFactory.Panel(parent, name, at, new Vector2(size, size), color, sprite: UiStyle.CircleSprite);
        img.RaycastTarget = false;
    }

    // a friendly flame: three round layers, red to yellow
    private static void Flame(Transform parent, string name, Vector2 at, float scale)
    {
        var flame = UiFactory.Rect(parent, name, at, new Vector2(300f, 300f) * scale).Transform;
        Glow(flame, "Outer", new Vector2(0f, 0f), 260f * scale, UiStyle.Hex(0xF2663A));
        Glow(flame, "Middle", new Vector2(0f, -20f * scale), 180f * scale, UiStyle.Hex(0xFF9C33));
        Glow(flame, "Inner", new Vector2(0f, -40f * scale), 100f * scale, UiStyle.Hex(0xFFE07A));
    }
}
