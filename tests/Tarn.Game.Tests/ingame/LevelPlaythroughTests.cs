/*
 * Plays the shipped level 1-1 with scripted axes and pointer input, then checks the result on
 * screen and what the local portal received. LogInAsync comes before PlayToTheShelter, because the
 * kind of session decides whether the clear is recorded and reported. PlayToTheShelter chains
 * WalkTo calls through pickups, fires and dinosaurs to the exit, and asserts progress on the way.
 * A last test lets the time run out and retries. The route uses fixed coordinates, so moving
 * things in the level file means changing it here.
 */
using Tarn.Engine.UI;
using Tarn.Game.Tests.flow;
using Tarn.Game.Tests.Net;
using Tarn.Game.Tests.Portal;
using Tarn.LocalPortal;

namespace Tarn.Game.Tests.ingame;

/// <summary>Level 1-1 as shipped, played through the window with scripted input, from opening to the result.</summary>
public class LevelPlaythroughTests
{
    // level 1-1: 16 × 13 cells of 2 units, the lower-left cell at the origin
    private static readonly Vector3 Fires = new(8f, 0f, 22f);
    /// <summary>
    /// Coordinates are cell numbers times 2, counted from 0: x 4 and z 10 is column 2, row 5.
    /// </summary>
    private static readonly Vector3 WestDinosaur = new(4f, 0f, 10f);
    private static readonly Vector3 EastDinosaur = new(24f, 0f, 14f);
    /// <summary>
    /// The z of 3 falls between rows 1 and 2, so this point is not the centre of a cell.
    /// </summary>
    private static readonly Vector3 Shelter = new(22f, 0f, 3f);

    /// <summary>Steers with the movement axes, camera-relative as the pupil would, until near the point.</summary>
    internal static bool WalkTo(FlowKit f, Vector3 target, float within = 0.8f, float seconds = 20f)
    {
        // The condition also does the steering: until the player is near enough it sets the axes
        // anew and returns false, so the direction is corrected as he moves.
        bool arrived = f.Host.RunUntil(() =>
        {
            var at = f.Player.Transform.Position;
            var to = new Vector3(target.X - at.X, 0f, target.Z - at.Z);
            // Testing the distance first also keeps a zero vector away from Normalize below.
            if (to.Length() <= within) return true;
            // An open tutorial popup can hold time at 0, and the walk would then run into its time
            // limit.
            CloseTutorialPopups();
            var cam = EmRoot.Instance!.MainCamera!.Transform;
            // The camera's directions are flattened to the floor so that its tilt does not count.
            // With the camera looking along z, a target due east gives Horizontal 1 and Vertical
            // 0.
            var forward = Vector3.Normalize(new Vector3(cam.Forward.X, 0f, cam.Forward.Z));
            var right = Vector3.Normalize(new Vector3(cam.Right.X, 0f, cam.Right.Z));
            var d = Vector3.Normalize(to);
            f.Host.Input.SetAxis("Horizontal", Vector3.Dot(d, right)).SetAxis("Vertical", Vector3.Dot(d, forward));
            return false;
        }, seconds);
        // The axes are let go after a timeout too, or the player would keep walking during the
        // caller's next steps.
        f.Host.Input.SetAxis("Horizontal", 0f).SetAxis("Vertical", 0f);
        f.Host.Step(2);
        return arrived;
    }

    // a level's tutorial triggers open their popups on the way, as they would for a pupil: read and closed
    private static void CloseTutorialPopups()
    {
        var window = EmWindow_Tutorial.Instance;
        if (window is null) return;
        // The values are copied first because closing a popup may change the collection being
        // walked through.
        foreach (var popup in window.CurrentPopups.Values.ToArray())
            if (popup.Exists() && popup.ActiveSelf) window.ClosePopup(popup);
    }

    internal static Vector2 Centre(SceneObject so)
    {
        var r = so.GetComponent<Tarn.Engine.UI.RectTransform>()!.ScreenRect;
        return new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
    }

    internal static void PlayToTheShelter(FlowKit f)
    {
        f.Enter(1, 1);
        var conditions = f.Map.GameLevelClearCondition;
        // These totals tie the route to the level as shipped; a changed level fails here rather
        // than halfway along.
        Assert.Equal((3, 2), (conditions._totalFiresCount, conditions._totalDinosCount));

        // the first-play extinguisher lies two cells north of the start, out of reach until the pupil walks
        Assert.Equal(0f, EmNetDataCenter.GetItem(eItemType.Extinguisher).Count);
        Assert.True(WalkTo(f, new Vector3(6f, 0f, 8.5f)));
        Assert.Equal(1f, EmNetDataCenter.GetItem(eItemType.Extinguisher).Count, 0.01f);
        Assert.True(WalkTo(f, WestDinosaur, 1.5f));
        Assert.Equal(1, conditions.SaveDinosCount);

        // face the stove from the south and hold the extinguisher button until every burner is gone
        var fires = f.Map.GetComponentsInChildren<EmMapObject>().Where(o => o.MapObjectType == eMapObjectType.Fire)
            .OrderBy(o => o.Position.X).ToList();
        var button = f.Window.ItemWindow.ItemGuage[0]!.Transform.Parent!.Find("Button")!.SceneObject;
        var at = Centre(button);

        // from the south, just out of the flames' reach, the spray covers the middle and east burners
        Assert.True(WalkTo(f, new Vector3(8f, 0f, 16f)));
        // The first walk lines the player up on the burner's x, so this short one leads straight
        // north and leaves him facing the stove. The tight 0.2 keeps him in spray range but out of
        // the flames.
        Assert.True(WalkTo(f, new Vector3(8f, 0f, 18.4f), 0.2f));
        f.Host.Input.Next().MovePointer(at.X, at.Y).ButtonDown();
        // The fires were sorted by x, so 1 and 2 are the middle and east burners and 0 is the west
        // one.
        Assert.True(f.Host.RunUntil(() => fires[1].IsDead && fires[2].IsDead, 15f), "the middle and east burners did not go out");
        f.Host.Input.Next().ButtonUp();
        f.Host.Step(2);

        // a second extinguisher by the window, then the west burner
        Assert.True(WalkTo(f, new Vector3(26f, 0f, 18.6f)));
        // More than 1 means that the new extinguisher was added to what was left of the first: 0.4
        // left would give 1.4.
        Assert.True(EmNetDataCenter.GetItem(eItemType.Extinguisher).Count > 1f);
        Assert.True(WalkTo(f, new Vector3(6f, 0f, 16f)));
        Assert.True(WalkTo(f, new Vector3(6f, 0f, 18.4f), 0.2f));
        f.Host.Input.Next().MovePointer(at.X, at.Y).ButtonDown();
        Assert.True(f.Host.RunUntil(() => fires[0].IsDead, 15f), "the west burner did not go out");
        f.Host.Input.Next().ButtonUp();
        f.Host.StepSeconds(2.2f);
        Assert.Equal(3, conditions.PutOffFiresCount);
        // Three fires give 3000. One dinosaur is already saved at this point, so saving it added
        // nothing to the score.
        Assert.Equal(3000, EmNetDataCenter.Score);
        Assert.All(fires, fire => Assert.False(fire.Exists()));
        // Full health confirms that both spraying positions were outside the flames' reach.
        Assert.Equal(f.Player.MaxHP, f.Player.CurrentHP);

        Assert.True(WalkTo(f, new Vector3(24f, 0f, 19f)));
        Assert.True(WalkTo(f, EastDinosaur, 1.5f));
        Assert.Equal(2, conditions.SaveDinosCount);
        Assert.True(WalkTo(f, new Vector3(24f, 0f, 6f)));
        // stepping into the shelter area ends the level at once
        WalkTo(f, Shelter, 0.5f, seconds: 6f);
        // The result of the last walk is not checked, since play ends at the edge of the area and
        // the player may never get within 0.5 of the point.
        Assert.Equal(eGameState.Result, EmNetDataCenter.GameState);
        Assert.Contains(f.Player, f.Map.overlapShelterCollider());
    }

    /// <summary>Logs in through the portal's own form on the local portal; a guest through its guest button.</summary>
    internal static async Task<LocalPortalServer> LogInAsync(FlowKit f, bool guest, LocalPortalOptions? options = null)
    {
        // The server must be running before the form is used, as its address goes into the
        // configuration. The caller receives it and disposes it.
        var server = await LocalPortalServer.StartAsync(options ?? PortalKit.Options());
        PortalKit.Configure(server.BaseAddress.GetLeftPart(UriPartial.Authority), PortalKit.GuestId, PortalKit.GuestPw);
        var form = f.Host.Run(() =>
        {
            var canvas = new SceneObject("LoginCanvas").AddComponent<Canvas>();
            return EngineObject.Instantiate(LogInPanelTemplate.Build(), canvas.Transform).GetComponent<LogInPanel>()!;
        });
        if (guest) f.Host.Run(() => form.guestButton!.Press());
        else
        {
            form.idInput!.Text = PortalKit.PupilId;
            form.passwordInput!.Text = PortalKit.PupilPw;
            f.Host.Run(() => form.loginButton!.Press());
        }
        // Logging in takes two waits: the form's reply brings the uuid, and Login then opens the
        // session. A pupil also waits for the star data to load, which a guest does not.
        Assert.True(f.Host.RunUntilNet(() => NetworkManager.uuid.Length > 0), "no login reply");
        f.Host.Run(NetworkManager.Login);
        Assert.True(f.Host.RunUntilNet(() => NetworkManager.isLogin && (guest || StarDataManager.Instance!.IsLoaded)), "no session");
        Assert.Equal(guest, NetworkManager.isGuestLogin);
        // The whole login canvas is hidden through its root, so that it does not lie over the
        // level's buttons.
        f.Host.Run(() => form.SceneObject.Transform.Root.SceneObject.SetActive(false));
        return server;
    }

    [Fact]
    public async Task APupilClearsLevelOneOneAndTheGradeAndTheClearReachThePortal()
    {
        using var f = FlowKit.Boot();
        await using var server = await LogInAsync(f, guest: false);
        PlayToTheShelter(f);

        // The timer is cut to whole seconds, as the grading does, and it stands still once the
        // level has its result.
        int stars = EmNetDataCenter.StarCount((int)EmNetDataCenter.GameTimer);
        Assert.InRange(stars, 1, 3);
        // The indexes count from 0, so this is the first grade, stage 1, level 1.
        Assert.Equal(stars, StarDataManager.Instance!.StarDatas[0, 0, 0]);
        f.Host.StepSeconds(2.1f);
        Assert.True(f.Window.Popup_Result.Root!.ActiveSelf);
        Assert.Equal(stars, f.Window.Popup_Result.ClearIcon.Count(i => i!.Sprite == f.Window.Popup_Result.ClearIcon_fill));
        Assert.Equal("3000", f.Window.Popup_Result.CurScore!.Value);

        // Both reports are waited for together, so it does not matter which arrives first.
        Assert.True(f.Host.RunUntilNet(() => server.ReceivedRequests.Any(r => r.Endpoint == "game/prog/save")
            && server.ReceivedRequests.Any(r => r.Endpoint == "game/prog/detail/save")), "the portal heard nothing");
        var clear = Assert.Single(server.ReceivedRequests, r => r.Endpoint == "game/prog/save");
        Assert.Equal(("0", "1", "1"), (Field(clear, "grade"), Field(clear, "stageNum"), Field(clear, "level")));
        var detail = Assert.Single(server.ReceivedRequests, r => r.Endpoint == "game/prog/detail/save");
        // The first of the five numbers is level 1. With two stars the field reads
        // {"grade1":{"stage1":[2,0,0,0,0]}}.
        Assert.Equal("{\"grade1\":{\"stage1\":[" + stars + ",0,0,0,0]}}", Field(detail, "starData"));
    }

    [Fact]
    public async Task AGuestClearsLevelOneOneWithStarsButNothingIsRecordedOrReported()
    {
        using var f = FlowKit.Boot();
        await using var server = await LogInAsync(f, guest: true);
        PlayToTheShelter(f);
        f.Host.StepSeconds(2.1f);
        Assert.True(f.Window.Popup_Result.Root!.ActiveSelf);
        Assert.True(f.Window.Popup_Result.ClearIcon.Count(i => i!.Sprite == f.Window.Popup_Result.ClearIcon_fill) >= 1);
        // A report that must not come cannot be waited for, so the network gets a fixed run of
        // frames before the list is checked.
        int frames = 30;
        f.Host.RunUntilNet(() => --frames < 0);
        Assert.DoesNotContain(server.ReceivedRequests, r => r.Endpoint is "game/prog/save" or "game/prog/detail/save");
        Assert.Equal(0, StarDataManager.Instance!.StarDatas[0, 0, 0]);
    }

    [Fact]
    public void RunningOutOfTimeOnLevelOneOneOpensTheRetryPopup()
    {
        using var f = FlowKit.Boot();
        f.Enter(1, 1);
        // The step is longer than the level's time, and the clock must stop at 0 rather than show
        // a negative value.
        f.Host.StepSeconds(121f);
        Assert.True(f.Window.Popup_Retry.Root!.ActiveSelf);
        Assert.Equal("0 : 0", f.Window.Popup_Retry.ReaminTime!.Value);
        Assert.Equal(eGameState.Pause, EmNetDataCenter.GameState);

        // retry opens the level again with the whole time
        var at = Centre(f.Window.Popup_Retry.Root.Transform.Find("Card/ButtonRetry")!.SceneObject);
        f.Host.Input.Next().Click(at.X, at.Y);
        // More than 119 seconds on the timer shows that the retry gave the time back and did not
        // just reopen play.
        Assert.True(f.Host.RunUntil(() => EmNetDataCenter.GameState == eGameState.Playing && EmNetDataCenter.GameTimer > 119f));
        Assert.False(f.Window.Popup_Retry.Root.ActiveSelf);
    }

    /// <summary>
    /// First throws when the field is missing, so a report without it fails the test.
    /// </summary>
    private static string Field(PortalRequestRecord record, string name) => record.Fields.First(x => x.Key == name).Value;
}
