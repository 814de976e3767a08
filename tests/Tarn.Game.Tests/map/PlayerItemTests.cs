/*
 * Covers what the player does with items and what happens to him as he moves: pickups, sprays,
 * throws, the loudspeaker and the gas mask, then damage, the fire warning, roofs and tutorial
 * triggers. Sprays are held through UseItemStart, while other items go through UseItem. A throw or
 * a loudspeaker call takes effect a set number of frames after its use, so tests step by
 * KUtil.FrameToTime plus a margin. MapScene.Stock sets the count of the entry the player draws
 * from, so the object a test keeps shows what was spent or gained.
 */
using Tarn.Engine.Physics;

namespace Tarn.Game.Tests.map;

public sealed class PlayerItemTests : IDisposable
{
    private readonly MapScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void WalkingOverAnItemTakesExactlyThatItemAddsOneAndRaisesTheEvent()
    {
        var player = _scene.SpawnPlayer(Vector3.Zero);
        var items = new List<EmMapItem>();
        for (int i = 0; i < 3; i++)
        {
            // The items lie at z = 4, 10 and 16, far enough apart that only the first is in reach
            // from where the player is put.
            var so = _scene.Spawn(MapContent.BuildItem(eItemType.LoudSpeaker), new Vector3(0f, 0f, 4f + 6f * i));
            var item = so.GetComponent<EmMapItem>()!;
            // The mini map is told the key of the item to remove, so distinct keys show which one
            // it was.
            item.NetData.Key = i;
            items.Add(item);
        }
        var picked = new List<EmMapItem>();
        Action<EmMapItem> onPickup = picked.Add;
        KEventHandler.RegisterEvent(EmAvatarPlayerController.OnPickupItem, onPickup);
        var stock = MapScene.Stock(eItemType.LoudSpeaker, 2f);

        // Half a unit short of the first item and 6.5 from the second.
        player.Avatar.Position = new Vector3(0f, 0f, 3.5f);
        _scene.Host.Step(3);

        Assert.Equal(3f, stock.Count);
        Assert.False(items[0].Exists());
        Assert.True(items[1].Exists() && items[2].Exists());
        Assert.Equal([items[0]], picked);
        Assert.Equal([0], _scene.MiniMapItemsRemoved);
        Assert.Contains("OnPickup:" + "확성기", _scene.Kit.LogSink.Entries.Select(e => e.Message));
    }

    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(false, true, 0)]
    [InlineData(true, false, 0)]
    public void TheFirstPlayTutorialsExtinguisherOpensItsWindowOnlyDuringThatTutorial(bool tutorial, bool named, int opened)
    {
        var player = _scene.SpawnPlayer(Vector3.Zero);
        var so = _scene.Spawn(MapContent.BuildItem(eItemType.Extinguisher), new Vector3(0f, 0f, 2f));
        // Renamed before the steps that bring the player into contact, as the name is what marks
        // the tutorial's extinguisher.
        if (named) so.Name = LevelItem.InitTutorialObjectName;
        _scene.InitTutorial = tutorial;
        _scene.Host.Step(2);

        // The item is taken in all three cases; only the window depends on the flag and the name.
        Assert.False(so.Exists());
        Assert.Equal(opened, _scene.InitTutorialsOpened);
    }

    [Fact]
    public void HoldingOneAndAHalfUnitsSpraysForThirtySecondsThenStopsByItself()
    {
        var player = _scene.SpawnPlayer(Vector3.Zero);
        var stock = MapScene.Stock(eItemType.Extinguisher, 1.5f);
        _scene.Host.Run(() => player.UseItemStart(stock));
        // Spray uses 0.05 of a unit a second, so 1.5 units last 30 seconds. The checks fall at
        // 29.9 and 30.1.
        _scene.Host.StepSeconds(29.9f);
        Assert.True(stock.Using);
        Assert.True(player.IsExtinguisherFired);

        _scene.Host.StepSeconds(0.2f);
        Assert.False(stock.Using);
        Assert.False(player.IsExtinguisherFired);
        // The last step may take a little more than is left, at most about 0.001, so a count just
        // below zero is accepted.
        Assert.InRange(stock.Count, -0.01f, 0f);
        Assert.False(player.Animator!.GetBool("UsingExtinguish"));
    }

    [Fact]
    public void AnEmptyStockDoesNothing()
    {
        var player = _scene.SpawnPlayer(Vector3.Zero);
        var spray = MapScene.Stock(eItemType.Extinguisher, 0f);
        var throwable = MapScene.Stock(eItemType.ThrowExtinguisher, 0f);
        _scene.Host.Run(() =>
        {
            player.UseItemStart(spray);
            player.UseItem(throwable);
        });
        _scene.Host.StepSeconds(1f);

        Assert.False(spray.Using);
        Assert.False(player.IsExtinguisherFired);
        Assert.False(player.IsActionState);
        Assert.Empty(_scene.World.FindAll<EmMapProjectile>());
    }

    [Theory]
    [InlineData(eItemType.Extinguisher)]
    [InlineData(eItemType.LiquidExtinguisher)]
    public void TheSprayPutsOutAMonsterInsideItsVolumeAndNotOneBesideIt(eItemType extinguisher)
    {
        var player = _scene.SpawnPlayer(Vector3.Zero);
        var ahead = _scene.Spawn(CharacterContent.BuildFireMonster(), new Vector3(0f, 0f, 2.5f)).GetComponent<EmAvatarMonsterController>()!;
        var beside = _scene.Spawn(CharacterContent.BuildFireMonster(), new Vector3(8f, 0f, 2.5f)).GetComponent<EmAvatarMonsterController>()!;
        // The raised health lets the player outlast the monsters. It must be set before
        // OnStartGameLevel, which fills the current health from it.
        player.PlayerSetting.InitHP = 1e6f;
        _scene.Host.Run(player.OnStartGameLevel);
        _scene.Host.Step();
        Assert.False(ahead.IsPutOut);

        _scene.Host.Run(() => player.UseItemStart(MapScene.Stock(extinguisher, 1f)));
        Assert.True(_scene.Host.RunUntil(() => !ahead.Exists(), 2f), "the spray did not put the monster out");
        // Exactly one monster's score: the one ahead counted once, the one beside not at all.
        Assert.Equal(EmAvatarMonsterController.PutOutScore, EmNetDataCenter.Score);
        Assert.True(beside.Exists());
        Assert.False(beside.IsPutOut);
    }

    [Fact]
    public void TheLiquidExtinguisherSpraysItsOwnEffectThroughTheSameVolume()
    {
        var player = _scene.SpawnPlayer(Vector3.Zero);
        var fire = _scene.Spawn(() => MapContent.BuildFire(), new Vector3(0f, 0f, 2.5f));
        var stock = MapScene.Stock(eItemType.LiquidExtinguisher, 1f);
        _scene.Host.Run(() => player.UseItemStart(stock));
        _scene.Host.StepSeconds(1f);

        var liquid = player.ExtinguisherSetting.LiquidExtinguisherEffectRoot!.GetComponent<Tarn.Engine.Effects.ParticleSystem>()!;
        var powder = player.ExtinguisherSetting.ExtinguisherEffectRoot!.GetComponent<Tarn.Engine.Effects.ParticleSystem>()!;
        Assert.True(liquid.IsEmitting);
        Assert.False(powder.IsEmitting);
        // The fire loses 10 in the second, the same rate as under the powder spray.
        Assert.InRange(fire.Energy, 89f, 91f);
        // The held models are indexed by the number of the item type.
        Assert.True(player.ItemSetting.EquipItems[(int)eItemType.LiquidExtinguisher]!.ActiveSelf);
    }

    [Fact]
    public void AThrownExtinguisherLandsOnTheNearestFireAheadAndPutsOutEveryFireWithinFiveUnits()
    {
        var player = _scene.SpawnPlayer(Vector3.Zero);
        var target = new Vector3(0f, 0f, 6f);
        var aimed = _scene.Spawn(() => MapContent.BuildFire(), target);
        // About 2.8 units from the landing point, so inside the blast, but about 8.2 from the
        // player, so the fire at 6 is still the nearest ahead.
        var near = _scene.Spawn(() => MapContent.BuildFire(), target + new Vector3(2f, 0f, 2f));
        // Only 3 units from the player and so nearer than the target: it would draw the throw if
        // direction did not count.
        var behind = _scene.Spawn(() => MapContent.BuildFire(), new Vector3(0f, 0f, -3f));
        // 6.5 units from the landing point, outside the blast radius of five.
        var far = _scene.Spawn(() => MapContent.BuildFire(), target + new Vector3(-6.5f, 0f, 0f));
        var stock = MapScene.Stock(eItemType.ThrowExtinguisher, 1f);
        _scene.Host.Run(() => player.UseItem(stock));

        Assert.Equal(0f, stock.Count);
        Assert.True(player.IsActionState);
        // The projectile appears only after ThrowEffectFrames; the extra 0.05 seconds catch it
        // early in its flight.
        _scene.Host.StepSeconds(KUtil.FrameToTime(EmAvatarPlayerController.ThrowEffectFrames) + 0.05f);
        var projectile = Assert.Single(_scene.World.FindAll<EmMapProjectile>());
        Assert.Equal(target, projectile.TargetPosition);
        // The flight lasts one second and has already begun, so the projectile has landed by the
        // end of this.
        _scene.Host.StepSeconds(1f);

        Assert.False(projectile.Exists());
        Assert.True(aimed.IsDead && near.IsDead);
        Assert.False(behind.IsDead || far.IsDead);
        // Two fires at 1000 each.
        Assert.Equal(2000, EmNetDataCenter.Score);
        Assert.Equal(2, _scene.FiresOut);
        Assert.Equal(1, _scene.Count("Effect_ThrowExplosion"));
    }

    // fires behind, aside or out of range are not aimed at: the throw goes its full distance ahead
    [Theory]
    [InlineData(0f, -3f)]
    [InlineData(8f, 3f)]
    [InlineData(0f, 10.5f)]
    public void WithNoFireAheadInRangeAThrowLandsTenUnitsAhead(float x, float z)
    {
        var player = _scene.SpawnPlayer(Vector3.Zero);
        // The cases are a fire 3 units behind, one about 8.5 units away but far off to the side,
        // and one straight ahead but half a unit beyond the throw's ten.
        _scene.Spawn(() => MapContent.BuildFire(), new Vector3(x, 0f, z));

        Assert.Equal(new Vector3(0f, 0f, 10f), _scene.Host.Run(() => player.ThrowTarget(Vector3.UnitZ)));
    }

    [Theory]
    [InlineData(3f)]
    [InlineData(30f)]
    public void AProjectileLandsAfterOneSecondWhateverTheDistance(float distance)
    {
        var so = _scene.Spawn(MapContent.ProjectileTemplate, Vector3.Zero);
        var projectile = so.GetComponent<EmMapProjectile>()!;
        projectile.Throw(new Vector3(distance, 0f, 0f));
        _scene.Host.StepSeconds(0.5f);
        // Halfway at half time: the speed follows from the distance, 3 units a second for the
        // short throw and 30 for the long one.
        Assert.Equal(distance / 2f, projectile.Position.X, 1);
        _scene.Host.StepSeconds(0.46f);
        // Now 0.96 seconds into the flight; the last look comes at 1.02, so the landing falls
        // between the two.
        Assert.True(so.Exists());
        _scene.Host.StepSeconds(0.06f);
        Assert.False(so.Exists());
    }

    [Fact]
    public void AProjectileWithoutAnExplosionPutsTheFiresOutThenStaysWhereItLandedWithOneError()
    {
        var fire = _scene.Spawn(() => MapContent.BuildFire(), new Vector3(3f, 0f, 0f));
        var so = _scene.Spawn(MapContent.ProjectileTemplate, Vector3.Zero);
        var projectile = so.GetComponent<EmMapProjectile>()!;
        projectile.ExplosionTemplate = null;
        projectile.Throw(new Vector3(3f, 0f, 0f));
        // Half a second more than the flight, so an error raised again at each step after landing
        // would be counted more than once below.
        _scene.Host.StepSeconds(1.5f);

        Assert.True(fire.IsDead);
        Assert.True(so.Exists());
        Assert.Equal(3f, projectile.Position.X, 3);
        Assert.Equal(1, _scene.Kit.LogSink.Count("no explosion template"));
    }

    [Fact]
    public void ThrowingDuringARunningActionKeepsItsTimerAndIsCancelledWhenTheActionEnds()
    {
        var player = _scene.SpawnPlayer(Vector3.Zero);
        var loud = MapScene.Stock(eItemType.LoudSpeaker, 1f);
        var throwable = MapScene.Stock(eItemType.ThrowExtinguisher, 1f);
        _scene.Host.Run(() => player.UseItem(loud));
        _scene.Host.StepSeconds(0.6f);
        // Read in the middle of the loudspeaker's action, to show that the second item does not
        // restart it.
        float timer = player.PlayerStateTimer;
        _scene.Host.Run(() => player.UseItem(throwable));

        Assert.Equal(timer, player.PlayerStateTimer);
        // The throw is paid for although it never happens: its projectile is dropped when the
        // loudspeaker's action ends.
        Assert.Equal(0f, throwable.Count);
        _scene.Host.StepSeconds(1f);
        Assert.False(player.IsActionState);
        Assert.Empty(_scene.World.FindAll<EmMapProjectile>());
    }

    [Fact]
    public void TheLoudspeakerPulsesOverEachDinosaurStillWaitingOnceAndThePulseGoesAfterOneSecond()
    {
        var player = _scene.SpawnPlayer(Vector3.Zero);
        var waiting = _scene.SpawnDinosaur(new Vector3(20f, 0f, 0f));
        var following = _scene.SpawnDinosaur(new Vector3(-20f, 0f, 0f));
        // A dinosaur that already follows the player is no longer waiting, so the call must pass
        // it over.
        _scene.Host.Run(() => following.FollowAvatar(player.Avatar));
        _scene.Host.Run(() => player.UseItem(MapScene.Stock(eItemType.LoudSpeaker, 2f)));
        _scene.Host.StepSeconds(KUtil.FrameToTime(EmAvatarPlayerController.LoudEffectFrames) + 0.1f);

        var pulse = Assert.IsType<EmHeadUpDisplay_Dinosaur>(waiting.Avatar.Hud);
        Assert.Null(following.Avatar.Hud);
        float t = pulse.ScaleAnimation._time;
        // The scale swings between 1 and 2 with the animation's own time, for example about 1.48
        // at 0.5 seconds. Reading that time from the animation spares the test from knowing when
        // the pulse began.
        Assert.Equal(1f + MathF.Abs(MathF.Sin(t)), pulse.Transform.LocalScale.X, 3);
        _scene.Host.StepSeconds(1f);
        Assert.False(pulse.Exists());

        // the unit keeps its request: a second call shows no new pulse
        _scene.Host.StepSeconds(1.2f);
        // GetItem is used here because Stock would overwrite the count; this call spends the
        // second of the two units set above.
        _scene.Host.Run(() => player.UseItem(EmNetDataCenter.GetItem(eItemType.LoudSpeaker)));
        _scene.Host.StepSeconds(1f);
        Assert.Empty(_scene.World.FindAll<EmHeadUpDisplay_Dinosaur>(true));
    }

    [Fact]
    public void TheLoudspeakerMarksNoDinosaurAlreadyRescued()
    {
        var player = _scene.SpawnPlayer(Vector3.Zero);
        var rescued = _scene.SpawnDinosaur(new Vector3(0f, 0f, 2f));
        var waiting = _scene.SpawnDinosaur(new Vector3(20f, 0f, 0f));
        // The dinosaur two units ahead is rescued by contact alone, and this must be over before
        // the loudspeaker is used.
        Assert.True(_scene.Host.RunUntil(() => _scene.DinosSaved == 1, 2f));
        Assert.True(rescued.IsRescued);
        Assert.False(waiting.IsRescued);

        _scene.Host.Run(() => player.UseItem(MapScene.Stock(eItemType.LoudSpeaker, 1f)));
        _scene.Host.StepSeconds(KUtil.FrameToTime(EmAvatarPlayerController.LoudEffectFrames) + 0.1f);

        Assert.IsType<EmHeadUpDisplay_Dinosaur>(waiting.Avatar.Hud);
        // The cast gives null both for no widget and for one of another kind, so a rescued
        // dinosaur may carry a different widget.
        Assert.Null(rescued.Avatar.Hud as EmHeadUpDisplay_Dinosaur);
        Assert.Single(_scene.World.FindAll<EmHeadUpDisplay_Dinosaur>(true));
    }

    [Fact]
    public void TouchingAWaitingDinosaurRescuesItOnce()
    {
        var player = _scene.SpawnPlayer(Vector3.Zero);
        var dino = _scene.SpawnDinosaur(new Vector3(0f, 0f, 2f));
        // A full second, so contact that went on counting would show as more than one rescue.
        _scene.Host.StepSeconds(1f);

        Assert.Equal(1, _scene.DinosSaved);
        Assert.False(dino.Avatar.MainCollider!.Enabled);
    }

    [Fact]
    public void StandingInAFireOpensTheRetryPopupOnceAfterAboutTenSecondsAndContactStops()
    {
        var player = _scene.SpawnPlayer(Vector3.Zero);
        _scene.Spawn(() => MapContent.BuildFire(), new Vector3(0f, 0f, 1f));
        // At about 10 points a second, 100 health lasts ten seconds: a little is left at 9.9, and
        // at 10.1 it is below zero.
        _scene.Host.StepSeconds(9.9f);
        Assert.Equal(0, _scene.RetryPopups);
        _scene.Host.StepSeconds(0.2f);
        Assert.Equal(1, _scene.RetryPopups);
        float hp = player.CurrentHP;
        Assert.True(hp < 0f);
        _scene.Host.StepSeconds(1f);
        // Once the popup is open the fire does no more damage, though the player still stands in
        // it.
        Assert.Equal(hp, player.CurrentHP);
        Assert.Equal(1, _scene.RetryPopups);
    }

    [Fact]
    public void HealthGoingBelowZeroOpensTheRetryPopupOnceEvenWithMoreDamageThatFrame()
    {
        var player = _scene.SpawnPlayer(Vector3.Zero);
        EmNetDataCenter.GameState = eGameState.Pause;
        // This leaves exactly 0, which is not yet below zero, so no popup opens. The next 0.5
        // crosses the line, and the 5 after it must not open a second one.
        player.DamageHP(100f);
        Assert.Equal(0, _scene.RetryPopups);
        player.DamageHP(0.5f);
        player.DamageHP(5f);
        Assert.Equal(1, _scene.RetryPopups);
    }

    [Fact]
    public void WithoutAnInGameWindowTheGameIsHeldAndTheMissingPopupLogged()
    {
        var player = _scene.SpawnPlayer(Vector3.Zero);
        // With no window to show the popup, the game must still go from playing to paused, and a
        // warning takes the popup's place.
        EmWindow_MainGame.Instance = null;
        player.DamageHP(101f);
        Assert.Equal(eGameState.Pause, EmNetDataCenter.GameState);
        Assert.True(_scene.Kit.LogSink.Contains(EmAvatarPlayerController.NoRetryPopupWarning, Tarn.Engine.Logging.LogLevel.Warning));
    }

    [Fact]
    public void AFireNearbyShowsTheWarningAndItGoesWhenTheFireIsFar()
    {
        var player = _scene.SpawnPlayer(Vector3.Zero);
        var warning = player.ExtinguisherSetting.FireRangeEffectRoot!;
        _scene.Host.Step(2);
        Assert.False(warning.ActiveSelf);
        // Nine units is near enough for the warning and forty is too far; the exact limit between
        // them is not pinned down here.
        var fire = _scene.Spawn(() => MapContent.BuildFire(), new Vector3(0f, 0f, 9f));
        _scene.Host.Step(2);
        Assert.True(warning.ActiveSelf);
        fire.Position = new Vector3(0f, 0f, 40f);
        _scene.Host.Step(2);
        Assert.False(warning.ActiveSelf);
    }

    [Fact]
    public void ARoofAboveIsHiddenTheFirstTimeThePlayerWalksUnderItAndStaysHidden()
    {
        var player = _scene.SpawnPlayer(new Vector3(0f, 0f, -20f));
        var geometry = new SceneObject("Geometry");
        var wall = MapScene.Box("Wall", new Vector3(5f, 1f, 0f), new Vector3(1f, 2f, 6f), Tarn.Engine.Core.Layers.Wall, geometry.Transform);
        // The roof covers x and z from -3 to 3 above the origin. It shares its parent with the
        // wall, so hiding the parent instead of the roof would show up in the wall check.
        var roof = MapScene.Box("Roof_0", new Vector3(0f, 3.2f, 0f), new Vector3(6f, 0.25f, 6f), Tarn.Engine.Core.Layers.Roof, geometry.Transform);
        _scene.Host.Step(2);
        Assert.True(roof.ActiveSelf);

        player.Avatar.Position = Vector3.Zero;
        _scene.Host.Step(2);
        Assert.False(roof.ActiveSelf);
        Assert.True(wall.ActiveInHierarchy);
        // Walking out again must not bring the roof back.
        player.Avatar.Position = new Vector3(0f, 0f, -20f);
        _scene.Host.Step(2);
        Assert.False(roof.ActiveSelf);
    }

    [Fact]
    public void ATutorialTriggerOpensItsPopupOnlyTheFirstTime()
    {
        var player = _scene.SpawnPlayer(new Vector3(0f, 0f, -10f));
        _scene.Spawn(MapContent.BuildTrigger("Popup_1-1", [Vector3.Zero], 2f), Vector3.Zero);
        for (int i = 0; i < 2; i++)
        {
            player.Avatar.Position = Vector3.Zero;
            _scene.Host.Step(3);
            // Leaving the trigger makes the second round a new contact, not a continued one.
            player.Avatar.Position = new Vector3(0f, 0f, -10f);
            _scene.Host.Step(3);
        }
        Assert.Equal(["Popup_1-1"], _scene.TutorialsOpened);
    }

    [Fact]
    public void TheGasMaskStaysOnThroughActionsAndComesOffAtTheNextLevelStart()
    {
        var player = _scene.SpawnPlayer(Vector3.Zero);
        _scene.Host.Run(() => player.UseItem(MapScene.Stock(eItemType.GasMask, 1f)));
        _scene.Host.Run(() => player.UseItem(MapScene.Stock(eItemType.LoudSpeaker, 1f)));
        var speaker = player.ItemSetting.EquipItems[(int)eItemType.LoudSpeaker]!;
        Assert.True(speaker.ActiveSelf);
        // Past the end of the loudspeaker's action, which puts the speaker away but must leave the
        // mask on.
        _scene.Host.StepSeconds(1.5f);

        Assert.False(speaker.ActiveSelf);
        Assert.True(player.IsUsingGasMask);
        _scene.Host.Run(player.OnStartGameLevel);
        Assert.False(player.IsUsingGasMask);
        Assert.Equal(100f, player.CurrentHP);
    }
}
