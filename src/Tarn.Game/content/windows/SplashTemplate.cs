using Tarn.Engine.UI;

namespace Tarn;

/// <summary>The start-up splash: the game's title and a friendly line on a warm background.</summary>
public static class SplashTemplate
{
    public const string Path = "00. Root/Splash";
    public const string Title = "불꽃 소방대";
    public const string Subtitle = "불이 나면 어떻게 할까요? 함께 배워 봐요!";
    // short, so the lobby answers within a second of the start, but long enough to read the title;
    // the hold also covers building the lobby's template
    public const float FadeDuration = 0.15f;
    public const float ShowTime = 0.25f;
    public const int BackgroundRgb = 0xFFB14A;

    public static SceneObject Build() => Build(FadeDuration, ShowTime, GameBoot.RootSceneName, RootTemplate.Path);

    /// <param name="nextTemplate">The template the next scene instantiates, built during the hold (null: none).</param>
    public static SceneObject Build(float duration, float showTime, string nextScene, string? nextTemplate = null)
    {
        var canvas = UiFactory.Canvas(null, "Splash", sortOrder: 1000);
        // the warm ground stays while the title fades, so the first pixels are already the splash
        UiFactory.Backdrop(canvas.Transform, "Background", UiStyle.Hex(BackgroundRgb));
        var layer = UiFactory.Fill(canvas.Transform, "Layer");
        var group = layer.SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        var t = layer.Transform;

        // soft warm circles behind the title, like a glow
        Glow(t, "GlowLeft", new Vector2(-620f, 260f), 520f, UiStyle.Hex(0xFFC96B));
        Glow(t, "GlowRight", new Vector2(700f, -300f), 640f, UiStyle.Hex(0xFF9A3C));
        Glow(t, "GlowCentre", new Vector2(0f, 40f), 760f, UiStyle.Hex(0xFFD98A));

        UiFactory.Label(t, "Title", Title, 150f, UiStyle.Ink, new Vector2(0f, 90f), new Vector2(1500f, 200f));
        UiFactory.Label(t, "Subtitle", Subtitle, UiStyle.HeadingSize, UiStyle.PrimaryDark, new Vector2(0f, -70f), new Vector2(1500f, 90f));
        for (int i = 0; i < 3; i++)
            UiFactory.Star(t, $"Star{i}", new Vector2(-140f + i * 140f, -210f), 100f, lit: true);

        canvas.SceneObject.AddComponent<FadeInOutManager>().Setup(group, duration, showTime, nextScene);
        if (nextTemplate is not null) canvas.SceneObject.AddComponent<SplashPreloader>().Setup(group, nextTemplate);
        return canvas.SceneObject;
    }

    private static void Glow(Transform parent, string name, Vector2 at, float size, Color color)
    {
        var img = UiFactory.Panel(parent, name, at, new Vector2(size, size), color, sprite: UiStyle.CircleSprite);
        img.RaycastTarget = false;
    }
}
