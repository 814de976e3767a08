/*
 * Checks practice runs through the static flag EmPractice.IsOn, which the tests set before a level
 * opens. One test follows the markers and the frozen timer in level 1-1, one plays a logged-in
 * pupil to the shelter and looks at what the portal received, and one presses the lobby's buttons
 * to see which value each gives the flag. Markers reads the components on the map, while Tracked
 * reads what the camera script draws, so a marker must turn up in both.
 */
using Tarn.Game.Tests.flow;
using Tarn.Game.Tests.Net;

namespace Tarn.Game.Tests.ingame;

/// <summary>"연습" from a level card: no timer, nothing recorded or reported, a marker on every open task.</summary>
public class PracticeModeTests
{
    private static List<EmPracticeMarker> Markers(FlowKit f) =>
        f.Map.GetComponentsInChildren<EmPracticeMarker>().Where(m => m.Exists()).ToList();

    /// <summary>
    /// Without the script on the main camera the list is empty, so the Contains checks fail instead
    /// of throwing on null.
    /// </summary>
    private static IReadOnlyList<OffscreenMarker> Tracked() =>
        Camera.Main!.GetComponent<OffscreenMarkersCameraScript>()?.TrackedObjects ?? [];

    [Fact]
    public void APracticeRunHasNoTimerAndMarksEveryFireAndDinosaurUntilItsTaskIsDone()
    {
        using var f = FlowKit.Boot();
        EmPractice.IsOn = true;
        f.Enter(1, 1);
        float start = EmNetDataCenter.GameTimer;
        Assert.True(start > 0f);

        // level 1-1: three burners and two dinosaurs, each marked and drawn by the camera script
        var markers = Markers(f);
        Assert.Equal(3, markers.Count(m => m.GetComponent<EmMapObject>() is { MapObjectType: eMapObjectType.Fire }));
        Assert.Equal(2, markers.Count(m => m.GetComponent<EmAvatarAIController>() is not null));
        Assert.All(markers, m => Assert.Contains(m, Tracked()));

        // far past the level's time limit: still playing, no retry, the timer reads "연습"
        f.Host.StepSeconds(200f);
        Assert.Equal(eGameState.Playing, EmNetDataCenter.GameState);
        // Exact equality is meant: in practice the timer does not move at all, even over 200
        // seconds.
        Assert.Equal(start, EmNetDataCenter.GameTimer);
        Assert.False(f.Window.Popup_Retry.Root!.ActiveSelf);
        Assert.Equal(EmPractice.TimerText, f.Window.Information.Timer!.Value);

        // a rescued dinosaur's marker goes, the others stay drawn
        var dinosaur = f.Map.AllAIAvatars[0];
        f.Host.Run(() => f.Player.OnContactAvatar(dinosaur));
        f.Host.Step(2);
        Assert.Null(dinosaur.GetComponent<EmPracticeMarker>());
        // Three fires and two dinosaurs made five markers; one rescue leaves four.
        Assert.Equal(4, Markers(f).Count);
        Assert.All(Markers(f), m => Assert.Contains(m, Tracked()));
    }

    [Fact]
    public async Task APupilsPracticeClearIsNeitherRecordedNorReportedAndShowsNoStars()
    {
        using var f = FlowKit.Boot();
        await using var server = await LevelPlaythroughTests.LogInAsync(f, guest: false);
        EmPractice.IsOn = true;
        LevelPlaythroughTests.PlayToTheShelter(f);
        // The result popup opens a moment after the clear, so this delay has to pass first.
        f.Host.StepSeconds(2.1f);
        Assert.True(f.Window.Popup_Result.Root!.ActiveSelf);
        Assert.Equal(0, f.Window.Popup_Result.ClearIcon.Count(i => i!.Sprite == f.Window.Popup_Result.ClearIcon_fill));
        Assert.Equal(EmPractice.TimerText, f.Window.Popup_Result.ReaminTime!.Value);

        // Gives a request sent by mistake time to reach the portal before its absence is checked.
        // The condition counts down from 30 and turns true on its 31st call.
        int frames = 30;
        f.Host.RunUntilNet(() => --frames < 0);
        Assert.DoesNotContain(server.ReceivedRequests, r => r.Endpoint is "game/prog/save" or "game/prog/detail/save");
        Assert.Equal(0, StarDataManager.Instance!.StarDatas[0, 0, 0]);
        Assert.Null(server.GetStarDocument(Portal.PortalKit.PupilId));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheLevelCardsStartANormalRunOrAPracticeRun(bool practice)
    {
        using var f = FlowKit.Boot();
        // The flag starts at the opposite value, so the test passes only if the pressed button
        // sets it, not if it is left as it was.
        EmPractice.IsOn = !practice;
        var lobby = EmWindow_Lobby.Instance!;
        f.Host.Run(() => lobby.OnClickStage_Select(1));
        var button = practice
            ? lobby.LevelPopup.Root!.Transform.Find("Level1Practice")!.SceneObject.GetComponent<Tarn.Engine.UI.Button>()!
            : lobby.LevelPopup.Cards!.Cards[0]!.SceneObject.GetComponent<Tarn.Engine.UI.Button>()!;
        f.Host.Run(() => button.Press());
        Assert.True(f.Host.RunUntil(() => EmNetDataCenter.GameState == eGameState.Playing && f.Scene.GameLevelRoot.Exists(), 10f));
        Assert.Equal(practice, EmPractice.IsOn);
        Assert.Equal(practice, Markers(f).Count > 0);
    }
}
