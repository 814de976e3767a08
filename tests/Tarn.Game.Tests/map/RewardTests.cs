/*
 * Drives a MapScene through events that earn a reward and checks the RewardFloat they leave: its
 * points, its word, its place and when it goes. The tests share one pattern: spawn the fixture,
 * trigger the event inside Host.Run or by stepping frames, step a few frames so that the widget
 * exists, then let OneReward find and place it. The last test follows the same path for a
 * dinosaur's call-out, whose rectangle has to stay within the screen. xUnit builds a new instance
 * for each test, so no scene is carried over from one to the next.
 */
namespace Tarn.Game.Tests.map;

/// <summary>Every success shows its points and a word where it happened, as a widget that floats up and goes.</summary>
public sealed class RewardTests : IDisposable
{
    private readonly MapScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Fails on two rewards as well as on none. Distance is measured on the ground plane alone,
    /// because the widget rises and its height depends on how many frames have passed.
    /// </summary>
    private RewardFloat OneReward(Vector3 near)
    {
        var reward = Assert.Single(_scene.World.FindAll<RewardFloat>());
        var d = reward.Transform.Position - near;
        Assert.True(MathF.Sqrt(d.X * d.X + d.Z * d.Z) < 0.5f, $"the reward is at {reward.Transform.Position}, not at {near}");
        return reward;
    }

    [Fact]
    public void TappingASparkShowsItsPointsAndTheWordWithAWidget()
    {
        _scene.SpawnPlayer(Vector3.Zero);
        var spark = _scene.Spawn(() => MapContent.BuildSpark(), new Vector3(0f, 0f, 2f), 180f);
        _scene.Host.Step(5);
        // Read before the press, so the expected place does not depend on what the tap does to the
        // spark.
        var at = spark.Position;
        _scene.Host.Run(spark.Hud!.GetComponentInChildren<Tarn.Engine.UI.Button>()!.Press);
        _scene.Host.Step(3);

        var reward = OneReward(at);
        Assert.Equal(("+1500", RewardFloat.FireOutWord), (reward.Points, reward.Word));
        // Held in a local because the reward itself is gone by the time the widget's removal is
        // checked.
        var hud = reward.Hud!;
        Assert.Equal(["+1500", RewardFloat.FireOutWord], hud.GetComponentsInChildren<Tarn.Engine.UI.Text>().Select(t => t.Value));

        _scene.Host.StepSeconds(RewardFloat.Seconds + 0.1f);
        Assert.False(hud.Exists());
        Assert.Empty(_scene.World.FindAll<RewardFloat>());
    }

    [Fact]
    public void BreakingALockedDoorShowsItsPoints()
    {
        var door = _scene.Spawn(() => MapContent.BuildDoor(true, 4f), new Vector3(0f, 0f, 6f));
        _scene.Host.Run(door.DestroyDoor);
        _scene.Host.Step(2);

        // over the middle of the 4-unit panel, which runs from its hinge along x
        var reward = OneReward(new Vector3(2f, 0f, 6f));
        Assert.Equal(("+3000", RewardFloat.DoorOpenWord), (reward.Points, reward.Word));
    }

    [Fact]
    public void ARescueShowsTheWordWithoutPoints()
    {
        _scene.SpawnPlayer(Vector3.Zero);
        var dino = _scene.SpawnDinosaur(new Vector3(0f, 0f, 2f));
        _scene.Host.Step(3);

        var reward = OneReward(dino.Avatar.Position);
        Assert.Equal(("", RewardFloat.RescueWord), (reward.Points, reward.Word));
        // With no points to show, the line's object is switched off, not just left with an empty
        // text.
        Assert.False(reward.Hud!.Transform.Find("Points")!.SceneObject.ActiveSelf);
    }

    // a dinosaur far to the north: its call-out would be above the top of the screen
    [Fact]
    public void TheLoudspeakersCallOutStaysWhollyOnTheScreen()
    {
        var player = _scene.SpawnPlayer(Vector3.Zero);
        var far = _scene.SpawnDinosaur(new Vector3(3f, 0f, 40f));
        _scene.Host.Step(2);
        var camera = player.GetComponentInChildren<Tarn.Engine.Rendering.Camera>()!;
        var above = camera.WorldToViewportPoint(far.Avatar.Position + new Vector3(0f, 2.3f, 0f));
        // Viewport Y is 1 at the top edge. Were the point already on the screen, the range checks
        // below would pass without any clamping.
        Assert.True(above.Y > 1f, $"the fixture's dinosaur is not above the screen: {above}");

        _scene.Host.Run(() => player.UseItem(MapScene.Stock(eItemType.LoudSpeaker, 1f)));
        _scene.Host.StepSeconds(KUtil.FrameToTime(EmAvatarPlayerController.LoudEffectFrames) + 0.05f);
        var callout = Assert.IsType<EmHeadUpDisplay_Dinosaur>(far.Avatar.Hud);
        var r = callout.GetComponent<Tarn.Engine.UI.RectTransform>()!.ScreenRect;
        var screen = callout.GetComponentInParent<Tarn.Engine.UI.Canvas>()!.Screen;
        // The upper bound leaves room for the rectangle's own size: 100 high on a screen of 1080,
        // Y may be at most 980.
        Assert.InRange(r.Y, 0f, screen.SafeHeight - r.Height);
        Assert.InRange(r.X, 0f, screen.SafeWidth - r.Width);
    }
}
