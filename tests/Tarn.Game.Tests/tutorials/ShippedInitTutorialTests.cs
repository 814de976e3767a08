using Tarn.Game.Tests.flow;
using Tarn.Game.Tests.ingame;

namespace Tarn.Game.Tests.tutorials;

/// <summary>The first-play tutorial of the shipped level 1-1, played headless as a pupil who says yes.</summary>
public sealed class ShippedInitTutorialTests
{
    /// <summary>Notes each script line as it starts, frame by frame.</summary>
    private sealed class LineRecorder : Behaviour
    {
        public readonly List<int> Lines = new();
        public readonly List<(int Line, float Extinguishers)> AtStart = new();

        protected override void OnUpdate()
        {
            var init = EmWindow_InitTutorial.Instance;
            if (init is null || init.CurrentDialogIndex < 0) return;
            if (Lines.Count > 0 && Lines[^1] == init.CurrentDialogIndex) return;
            Lines.Add(init.CurrentDialogIndex);
            AtStart.Add((init.CurrentDialogIndex, EmNetDataCenter.GetItem(eItemType.Extinguisher).Count));
        }
    }

    private static bool Shown(SceneObject? so) => so.Exists() && so.ActiveInHierarchy;

    private static void Click(FlowKit f, SceneObject target)
    {
        var at = LevelPlaythroughTests.Centre(target);
        f.Host.Input.Next().Click(at.X, at.Y);
        f.Host.Step(3);
    }

    private static void TypeOutAndTap(FlowKit f, EmWindow_InitTutorial init)
    {
        int line = init.CurrentDialogIndex;
        Assert.True(f.Host.RunUntil(() => Shown(init.Setting.DialogNextImg), 10f), $"line {line} was never typed out");
        if (init.DialogScript(line) != EmWindow_InitTutorial.EndText) Assert.Equal(init.DialogScript(line), init.Setting.DialogText!.Value);
        f.Host.Input.Next().Click(640f, 600f);
        f.Host.Step(2);
        Assert.True(init.CurrentDialogIndex > line, $"line {line} did not go on");
    }

    private static void SprayUntil(FlowKit f, Func<bool> done)
    {
        var button = f.Window.ItemWindow.ItemGuage[0]!.Transform.Parent!.Find("Button")!.SceneObject;
        var at = LevelPlaythroughTests.Centre(button);
        f.Host.Input.Next().MovePointer(at.X, at.Y).ButtonDown();
        Assert.True(f.Host.RunUntil(done, 15f), $"the spray did not put the burners out: scale {EmScene_MainGame.TimeScale}, state {EmNetDataCenter.GameState}, fired {f.Player.IsExtinguisherFired}, count {EmNetDataCenter.GetItem(eItemType.Extinguisher).Count}, at {f.Player.Transform.Position}, popups {string.Join(",", EmWindow_Tutorial.Instance!.CurrentPopups.Where(p => p.Value.ActiveSelf).Select(p => p.Key))}, line {EmWindow_InitTutorial.Instance!.CurrentDialogIndex}");
        f.Host.Input.Next().ButtonUp();
        f.Host.Step(2);
    }

    [Fact]
    public void SayingYesRunsAllTenLinesInOrderOnTheShippedLevel()
    {
        using var f = FlowKit.Boot();
        var recorder = f.Host.Run(() => new SceneObject("LineRecorder").AddComponent<LineRecorder>());
        EmNetDataCenter.Stage = 1;
        EmNetDataCenter.GameLevel = 1;
        f.Host.Run(() => EmRoot.Instance!.Manager.SceneManager!.ChangeScene("EmScene_MainGame", null, null, false));
        var init = EmWindow_InitTutorial.Instance!;
        Assert.True(f.Host.RunUntil(() => f.Scene.GameLevelRoot.Exists() && Shown(init.Setting.ChooseBeginTutorial), 5f));
        var item = f.Map.GetComponentsInChildren<EmMapItem>().Single(i => i.Name == LevelItem.InitTutorialObjectName);

        // the question holds the game: the tutorial's extinguisher stays where it lies
        f.Host.StepSeconds(1f);
        Assert.True(item.Exists());
        Click(f, init.Setting.ChooseBeginTutorial!.Transform.Find("Card/ButtonYes")!.SceneObject);
        Assert.True(EmWindow_InitTutorial.IsTutorial);

        // part 1, then the pupil is sent for the extinguisher: the pickup opens part 2
        while (init.CurrentDialogIndex < 4) TypeOutAndTap(f, init);
        Assert.Equal(0f, recorder.AtStart.Single(l => l.Line == 3).Extinguishers);
        // the pupil walks to the extinguisher unless the last step of part 1 already brought it within reach
        if (!f.Host.RunUntil(() => init.CurrentDialogIndex == 5 || !item.Exists(), 2f))
            Assert.True(LevelPlaythroughTests.WalkTo(f, item.Position, 0.5f) || !item.Exists());
        Assert.True(f.Host.RunUntil(() => init.CurrentDialogIndex == 5, 2f), "picking the extinguisher up did not open part 2");
        Assert.Equal(1f, EmNetDataCenter.GetItem(eItemType.Extinguisher).Count);
        TypeOutAndTap(f, init);

        // part 3 opens when the last burner goes out (score 3000): the middle and east, a second extinguisher, the west
        var fires = f.Map.GetComponentsInChildren<EmMapObject>().Where(o => o.MapObjectType == eMapObjectType.Fire)
            .OrderBy(o => o.Position.X).ToList();
        Assert.True(LevelPlaythroughTests.WalkTo(f, new Vector3(4f, 0f, 10f), 1.5f));
        Assert.True(LevelPlaythroughTests.WalkTo(f, new Vector3(8f, 0f, 16f)));
        Assert.True(LevelPlaythroughTests.WalkTo(f, new Vector3(8f, 0f, 18.4f), 0.2f));
        SprayUntil(f, () => fires[1].IsDead && fires[2].IsDead);
        Assert.Equal(6, init.CurrentDialogIndex);
        Assert.True(LevelPlaythroughTests.WalkTo(f, new Vector3(26f, 0f, 18.6f)));
        Assert.True(LevelPlaythroughTests.WalkTo(f, new Vector3(6f, 0f, 16f)));
        Assert.True(LevelPlaythroughTests.WalkTo(f, new Vector3(6f, 0f, 18.4f), 0.2f));
        SprayUntil(f, () => init.CurrentDialogIndex == 7);
        Assert.Equal(3000, EmNetDataCenter.Score);
        Assert.True(f.Host.RunUntil(() => !Shown(init.Setting.Block), 3f));
        while (init.CurrentDialogIndex < 10) TypeOutAndTap(f, init);

        // every line with words, in order; the two closing steps between them may pass within a frame
        Assert.Equal([0, 1, 2, 3, 5, 7, 8, 9], recorder.Lines.Where(l => init.DialogScript(l) != EmWindow_InitTutorial.EndText));
        Assert.Equal(recorder.Lines.OrderBy(l => l), recorder.Lines);
        Assert.Equal(10, recorder.Lines[^1]);
        Assert.False(EmWindow_InitTutorial.IsTutorial);
        Assert.Equal((eGameState.Playing, 1f), (EmNetDataCenter.GameState, EmScene_MainGame.TimeScale));
        // the extinguisher button is named only once the pupil holds one
        Assert.Equal(1f, recorder.AtStart.Single(l => l.Line == 5).Extinguishers);
    }
}
