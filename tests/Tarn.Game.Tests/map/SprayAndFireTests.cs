/*
 * Plays out fires and the extinguisher in a MapScene and checks what a player would notice: the
 * spray's reach, the range of the flames, the drawn spray and the signs of a fire going out. Tests
 * place the player at the origin, put fires at chosen distances, start the item through
 * UseItemStart inside Host.Run, and then advance simulated time. Results are read from the fire's
 * Energy, the player's CurrentHP, the score and the effects counted in the scene. The scene is a
 * field that one test replaces with another of a different frame time.
 */
using Tarn.Engine.Effects;

namespace Tarn.Game.Tests.map;

/// <summary>Spraying a child can aim: how far the spray reaches, where the flames hurt, what a fire shows as it goes out.</summary>
public sealed class SprayAndFireTests : IDisposable
{
    /// <summary>
    /// Not readonly: the frame-rate test swaps in its own scene, and Dispose then releases
    /// whichever one is current.
    /// </summary>
    private MapScene _scene = new();

    public void Dispose() => _scene.Dispose();

    // the player faces +z; a fire straight ahead at that distance from his centre
    [Theory]
    [InlineData(2f, true)]
    [InlineData(5f, true)]
    [InlineData(7.4f, true)]
    [InlineData(8.5f, false)]
    public void TheSprayReachesFiresWellBeyondTheirFlames(float distance, bool reached)
    {
        var player = _scene.SpawnPlayer(Vector3.Zero);
        var fire = _scene.Spawn(() => MapContent.BuildFire(), new Vector3(0f, 0f, distance));
        var stock = MapScene.Stock(eItemType.Extinguisher, 1f);
        _scene.Host.Run(() => player.UseItemStart(stock));
        _scene.Host.StepSeconds(1f);

        // One second of spray has to take the fire below 95 to count as reached, so a trace of
        // lost energy would not pass for a hit.
        Assert.Equal(reached, fire.Energy < 95f);
        // Even the nearest case, 2 units, lies outside the range in which flames hurt, so spraying
        // from there costs no health.
        Assert.Equal(player.MaxHP, player.CurrentHP);
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(1.5f, true)]
    [InlineData(2f, false)]
    [InlineData(3f, false)]
    public void OnlyFlamesCloseByHurt(float distance, bool hurts)
    {
        var player = _scene.SpawnPlayer(Vector3.Zero);
        _scene.Spawn(() => MapContent.BuildFire(), new Vector3(distance, 0f, 0f));
        _scene.Host.StepSeconds(1f);

        // The margin of 5 asks for real burning within the second, between 1.5 units, which hurts,
        // and 2 units, which does not.
        Assert.Equal(hurts, player.CurrentHP < player.MaxHP - 5f);
    }

    [Fact]
    public void AFireJustPutOutHurtsNoMoreWhileItFades()
    {
        var player = _scene.SpawnPlayer(Vector3.Zero);
        var fire = _scene.Spawn(() => MapContent.BuildFire(), new Vector3(1f, 0f, 0f));
        _scene.Host.Step(1);
        // Taken after one frame beside the burning fire, so damage from that frame is already in
        // the number and anything later shows as a difference.
        float hp = player.CurrentHP;
        _scene.Host.Run(() => fire.PutOutFire(eItemType.ThrowExtinguisher));
        _scene.Host.StepSeconds(1.5f);

        // The fire object must still be there after 1.5 seconds; otherwise the unchanged health
        // would prove nothing about the fading phase.
        Assert.True(fire.Exists());
        Assert.Equal(hp, player.CurrentHP);
    }

    // at 60 frames a second the sum of frame steps must not leave the second fire a sliver short
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 144f)]
    [InlineData(1f / 30f)]
    public void OneUnitPutsOutTwoFiresOneAfterTheOtherAtAnyFrameRate(float frameTime)
    {
        // The scene made with the instance has the default frame time, so it is released before
        // its replacement is built.
        _scene.Dispose();
        _scene = new MapScene(frameTime);
        var player = _scene.SpawnPlayer(Vector3.Zero);
        var first = _scene.Spawn(() => MapContent.BuildFire(), new Vector3(0f, 0f, 4f));
        var stock = MapScene.Stock(eItemType.Extinguisher, 1f);
        _scene.Host.Run(() => player.UseItemStart(stock));
        Assert.True(_scene.Host.RunUntil(() => first.IsDead, 12f));
        // the next burner, where the spray already points
        var second = _scene.Spawn(() => MapContent.BuildFire(), new Vector3(0.5f, 0f, 4.5f));
        // Stops on either outcome, the fire out or the unit used up, so a failure ends early and
        // the next assertion reports the energy that was left.
        Assert.True(_scene.Host.RunUntil(() => second.IsDead || !stock.Using, 12f));

        Assert.True(second.IsDead, $"the second fire was left at {second.Energy:0.00}");
        // Two fires at 1000 points each, the amount the reward shows for one.
        Assert.Equal(2000, EmNetDataCenter.Score);
    }

    [Fact]
    public void TheDrawnSprayIsAsLongAsTheVolumeAndInAColourThatIsNotTheFloors()
    {
        var player = _scene.SpawnPlayer(Vector3.Zero);
        // Doubled because the size is taken as a half extent, measured from the middle of the box.
        float volume = 2f * MapContent.SprayBoxSize.Z;
        foreach (var root in new[] { player.ExtinguisherSetting.ExtinguisherEffectRoot!, player.ExtinguisherSetting.LiquidExtinguisherEffectRoot! })
        {
            var ps = root.GetComponent<ParticleSystem>()!;
            // The farthest a particle gets at constant speed: 10 units a second for 0.8 seconds
            // draws 8 units.
            float drawn = ps.StartSpeed.Max * ps.StartLifetime.Max;
            Assert.InRange(drawn, volume - 0.75f, volume + 0.75f);
            // white, cream and light wood floors are all bright in every channel: the spray is not
            var c = ps.ColorOverLifetime!.Evaluate(0f);
            // The weakest channel decides: (0.3, 0.7, 1) passes at 0.3, while a cream of (0.9,
            // 0.85, 0.8) fails at 0.8.
            Assert.True(MathF.Min(c.R, MathF.Min(c.G, c.B)) < 0.7f, $"{root.Name} is too pale: {c}");
            Assert.True(c.A >= 0.85f);
        }
    }

    [Fact]
    public void AFireShrinksWhileHitThenSteamAndTheRewardWordsRiseWhereItWentOut()
    {
        var player = _scene.SpawnPlayer(Vector3.Zero);
        var fire = _scene.Spawn(() => MapContent.BuildFire(), new Vector3(0f, 0f, 5f));
        var flame = fire.Transform.Find("Visual/FlameOuter")!;
        _scene.Host.Step(2);
        // The height before any spray is the yardstick, so the test does not depend on the flame's
        // absolute size.
        float full = flame.LocalScale.Y;
        var stock = MapScene.Stock(eItemType.Extinguisher, 1f);
        _scene.Host.Run(() => player.UseItemStart(stock));
        _scene.Host.StepSeconds(6f);
        Assert.True(flame.LocalScale.Y < full * 0.8f, $"flame {flame.LocalScale.Y} of {full}");
        // Steam belongs to the moment of going out, so a fire that has merely shrunk must not have
        // produced it yet.
        Assert.Equal(0, _scene.Count("Effect_Steam"));

        Assert.True(_scene.Host.RunUntil(() => fire.IsDead, 6f));
        _scene.Host.Step(1);
        Assert.Equal(1, _scene.Count("Effect_Steam"));
        var reward = Assert.Single(_scene.World.FindAll<RewardFloat>());
        Assert.Equal(("+1000", RewardFloat.FireOutWord), (reward.Points, reward.Word));
        float y = reward.Transform.Position.Y;
        _scene.Host.StepSeconds(1f);
        Assert.True(reward.Transform.Position.Y > y + 0.5f, "the reward does not float up");

        // Together with the second above, four seconds after the height was read, by which time
        // both the steam and the words must have removed themselves.
        _scene.Host.StepSeconds(3f);
        Assert.Equal(0, _scene.Count("Effect_Steam"));
        Assert.Empty(_scene.World.FindAll<RewardFloat>());
    }
}
