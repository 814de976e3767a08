using Tarn.Engine.Hosting;
using Tarn.Engine.UI;
using Tarn.Game.Tests.Net;
using Popup = Tarn.EmWindow_Lobby.ePopupType;

namespace Tarn.Game.Tests.Lobby;

/// <summary>The booted game standing in the lobby, with helpers to click like a pupil and to read what is shown.</summary>
public sealed class LobbyKit : IDisposable
{
    public GameKit Game { get; }

    public LobbyKit(int width = 1920, int height = 1080)
    {
        Game = GameKit.Booted();
        UiSystem.Of(Game.World).Screen.SetSize(width, height);
        Game.Host.Step(2);
        Window = EmWindow_Lobby.Instance!;
        Assert.True(Window.SceneObject.ActiveInHierarchy, "the lobby window is not up");
    }

    public EmWindow_Lobby Window { get; }
    public World World => Game.World;
    public HeadlessHost Host => Game.Host;

    public static readonly Popup[] All = Enum.GetValues<Popup>().Where(p => p != Popup.Max).ToArray();

    /// <summary>The popups shown, in type order.</summary>
    public Popup[] Shown() => All.Where(Window.IsPopupShown).ToArray();

    public void Show(params Popup[] popups)
    {
        Window.CloseAllPopup();
        foreach (var p in popups) Window.ActivePopUp(p);
    }

    public string? Music => KSoundManager.Instance?.PrevBgmName;

    /// <summary>A live object under the window by path ("LoginPopup/LogInPanel/LoginButton").</summary>
    public SceneObject Find(string path) =>
        Window.Transform.Find(path)?.SceneObject ?? throw new InvalidOperationException($"No '{path}' in the lobby window.");

    /// <summary>Presses and releases the pointer over the centre of <paramref name="target"/>, through the engine's input.</summary>
    public void Click(SceneObject target)
    {
        Assert.True(target.ActiveInHierarchy, $"'{target.Name}' is not shown, so a pupil cannot press it");
        var r = target.GetComponent<RectTransform>()!.ScreenRect;
        Host.Input.Next().Click(r.X + r.Width / 2f, r.Y + r.Height / 2f);
        Host.Step(3);
    }

    public void Click(string path) => Click(Find(path));

    /// <summary>Clicks a field and types into it.</summary>
    public void TypeInto(SceneObject field, string text)
    {
        Click(field);
        Host.Input.Next().Type(text);
        Host.Step(2);
    }

    public bool Until(Func<bool> condition, double seconds = 15) => Host.RunUntilNet(condition, seconds);

    /// <summary>Writes star grades for a stage's levels (school grade index 0, as the game records them).</summary>
    public static void SetStars(int stage, params int[] grades)
    {
        var stars = StarDataManager.Instance!;
        for (int level = 0; level < grades.Length; level++) stars.StarDatas[0, stage - 1, level] = grades[level];
    }

    public void Dispose() => Game.Dispose();
}
