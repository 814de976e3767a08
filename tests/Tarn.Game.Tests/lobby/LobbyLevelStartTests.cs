/*
 * Checks the way from a chosen level card into the main game scene, and the way the stage and
 * level cards show whether a stage has levels. The tests act through window handlers and clicks,
 * then step the host before they read popups, music or scene. Much of what they assert is static
 * state (KScene.Current, EmNetDataCenter, the managers' Instance), so a LobbyKit has to be created
 * first in each test. Centre supplies the point for a raw click, and MusicWitness rides on the
 * fade image to catch the order of music and fade.
 */
using Popup = Tarn.EmWindow_Lobby.ePopupType;

namespace Tarn.Game.Tests.Lobby;

public class LobbyLevelStartTests
{
    /// <summary>
    /// Looked up again on each use because it hangs on EmRoot.Instance, so read it only after the
    /// test has made its LobbyKit.
    /// </summary>
    private static Tarn.Engine.UI.Image Fade => EmRoot.Instance!.GameSetting.FadeInOutImage!;

    [Fact]
    public void ALevelChoiceSwitchesTheMusicFirstAndTheSceneOnlyOnceTheFadeHasCovered()
    {
        using var lobby = new LobbyKit();
        lobby.Window.OnClickStage_Select(1);
        lobby.Host.Step();
        // notes the music playing at the very moment the fade image comes up
        var witness = Fade.SceneObject.AddComponent<MusicWitness>();

        var card = Centre(lobby.Find("LevelPopup/Level2"));
        // Sent as raw input at the card's centre; the frames that handle it are run by RunUntil,
        // which gives the fade one second to appear.
        lobby.Host.Input.Next().Click(card.X, card.Y);
        Assert.True(lobby.Host.RunUntil(() => witness.Music is not null, 1f), "no fade started");

        // The witness copied this name when the fade image was enabled, so finding the stage music
        // here proves the order; asking the sound manager now would not.
        Assert.Equal(EmBase.StageBGMSoundFileName, witness.Music);
        Assert.Equal(2, EmNetDataCenter.GameLevel);
        Assert.Equal(1, EmNetDataCenter.Stage);

        // the lobby stays the scene for every frame of the fade
        var alphas = new List<float>();
        // Alpha is sampled before each step while the lobby is still current. The 10-second limit
        // ends the loop if the switch never comes, and the scene name check then fails.
        while (KScene.Current?.Name == "EmScene_Lobby" && lobby.World.Clock.Time < 10f)
        {
            alphas.Add(Fade.Color.A);
            Assert.True(lobby.Window.SceneObject.ActiveSelf);
            lobby.Host.Step();
        }
        Assert.True(alphas.Count > 10, "the switch came without a fade");
        Assert.All(alphas, a => Assert.True(a < 1f));
        Assert.Equal("EmScene_MainGame", KScene.Current!.Name);
        // Every sample taken in the lobby was below 1, and the first frame in the new scene has
        // full cover, so the switch cannot have been seen.
        Assert.Equal(1f, Fade.Color.A, 3);
        Assert.False(lobby.Window.SceneObject.ActiveSelf);
    }

    [Fact]
    public void AStageWithoutLevelsSaysKindlyThatItIsComingAndStartsNothing()
    {
        using var lobby = new LobbyKit();
        // every stage ships its levels, so take stage 2's away to stand for one still being made
        for (int level = 1; level <= LobbyStages.LevelsPerStage; level++)
            Assert.True(lobby.World.Resources.Remove(EmWindow_Lobby.LevelPath(2, level)));
        // Opened only after the levels are gone; stage 1 keeps its own and serves as the
        // comparison.
        lobby.Window.OpenPopup(Popup.Stage);
        lobby.Host.Step();
        Assert.True(lobby.Find("StagePopup/Stage2/ComingSoon").ActiveSelf);
        Assert.False(lobby.Find("StagePopup/Stage1/ComingSoon").ActiveSelf);

        lobby.Click("StagePopup/Stage2");
        var cards = lobby.Window.LevelPopup.Cards!;
        Assert.Equal([Popup.Level], lobby.Shown());
        Assert.True(cards.NoteRoot!.ActiveSelf);
        Assert.Equal(EmLobbyLevelCards.StageComingSoon, cards.Note!.Value);
        Assert.All(cards.Locks, l => Assert.True(l!.ActiveSelf));

        lobby.Click("LevelPopup/Level1");
        // Clicking a locked card replaces the stage's note with the level's, which shows that the
        // click was received and answered.
        Assert.Equal(EmLobbyLevelCards.LevelComingSoon, cards.Note.Value);
        // Two seconds leave time for a wrongly started fade or scene change to show itself before
        // the checks below.
        lobby.Host.StepSeconds(2f);

        Assert.Equal("EmScene_Lobby", KScene.Current!.Name);
        Assert.Equal([Popup.Level], lobby.Shown());
        Assert.Equal(EmBase.MainBGMSoundFileName, lobby.Music);
        Assert.False(Fade.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void EveryShippedStageIsOpenAndShowsItsLevelsByTitleWithoutANote(int stage)
    {
        using var lobby = new LobbyKit();
        lobby.Window.OpenPopup(Popup.Stage);
        lobby.Host.Step();
        Assert.False(lobby.Find($"StagePopup/Stage{stage}/ComingSoon").ActiveSelf);
        Assert.True(lobby.Find($"StagePopup/Stage{stage}/StarGroup").ActiveSelf);

        lobby.Window.OnClickStage_Select(stage);
        lobby.Host.Step();
        var cards = lobby.Window.LevelPopup.Cards!;
        Assert.False(cards.NoteRoot!.ActiveSelf);
        Assert.All(cards.Locks, l => Assert.False(l!.ActiveSelf));
        Assert.All(cards.StarRows, r => Assert.True(r!.ActiveSelf));
        var folder = Path.Combine(AppContext.BaseDirectory, "levels");
        for (int level = 1; level <= LobbyStages.LevelsPerStage; level++)
        {
            // The expected title comes from the level file itself: stage 3, level 2 reads
            // Level03-02.txt and is compared with LevelTitles[1], as the card list counts from
            // zero.
            string title = LevelFile.Load(Path.Combine(folder, $"Level{stage:00}-{level:00}.txt")).Title;
            Assert.Equal(title, cards.LevelTitles[level - 1]!.Value);
        }
        // titles differ, so the cards are not all showing one level's
        Assert.Equal(LobbyStages.LevelsPerStage, cards.LevelTitles.Select(t => t!.Value).Distinct().Count());
    }

    /// <summary>
    /// Half the size is added to the corner: a rectangle at X 100 with width 40 gives 120.
    /// </summary>
    private static Vector2 Centre(SceneObject o)
    {
        var r = o.GetComponent<Tarn.Engine.UI.RectTransform>()!.ScreenRect;
        return new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
    }

    private sealed class MusicWitness : Behaviour
    {
        public string? Music;

        /// <summary>
        /// Keeps the first name found, so enabling the image again later cannot overwrite it. The
        /// fade image must be inactive when this is attached, or the lobby music would be noted
        /// instead.
        /// </summary>
        protected override void OnEnable() => Music ??= KSoundManager.Instance?.PrevBgmName;
    }
}
