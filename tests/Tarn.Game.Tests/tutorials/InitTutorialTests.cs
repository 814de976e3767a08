namespace Tarn.Game.Tests.tutorials;

public sealed class InitTutorialTests : IDisposable
{
    private readonly TutorialKit _k = new();

    public void Dispose() => _k.Dispose();

    private EmWindow_InitTutorial.NSetting S => _k.S;

    // what the level opening does at 1-1 (the state ends Playing while the question holds TimeScale at 0)
    private void OpenLevel(int stage, int level)
    {
        // Stage and level must be set before the popup call, which decides from them whether to
        // ask at all.
        EmNetDataCenter.Stage = stage;
        EmNetDataCenter.GameLevel = level;
        _k.Host.Run(() =>
        {
            _k.Init.PopupChooseTutorial();
            _k.Init.CurrentDialogIndex = -1;
            EmNetDataCenter.GameState = eGameState.Playing;
        });
    }

    /// <summary>
    /// Play has resumed only when all four hold: state and time scale are back, and both the
    /// tutorial and its dialogue are hidden.
    /// </summary>
    private void AssertPlaying()
    {
        Assert.Equal(eGameState.Playing, EmNetDataCenter.GameState);
        Assert.Equal(1f, EmScene_MainGame.TimeScale);
        Assert.False(TutorialKit.Shown(S.Tutorial));
        Assert.False(TutorialKit.Shown(S.Dialog));
    }

    private void AssertFocus(int index, bool shown)
    {
        Assert.Equal(shown, TutorialKit.Shown(S.Masks[index]));
        Assert.Equal(shown, TutorialKit.Shown(S.Circle[index]));
        Assert.Equal(shown, TutorialKit.Shown(S.Arrow[index]));
    }

    [Fact]
    public void DecliningResumesPlayAndTheTutorialItemThenOpensNothing()
    {
        OpenLevel(1, 1);
        Assert.True(TutorialKit.Shown(S.ChooseBeginTutorial));
        Assert.Equal(0f, EmScene_MainGame.TimeScale);

        _k.Click(S.ChooseBeginTutorial!.Transform.Find("Card/ButtonNo")!.SceneObject);

        Assert.False(TutorialKit.Shown(S.ChooseBeginTutorial));
        Assert.False(EmWindow_InitTutorial.IsTutorial);
        AssertPlaying();

        var item = _k.PlaceTutorialItem();
        _k.Host.Run(() => item.OnPickup(_k.Player));
        _k.Host.Step(2);
        AssertPlaying();
        // OpenLevel set the index to -1, so finding it unchanged means that no line was ever
        // started.
        Assert.Equal(-1, _k.Init.CurrentDialogIndex);
    }

    [Theory]
    [InlineData(1, 2)]
    [InlineData(2, 1)]
    public void OnlyTheFirstLevelOfTheFirstStageAsks(int stage, int level)
    {
        // Set to true first, so that the false below shows the level opening clears a flag left
        // from an earlier run.
        EmWindow_InitTutorial.IsTutorial = true;
        OpenLevel(stage, level);
        Assert.False(TutorialKit.Shown(S.ChooseBeginTutorial));
        Assert.False(EmWindow_InitTutorial.IsTutorial);
        Assert.Equal(1f, EmScene_MainGame.TimeScale);
    }

    [Fact]
    public void AcceptingRunsTheThreePartsToTheEnd()
    {
        OpenLevel(1, 1);
        _k.Click(S.ChooseBeginTutorial!.Transform.Find("Card/ButtonYes")!.SceneObject);
        Assert.True(EmWindow_InitTutorial.IsTutorial);
        Assert.True(TutorialKit.Shown(S.Dialog));
        Assert.Equal(0, _k.Init.CurrentDialogIndex);
        Assert.Equal((eGameState.Pause, 0f), (EmNetDataCenter.GameState, EmScene_MainGame.TimeScale));

        // part 1: a press while the line types does nothing; once typed, one press starts the next
        Assert.False(TutorialKit.Shown(S.DialogNextImg));
        _k.Tap();
        Assert.Equal(0, _k.Init.CurrentDialogIndex);
        // The full line is not there yet, which proves the tap above really fell while it was
        // typing.
        Assert.NotEqual(_k.Init.DialogScript(0), S.DialogText!.Value);
        _k.TypeOutAndTap();
        Assert.Equal(1, _k.Init.CurrentDialogIndex);
        _k.TypeOutAndTap();
        // The next mark appears once the line is typed out; the line count below is complete only
        // then.
        Assert.True(_k.Host.RunUntil(() => TutorialKit.Shown(S.DialogNextImg)));
        Assert.Equal(2, S.DialogText.Lines.Length); // the movement line is split in two on purpose
        _k.Tap();
        Assert.Equal(3, _k.Init.CurrentDialogIndex);
        AssertFocus(0, true);
        _k.TypeOutAndTap();
        // Index 4 closes part 1: the dialogue hides and play resumes, but IsTutorial stays true
        // because two parts are still to come.
        Assert.Equal(4, _k.Init.CurrentDialogIndex);
        AssertFocus(0, false);
        AssertPlaying();
        Assert.True(EmWindow_InitTutorial.IsTutorial);

        // part 2: the tutorial extinguisher opens it again at line 5, with the item button in focus
        var item = _k.PlaceTutorialItem();
        _k.Host.Run(() => item.OnPickup(_k.Player));
        Assert.Equal(5, _k.Init.CurrentDialogIndex);
        Assert.True(TutorialKit.Shown(S.Dialog));
        AssertFocus(1, true);
        Assert.True(_k.Host.RunUntil(() => TutorialKit.Shown(S.DialogNextImg)));
        Assert.Equal(_k.Init.DialogScript(5), S.DialogText.Value);
        // Both centres are in screen coordinates, so the mask's opening must lie within one unit
        // of the button it points out.
        var hole = S.Masks[1]!.GetComponent<Tarn.Engine.UI.RectTransform>()!.ScreenRect.Center;
        var button = _k.ItemButton.ScreenRect.Center;
        Assert.True(Vector2.Distance(hole, button) < 1f, $"the hole at {hole} is not over the item button at {button}");
        _k.Tap();
        Assert.Equal(6, _k.Init.CurrentDialogIndex);
        AssertPlaying();

        // part 3: the fire that brings the score to exactly 3000
        EmNetDataCenter.Score = 2000;
        var fire = _k.PlaceFire();
        _k.Host.Run(() => fire.PutOutFire(eItemType.ThrowExtinguisher));
        Assert.Equal(3000, EmNetDataCenter.Score);
        Assert.Equal(7, _k.Init.CurrentDialogIndex);
        Assert.True(TutorialKit.Shown(S.Block));
        Assert.True(_k.Host.RunUntil(() => TutorialKit.Shown(S.DialogNextImg)));
        _k.Tap(); // typed out, but still inside the two blocked seconds
        Assert.Equal(7, _k.Init.CurrentDialogIndex);
        // The limit of 3 seconds leaves room for the two blocked ones.
        Assert.True(_k.Host.RunUntil(() => !TutorialKit.Shown(S.Block), 3f));
        Assert.True(_k.Game.LogSink.Contains("off block"));
        _k.Tap();
        Assert.Equal(8, _k.Init.CurrentDialogIndex);
        AssertFocus(2, true);
        _k.TypeOutAndTap();
        Assert.Equal(9, _k.Init.CurrentDialogIndex);
        AssertFocus(2, false);
        _k.TypeOutAndTap();

        Assert.Equal(10, _k.Init.CurrentDialogIndex);
        Assert.False(EmWindow_InitTutorial.IsTutorial);
        AssertPlaying();
        Assert.True(_k.Init.SceneObject.ActiveSelf);

        // over for good: another spray at 3000 opens nothing
        _k.Host.Run(() => _k.PlaceFire().PutOutFire(eItemType.Extinguisher));
        Assert.Equal(10, _k.Init.CurrentDialogIndex);
    }

    [Fact]
    public void ASprayFrameAt3000WhileTheDialogueIsOpenDoesNotSkipALine()
    {
        OpenLevel(1, 1);
        _k.Click(S.ChooseBeginTutorial!.Transform.Find("Card/ButtonYes")!.SceneObject);
        // Index 6 followed by Close sets up the moment after part 2 without playing the first two
        // parts.
        _k.Init.CurrentDialogIndex = 6;
        _k.Host.Run(() => _k.Init.Close());
        EmNetDataCenter.Score = 3000;
        var fire = _k.PlaceFire();
        _k.Host.Run(() => fire.PutOutFire(eItemType.Extinguisher));
        _k.Host.Run(() => fire.PutOutFire(eItemType.Extinguisher));
        Assert.Equal(7, _k.Init.CurrentDialogIndex);
    }

    [Fact]
    public void TypingRunsOnEngineTimeWhileTheGameIsHeld()
    {
        OpenLevel(1, 1);
        _k.Click(S.ChooseBeginTutorial!.Transform.Find("Card/ButtonYes")!.SceneObject);
        Assert.Equal(0f, EmScene_MainGame.TimeScale);
        var line = _k.Init.DialogScript(0);
        // 0.07 s a character: half the line's time shows about half of it, never the whole
        _k.Host.StepSeconds(line.Length * EmWindow_InitTutorial.TypingInterval / 2f);
        var shown = S.DialogText!.Value;
        Assert.StartsWith(shown, line);
        // The lower bound matters: had typing followed the held game time, the text would be
        // empty, and an empty text still passes StartsWith.
        Assert.InRange(shown.Length, line.Length / 3, line.Length - 2);
        Assert.True(_k.Host.RunUntil(() => S.DialogText.Value == line && TutorialKit.Shown(S.DialogNextImg), 5f));
    }
}
