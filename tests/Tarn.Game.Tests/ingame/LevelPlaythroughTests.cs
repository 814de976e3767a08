using Tarn.Game.Tests.flow;

namespace Tarn.Game.Tests.ingame;

/// <summary>Level 1-1 as shipped, played through the window with scripted input, from opening to the result.</summary>
public class LevelPlaythroughTests
{
    // level 1-1: 16 × 13 cells of 2 units, the lower-left cell at the origin
    private static readonly Vector3 Fires = new(8f, 0f, 22f);
    private static readonly Vector3 WestDinosaur = new(4f, 0f, 10f);
    private static readonly Vector3 EastDinosaur = new(24f, 0f, 14f);
    private static readonly Vector3 Shelter = new(22f, 0f, 3f);

    /// <summary>Steers with the movement axes, camera-relative as the pupil would, until near the point.</summary>
    private static bool WalkTo(FlowKit f, Vector3 target, float within = 0.8f, float seconds = 20f)
    {
        bool arrived = f.Host.RunUntil(() =>
        {
            var at = f.Player.Transform.Position;
            var to = new Vector3(target.X - at.X, 0f, target.Z - at.Z);
            if (to.Length() <= within) return true;
            var cam = EmRoot.Instance!.MainCamera!.Transform;
            var forward = Vector3.Normalize(new Vector3(cam.Forward.X, 0f, cam.Forward.Z));
            var right = Vector3.Normalize(new Vector3(cam.Right.X, 0f, cam.Right.Z));
            var d = Vector3.Normalize(to);
            f.Host.Input.SetAxis("Horizontal", Vector3.Dot(d, right)).SetAxis("Vertical", Vector3.Dot(d, forward));
            return false;
        }, seconds);
        f.Host.Input.SetAxis("Horizontal", 0f).SetAxis("Vertical", 0f);
        f.Host.Step(2);
        return arrived;
    }

    private static Vector2 Centre(SceneObject so)
    {
        var r = so.GetComponent<Tarn.Engine.UI.RectTransform>()!.ScreenRect;
        return new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
    }

    private static void PlayToTheShelter(FlowKit f)
    {
        f.Enter(1, 1);
        var conditions = f.Map.GameLevelClearCondition;
        Assert.Equal((3, 2), (conditions._totalFiresCount, conditions._totalDinosCount));

        // the first-play extinguisher lies one cell north of the start
        Assert.True(WalkTo(f, new Vector3(6f, 0f, 6.5f)));
        Assert.Equal(1f, EmNetDataCenter.GetItem(eItemType.Extinguisher).Count, 0.01f);
        Assert.True(WalkTo(f, WestDinosaur, 1.5f));
        Assert.Equal(1, conditions.SaveDinosCount);

        // face the stove from the south and hold the extinguisher button until every burner is gone
        Assert.True(WalkTo(f, new Vector3(8f, 0f, 17f)));
        Assert.True(WalkTo(f, new Vector3(8f, 0f, 16.5f), 0.3f));
        var button = f.Window.ItemWindow.ItemGuage[0]!.Transform.Parent!.Find("Button")!.SceneObject;
        var at = Centre(button);
        f.Host.Input.Next().MovePointer(at.X, at.Y).ButtonDown();
        Assert.True(f.Host.RunUntil(() => conditions.PutOffFiresCount == 3, 30f), $"fires out: {conditions.PutOffFiresCount}");
        f.Host.Input.Next().ButtonUp();
        f.Host.StepSeconds(2.2f);
        Assert.Equal(3000, EmNetDataCenter.Score);

        Assert.True(WalkTo(f, new Vector3(24f, 0f, 19f)));
        Assert.True(WalkTo(f, EastDinosaur, 1.5f));
        Assert.Equal(2, conditions.SaveDinosCount);
        Assert.True(WalkTo(f, new Vector3(24f, 0f, 6f)));
        Assert.True(WalkTo(f, Shelter, 0.5f));
        f.Host.Step(2);
    }

    [Fact]
    public void APupilClearsLevelOneOneAndTheGradeAndTheClearReachThePortal()
    {
        // in the portal test kit's world-free form: the booted game logs in through the portal's own form
        using var f = FlowKit.Boot();
        PlayToTheShelter(f);
        Assert.Equal(eGameState.Result, EmNetDataCenter.GameState);
        int stars = EmNetDataCenter.StarCount((int)EmNetDataCenter.GameTimer);
        Assert.True(stars >= 1);
        f.Host.StepSeconds(2.1f);
        Assert.True(f.Window.Popup_Result.Root!.ActiveSelf);
        Assert.Equal(stars, f.Window.Popup_Result.ClearIcon.Count(i => i!.Sprite == f.Window.Popup_Result.ClearIcon_fill));
        Assert.Equal(stars, StarDataManager.Instance!.StarDatas[0, 0, 0]);
    }
}
