/*
 * Plays out the player's meetings with fires, doors, sparks, gas fog and inert map objects, and
 * checks score, health, speed, stock and widgets afterwards. Each test runs in its own MapScene:
 * objects are spawned, actions go through Host.Run, and simulated time passes only by stepping the
 * host. The spawned player faces +z, so for a player at the origin an object's z is how far ahead
 * it stands. Score and item stock are read from the static EmNetDataCenter, not from the player.
 */
using Tarn.Engine.Physics;
using Tarn.Engine.Effects;

namespace Tarn.Game.Tests.map;

public sealed class MapObjectTests : IDisposable
{
    private readonly MapScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void SprayingAFireForTenSecondsPutsItOutOnceAndItCountsUntilItIsGoneTwoSecondsLater()
    {
        var player = _scene.SpawnPlayer(Vector3.Zero);
        var fire = _scene.Spawn(() => MapContent.BuildFire(), new Vector3(0f, 0f, 2.5f));
        var stock = MapScene.Stock(eItemType.Extinguisher, 1f);
        _scene.Host.Run(() => player.UseItemStart(stock));
        Assert.True(player.IsExtinguisherFired);

        // A fire starts at 100 energy and loses about 10 a second under spray, so it is still
        // burning after 9.5 seconds and must die within the next one.
        _scene.Host.StepSeconds(9.5f);
        Assert.False(fire.IsDead);
        Assert.True(_scene.Host.RunUntil(() => fire.IsDead, 1f));
        Assert.Equal(1000, EmNetDataCenter.Score);
        Assert.Equal(1, _scene.FiresOut);
        Assert.All(fire.GetComponentsInChildren<ParticleSystem>(), ps => Assert.False(ps.IsEmitting));

        // still sprayed and still in the level for its last two seconds, scoring nothing more
        _scene.Host.StepSeconds(1.9f);
        // RunUntil stopped at the fire's death, so this is 1.9 seconds after it and the next look
        // is at 2.1, one on each side of the two seconds a dead fire stays.
        Assert.True(fire.Exists());
        Assert.Equal(1000, EmNetDataCenter.Score);
        Assert.Equal(1, _scene.FiresOut);
        _scene.Host.StepSeconds(0.2f);
        Assert.False(fire.Exists());
    }

    [Fact]
    public void ReleasingTheExtinguisherStopsTheSprayAndKeepsTheGauge()
    {
        var player = _scene.SpawnPlayer(Vector3.Zero);
        var fire = _scene.Spawn(() => MapContent.BuildFire(), new Vector3(0f, 0f, 2.5f));
        var stock = MapScene.Stock(eItemType.Extinguisher, 1f);
        _scene.Host.Run(() => player.UseItemStart(stock));
        _scene.Host.StepSeconds(2f);
        _scene.Host.Run(() => player.UseItemEnd(stock));
        // Both values are read right at the release; comparing them again a second later shows
        // that neither the fire nor the stock drains any more.
        float energy = fire.Energy;
        float count = stock.Count;
        _scene.Host.StepSeconds(1f);

        // Two seconds at 10 a second leave about 80; the range allows for a few steps of timing.
        Assert.InRange(energy, 78f, 82f);
        Assert.Equal(energy, fire.Energy);
        Assert.Equal(count, stock.Count);
        // Spraying uses 0.05 of a unit a second, so two seconds take 0.1 from the full unit.
        Assert.InRange(count, 0.89f, 0.91f);
        Assert.False(player.IsExtinguisherFired);
        var spray = player.ExtinguisherSetting.ExtinguisherEffectRoot!.GetComponent<ParticleSystem>()!;
        Assert.False(spray.IsEmitting);
    }

    [Fact]
    public void AFireBesideTheSprayIsNotTouched()
    {
        var player = _scene.SpawnPlayer(Vector3.Zero);
        // Three units aside and one ahead, this fire is about 3.2 units away, not much farther
        // than the fire 2.5 ahead that the other tests put out. Its direction is what keeps it
        // dry.
        var beside = _scene.Spawn(() => MapContent.BuildFire(), new Vector3(3f, 0f, 1f));
        _scene.Host.Run(() => player.UseItemStart(MapScene.Stock(eItemType.Extinguisher, 1f)));
        _scene.Host.StepSeconds(1f);
        Assert.Equal(100f, beside.Energy);
    }

    [Fact]
    public void TheAxeBreaksTheTouchedLockedDoorForThreeThousandAndTheDoorWidgetCallsForIt()
    {
        var player = _scene.SpawnPlayer(Vector3.Zero);
        // The door's origin is its hinge: a panel 2 wide from x = -1 reaches to x = 1, so it
        // stands across the player's way, 1.5 ahead.
        var door = _scene.Spawn(() => MapContent.BuildDoor(true, 2f), new Vector3(-1f, 0f, 1.5f));
        _scene.Host.Step(5);

        Assert.Same(door, player.TouchDoor);
        var widget = Assert.IsType<EmHeadUpDisplay_Door>(door.Hud);
        Assert.True(widget.SceneObject.ActiveInHierarchy);
        Assert.Equal(MapContent.DoorText, widget.TextName!.Value);
        Assert.Same(door, widget.MapObject);

        var axe = MapScene.Stock(eItemType.FireAx, 1f);
        _scene.Host.Run(() => player.UseItem(axe));
        Assert.True(player.IsActionState);
        // The axe is paid for at the moment of use, well before the door breaks.
        Assert.Equal(0f, axe.Count);
        // The blow falls AxeEffectFrames after the use. The door is checked 0.1 seconds before
        // that moment and 0.05 after it.
        _scene.Host.StepSeconds(KUtil.FrameToTime(EmAvatarPlayerController.AxeEffectFrames) - 0.1f);
        Assert.True(door.Exists());
        _scene.Host.StepSeconds(0.15f);

        Assert.False(door.Exists());
        Assert.False(widget.Exists());
        Assert.Equal(3000, EmNetDataCenter.Score);
        Assert.Equal(1, _scene.Count("Effect_DoorBreak"));
    }

    [Theory]
    [InlineData(false, 0f)]    // an unlocked door in reach: it opens by touch, the axe is not for it
    [InlineData(true, 30f)]    // a locked door far away
    public void TheAxeWithoutALockedDoorInReachDoesNothingAndCostsNothing(bool locked, float distance)
    {
        var player = _scene.SpawnPlayer(Vector3.Zero);
        // The distance is added to the usual 1.5, so the far door stands at z = 31.5.
        var door = _scene.Spawn(() => MapContent.BuildDoor(locked, 2f), new Vector3(-1f, 0f, 1.5f + distance));
        _scene.Host.Step(3);
        var axe = MapScene.Stock(eItemType.FireAx, 1f);
        _scene.Host.Run(() => player.UseItem(axe));
        // Long enough for a blow to have landed: a locked door in reach is already gone one second
        // after the axe is used.
        _scene.Host.StepSeconds(1.5f);

        Assert.Equal(1f, axe.Count);
        Assert.False(player.IsActionState);
        Assert.True(door.Exists());
        Assert.Equal(0, EmNetDataCenter.Score);
    }

    [Fact]
    public void AnUnlockedDoorOpensOnceOnTouchWithOneEffectAndCannotBeBrokenAfterwards()
    {
        var player = _scene.SpawnPlayer(Vector3.Zero);
        var door = _scene.Spawn(() => MapContent.BuildDoor(false, 2f), new Vector3(-1f, 0f, 1.5f));
        _scene.Host.StepSeconds(1f);

        Assert.True(door.IsDoorOpened);
        Assert.Equal(1, _scene.Count("Effect_DoorOpen"));
        Assert.Null(door.Hud);
        // Trigger colliders may stay enabled; only the solid ones must be off, or the open door
        // would still block the way.
        Assert.All(door.GetComponents<Collider>(), c => Assert.False(c.Enabled && !c.IsTrigger));

        // Taken once the swing is over, so a later change could come only from the attempt to
        // break the door.
        var turned = door.ForwardDirection;
        door.DestroyDoor();
        _scene.Host.Step(2);
        Assert.True(door.Exists());
        Assert.Equal(0, EmNetDataCenter.Score);
        Assert.Equal(turned, door.ForwardDirection);
    }

    // the panel swings to the far side of whoever opened it, so it never sweeps into him
    [Theory]
    [InlineData(0f)]
    [InlineData(3f)]
    public void AnUnlockedDoorSwingsAwayFromThePlayerWhoTouchedIt(float playerZ)
    {
        // With the door at z = 1.5, a player at 0 stands in front of it and one at 3 behind it.
        _scene.SpawnPlayer(new Vector3(0f, 0f, playerZ));
        var door = _scene.Spawn(() => MapContent.BuildDoor(false, 2f), new Vector3(-1f, 0f, 1.5f));
        _scene.Host.StepSeconds(1f);

        Assert.True(door.IsDoorOpened);
        // The panel's free end, 2 units from the hinge in the door's own space. After a quarter
        // turn it lies at x = -1, 2 units from the hinge along z.
        var farEnd = door.Transform.TransformPoint(new Vector3(2f, 0f, 0f));
        Assert.Equal(-1f, farEnd.X, 2);
        // A player at z = 0 gives +1, so the free end must be at z = 3.5; a player at z = 3 gives
        // -1, so it must be at -0.5.
        Assert.Equal(MathF.Sign(1.5f - playerZ), MathF.Sign(farEnd.Z - 1.5f));
        Assert.Equal(2f, MathF.Abs(farEnd.Z - 1.5f), 2);
    }

    [Fact]
    public void AnInverseDoorOpenedWithoutAPlayerTurnsTheOtherWay()
    {
        var door = _scene.Spawn(() => MapContent.BuildDoor(false, 2f), new Vector3(-1f, 0f, 1.5f));
        // Set before OpenDoor, since with no player in the scene there is no side to swing away
        // from and this flag settles the direction.
        door.IsInverseRotate = true;
        door.OpenDoor();
        _scene.Host.StepSeconds(1f);
        // The door is spawned facing +z, so a forward of -x is a full quarter turn.
        Assert.Equal(-1f, door.ForwardDirection.X, 3);
    }

    // the mended fault: taking the widgets down for a popup must not remove a locked door
    [Fact]
    public void TakingTheWidgetsDownForAPopupKeepsTheLockedDoorAndTheAxeStillBreaksIt()
    {
        var player = _scene.SpawnPlayer(Vector3.Zero);
        var door = _scene.Spawn(() => MapContent.BuildDoor(true, 2f), new Vector3(-1f, 0f, 1.5f));
        _scene.Host.Step(5);
        var widget = door.Hud!;

        _scene.Host.Run(player.DestroyAllHUD);
        _scene.Host.Step(2);
        Assert.False(widget.Exists());
        Assert.True(door.Exists());
        Assert.Contains("[EmHeadUpDisplay_Door] Destroy", _scene.Kit.LogSink.Entries.Select(e => e.Message));
        // Losing the widget must not count as breaking the door, which would have scored 3000.
        Assert.Equal(0, EmNetDataCenter.Score);

        // The player has not moved, so the door is still in reach and the axe works although the
        // first widget is gone.
        _scene.Host.Run(() => player.UseItem(MapScene.Stock(eItemType.FireAx, 1f)));
        _scene.Host.StepSeconds(1f);
        Assert.False(door.Exists());
        Assert.Equal(3000, EmNetDataCenter.Score);
    }

    [Fact]
    public void TappingASparksIconScoresFifteenHundredCountsItAndRemovesTheSpark()
    {
        var player = _scene.SpawnPlayer(Vector3.Zero);
        // The half turn makes the spark face -z, towards the player.
        var spark = _scene.Spawn(() => MapContent.BuildSpark(), new Vector3(0f, 0f, 2f), 180f);
        _scene.Host.Step(5);

        Assert.Same(spark, player.TouchSpark);
        var icon = Assert.IsType<EmHeadUpDisplay_Touch>(spark.Hud);
        var button = icon.GetComponentInChildren<Tarn.Engine.UI.Button>()!;
        _scene.Host.Run(button.Press);
        // The press does not remove the spark on the spot; it takes the next step to do so.
        Assert.True(spark.Exists());
        _scene.Host.Step();

        Assert.False(spark.Exists());
        Assert.False(icon.Exists());
        Assert.Equal(1500, EmNetDataCenter.Score);
        Assert.Equal(1, _scene.SparksOut);
    }

    [Fact]
    public void ASparksWidgetTakenDownForAPopupLeavesTheSpark()
    {
        var player = _scene.SpawnPlayer(Vector3.Zero);
        var spark = _scene.Spawn(() => MapContent.BuildSpark(), new Vector3(0f, 0f, 2f), 180f);
        _scene.Host.Step(5);
        var icon = spark.Hud!;
        _scene.Host.Run(player.DestroyAllHUD);
        _scene.Host.Step(5);

        Assert.False(icon.Exists());
        Assert.True(spark.Exists());
        // the request is forgotten with the widget: the next contact (here at once, nothing holds
        // the game) shows a fresh tap icon, without the player having to walk away first
        var fresh = Assert.Single(_scene.World.FindAll<EmHeadUpDisplay_Touch>(true));
        Assert.NotSame(icon, fresh);
        Assert.Same(fresh, spark.Hud);
        Assert.Equal(0, EmNetDataCenter.Score);
    }

    [Fact]
    public void WalkingMoreThanFiveUnitsFromATouchedDoorRemovesItsWidgetAndForgetsIt()
    {
        var player = _scene.SpawnPlayer(Vector3.Zero);
        var door = _scene.Spawn(() => MapContent.BuildDoor(true, 2f), new Vector3(-1f, 0f, 1.5f));
        _scene.Host.Step(5);
        var widget = door.Hud!;

        // From here the door is about 7.6 units away, past the limit of five; from the origin it
        // was about 1.8.
        player.Avatar.Position = new Vector3(0f, 0f, -6f);
        _scene.Host.Step(2);
        Assert.Null(player.TouchDoor);
        Assert.False(widget.Exists());
        Assert.True(door.Exists());

        var axe = MapScene.Stock(eItemType.FireAx, 1f);
        _scene.Host.Run(() => player.UseItem(axe));
        // A forgotten door is no target, so the axe is not spent.
        Assert.Equal(1f, axe.Count);
    }

    [Theory]
    [InlineData(false, 90f, 5f)]
    [InlineData(true, 100f, 10f)]
    public void GasFogHalvesTheSpeedAndDrainsTenASecondUnlessTheMaskIsOn(bool mask, float hpAfterOneSecond, float speed)
    {
        var player = _scene.SpawnPlayer(Vector3.Zero);
        if (mask)
        {
            var stock = MapScene.Stock(eItemType.GasMask, 1f);
            // The mask goes on before the fog is spawned, so no step in the fog passes without it.
            _scene.Host.Run(() => player.UseItem(stock));
            Assert.Equal(0f, stock.Count);
            Assert.True(player.IsUsingGasMask);
        }
        _scene.Spawn(MapContent.BuildGasFog([Vector3.Zero, new Vector3(2f, 0f, 0f)], 2f), new Vector3(1f, 0f, 0f));
        _scene.Host.StepSeconds(1f);

        // Compared after rounding to whole points, since a step more or less of drain changes
        // health by only 0.2.
        Assert.Equal(hpAfterOneSecond, player.CurrentHP, 0);
        Assert.Equal(speed, player.MovementSpeed);
        // One entry for a whole second, about 50 steps, inside the fog: the contact is logged once
        // and not at each step.
        Assert.Equal(1, _scene.Kit.LogSink.Count("OnContactGasFog"));
    }

    [Fact]
    public void LeavingTheGasFogGivesFullSpeedBack()
    {
        var player = _scene.SpawnPlayer(Vector3.Zero);
        _scene.Spawn(MapContent.BuildGasFog([Vector3.Zero], 2f), Vector3.Zero);
        _scene.Host.Step(3);
        // Shows that the fog had taken hold; without this, full speed at the end would prove
        // nothing.
        Assert.Equal(5f, player.MovementSpeed);
        player.Avatar.Position = new Vector3(0f, 0f, 20f);
        _scene.Host.Step(3);
        Assert.Equal(10f, player.MovementSpeed);
    }

    [Theory]
    [InlineData(3000, true, 1)]
    [InlineData(2000, true, 0)]
    [InlineData(3000, false, 0)]
    public void ASprayFrameAtExactlyThreeThousandDuringTheFirstPlayTutorialOpensItsWindow(int score, bool tutorial, int opened)
    {
        var fire = _scene.Spawn(() => MapContent.BuildFire(), Vector3.Zero);
        _scene.InitTutorial = tutorial;
        EmNetDataCenter.Score = score;
        // A single call stands for one frame of spray. Score and tutorial flag are both needed:
        // with 2000 points or without the tutorial the window stays closed.
        _scene.Host.Run(() => fire.PutOutFire(eItemType.Extinguisher));
        Assert.Equal(opened, _scene.InitTutorialsOpened);
    }

    [Theory]
    [InlineData(eMapObjectType.Sign)]
    [InlineData(eMapObjectType.Shelter)]
    [InlineData(eMapObjectType.Exit)]
    public void ContactWithASignTheShelterOrTheExitHasNoEffect(eMapObjectType type)
    {
        var player = _scene.SpawnPlayer(Vector3.Zero);
        var so = MapScene.Box("Thing", new Vector3(0f, 0.5f, 1.5f), Vector3.One, Tarn.Engine.Core.Layers.MapObject);
        so.GetComponent<Tarn.Engine.Physics.BoxCollider>()!.IsTrigger = true;
        // The type is set before the host steps, so the first contact already sees it.
        so.AddComponent<EmMapObject>().MapObjectType = type;
        _scene.Host.StepSeconds(1f);

        Assert.Equal(100f, player.CurrentHP);
        Assert.Equal(10f, player.MovementSpeed);
        Assert.Equal(0, EmNetDataCenter.Score);
        Assert.Null(so.GetComponent<EmMapObject>()!.Hud);
    }
}
