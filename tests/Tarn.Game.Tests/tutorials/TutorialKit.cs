using Tarn.Engine.Hosting;
using Tarn.Engine.UI;

namespace Tarn.Game.Tests.tutorials;

/// <summary>
/// The booted game with both tutorial windows cloned from their templates (as the main game
/// scene's template places them), a stand-in item and help button for the focus targets, and a
/// small kitchen: the tutorial's extinguisher and one fire. Clicks go through the engine's input.
/// </summary>
public sealed class TutorialKit : IDisposable
{
    public GameKit Game { get; }
    public EmWindow_Tutorial Tutorial { get; }
    public EmWindow_InitTutorial Init { get; }
    public RectTransform ItemButton { get; }
    public RectTransform HelpButton { get; }

    public TutorialKit()
    {
        Game = GameKit.Booted();
        Game.Host.Step();

        var template = SceneObject.CreateTemplate("TutorialWindows");
        TutorialTemplates.BuildTutorialWindow(template.Transform);
        var gameCanvas = UiFactory.Canvas(template.Transform, "GameCanvas", 10);
        var item = UiFactory.RoundButton(gameCanvas.Transform, "ItemButton_Extinguisher", "", new Vector2(760f, -390f), 150f, UiStyle.Danger);
        var help = UiFactory.RoundButton(gameCanvas.Transform, "HelpButton", "?", new Vector2(870f, 430f), 110f, UiStyle.Secondary);
        var popupRoot = UiFactory.Fill(gameCanvas.Transform, "Popup_InitTutorial");
        InitTutorialTemplate.Build(popupRoot.Transform, item.GetComponent<RectTransform>(), help.GetComponent<RectTransform>());

        var live = Game.Host.Run(() => EngineObject.Instantiate(template));
        Tutorial = live.GetComponentInChildren<EmWindow_Tutorial>()!;
        Init = live.GetComponentInChildren<EmWindow_InitTutorial>()!;
        ItemButton = live.Transform.Find("GameCanvas/ItemButton_Extinguisher")!.SceneObject.GetComponent<RectTransform>()!;
        HelpButton = live.Transform.Find("GameCanvas/HelpButton")!.SceneObject.GetComponent<RectTransform>()!;
        Game.Host.Step();
    }

    public World World => Game.World;
    public HeadlessHost Host => Game.Host;
    public EmWindow_InitTutorial.NSetting S => Init.Setting;

    public static bool Shown(SceneObject? so) => so.Exists() && so.ActiveInHierarchy;

    /// <summary>The tutorial's extinguisher lying in the level.</summary>
    public EmMapItem PlaceTutorialItem() => Host.Run(() =>
    {
        var so = new SceneObject(LevelItem.InitTutorialObjectName);
        var item = so.AddComponent<EmMapItem>();
        item.NetData = new EmNetData_Item { ItemType = eItemType.Extinguisher, Count = 1f };
        return item;
    });

    public EmMapObject PlaceFire() => Host.Run(() =>
    {
        var so = new SceneObject("MapObject_Fire");
        var fire = so.AddComponent<EmMapObject>();
        fire.MapObjectType = eMapObjectType.Fire;
        return fire;
    });

    public EmAvatarPlayerController Player => EmRoot.Instance!.MainAvatarController!;

    /// <summary>Presses and releases the primary button over <paramref name="target"/>'s centre.</summary>
    public void Click(SceneObject target)
    {
        var r = target.GetComponent<RectTransform>()!.ScreenRect;
        Host.Input.Next().Click(r.X + r.Width / 2f, r.Y + r.Height / 2f);
        Host.Step(3);
    }

    /// <summary>One press anywhere (on the dialogue box), as a pupil taps to go on.</summary>
    public void Tap()
    {
        Host.Input.Next().Click(640f, 600f);
        Host.Step(2);
    }

    /// <summary>Waits for the line to be typed out, then taps once.</summary>
    public void TypeOutAndTap()
    {
        Assert.True(Host.RunUntil(() => Shown(S.DialogNextImg), 10f), $"line {Init.CurrentDialogIndex} was never typed out");
        Tap();
    }

    /// <summary>Loads a popup through the window as a level opening does, and waits for it.</summary>
    public Task Create(string name)
    {
        var task = Host.Run(() => Tutorial.CreateTutorial(name));
        Host.RunUntil(() => task.IsCompleted, 5f);
        return task;
    }

    public void Dispose() => Game.Dispose();
}
