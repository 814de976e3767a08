/*
 * Describes the fire monster's behaviour: noticing a player, chasing, giving up and being put out.
 * Meet places a monster at the origin and a player on the z axis, then runs one frame in which the
 * monster decides whether to follow. Noticing has a short reach and losing the player a longer
 * one, so a chase goes on at distances where none would begin. Spray drains energy call by call
 * until the monster is out, after which it still exists until the next frame has run.
 */
using static Tarn.EmAvatarMonsterController;

namespace Tarn.Game.Tests.characters;

public sealed class MonsterTests : IDisposable
{
    private readonly CharacterScene _scene = new();

    public void Dispose() => _scene.Dispose();

    private (EmAvatarPlayerController Player, EmAvatarMonsterController Monster) Meet(float distance)
    {
        var player = _scene.SpawnPlayer(new Vector3(0f, 0f, distance));
        var monster = _scene.SpawnMonster(Vector3.Zero);
        _scene.Host.Step();
        return (player, monster);
    }

    /// <summary>
    /// At 4.4 the player's capsule surface is 3.9 away, inside the reach of 0.5 × 10 = 5.
    /// </summary>
    [Theory]
    [InlineData(4.4f, eAICommand.FollowPlayer)]
    [InlineData(5.6f, eAICommand.Patrol)] // the capsule's surface is 5.1 away: outside radius 0.5 × eyesight 10
    public void AMonsterNoticesThePlayerWithinItsRadiusTimesItsEyesight(float distance, eAICommand expected)
    {
        var (player, monster) = Meet(distance);
        Assert.Equal(expected, monster.Command);
        Assert.Equal(expected == eAICommand.FollowPlayer ? player : null, monster.TargetPlayer);
    }

    [Fact]
    public void ItChasesUntilThePlayerIsMoreThanEyesightAwayAndStaysWhereItLostThem()
    {
        var (player, monster) = Meet(4f);
        _scene.Host.StepSeconds(0.2f);
        Assert.True(monster.Avatar.Position.Z > 0.5f);

        // At 9.5 the player is beyond the noticing reach of 5 but within the eyesight of 10, so
        // the chase holds; 10.6 breaks it.
        player.Avatar.Position = monster.Avatar.Position + new Vector3(0f, 0f, 9.5f);
        _scene.Host.StepSeconds(0.2f);
        Assert.Equal(eAICommand.FollowPlayer, monster.Command);

        player.Avatar.Position = monster.Avatar.Position + new Vector3(0f, 0f, 10.6f);
        _scene.Host.Step(2);
        Assert.Equal(eAICommand.Patrol, monster.Command);
        Assert.Equal(eAvatarState.Idle, monster.AvatarState);
        Assert.Null(monster.TargetPlayer);
        var lost = monster.Avatar.Position;
        _scene.Host.StepSeconds(0.5f);
        Assert.True(Vector3.Distance(lost, monster.Avatar.Position) < 0.05f);
    }

    [Fact]
    public void AWallBetweenThemMakesItGiveUpAtOnce()
    {
        // The wall spans z from 1.9 to 2.1, between the monster at 0 and the player at 4, who
        // would be near enough to be noticed without it.
        CharacterScene.Box("Wall", new Vector3(0f, 1f, 2f), new Vector3(4f, 2f, 0.2f), Layers.Wall);
        var (_, monster) = Meet(4f);
        Assert.Equal(eAICommand.Patrol, monster.Command);
        Assert.Null(monster.TargetPlayer);
        _scene.Host.StepSeconds(0.3f);
        Assert.True(monster.Avatar.Position.Z < 0.05f);
    }

    // it looks toward the player, not along its own facing: a wall it happens to face does not hide him
    [Fact]
    public void AMonsterFacingAWallStillChasesAPlayerBehindIt()
    {
        CharacterScene.Box("Wall", new Vector3(0f, 1f, 1.5f), new Vector3(4f, 2f, 0.2f), Layers.Wall);
        var monster = _scene.SpawnMonster(Vector3.Zero);
        // Facing +z puts the wall in front of the monster and the player, spawned at z = -4,
        // behind it.
        monster.Transform.Rotation = Quaternion.Identity;
        _scene.Host.Step();
        // Checks the setup: with a monster that had turned away from the wall, the test would
        // prove nothing.
        Assert.True(monster.Avatar.ForwardDirection.Z > 0.9f, $"the fixture's monster faces {monster.Avatar.ForwardDirection}");
        var player = _scene.SpawnPlayer(new Vector3(0f, 0f, -4f));
        _scene.Host.StepSeconds(0.3f);

        Assert.Equal(eAICommand.FollowPlayer, monster.Command);
        Assert.Same(player, monster.TargetPlayer);
        Assert.True(monster.Avatar.Position.Z < -0.5f, $"the monster stayed at {monster.Avatar.Position}");
    }

    [Fact]
    public void WhilePausedAChaseGoesOnButNoNewPlayerIsNoticed()
    {
        var (player, chaser) = Meet(4f);
        // The guard is spawned 3 from the player, well within reach, but the pause begins before
        // it has had a single frame in play; the chaser already has its target.
        var guard = _scene.SpawnMonster(new Vector3(3f, 0f, 4f));
        EmNetDataCenter.GameState = eGameState.Pause;
        var start = chaser.Avatar.Position;
        _scene.Host.StepSeconds(0.2f);

        Assert.Equal(eAICommand.FollowPlayer, chaser.Command);
        Assert.True(chaser.Avatar.Position.Z > start.Z + 0.5f);
        Assert.Equal(eAICommand.Patrol, guard.Command);
        // Rules out distance as the reason why the guard did nothing.
        Assert.True(KUtil.DistanceXZ(guard.Avatar.Position, player.Avatar.Position) < 4f);
    }

    [Fact]
    public void SprayPutsAMonsterOutAfterAboutAFifthOfASecond_ScoredOnceAndGoneAtTheEndOfTheFrame()
    {
        var monster = _scene.SpawnMonster(Vector3.Zero);
        _scene.Host.Step();
        var flame = monster.SceneObject.Transform.Find("Model/Flame")!.SceneObject.GetComponent<Tarn.Engine.Effects.ParticleSystem>()!;
        Assert.True(flame.IsEmitting);

        // frame time 0.02: each frame of spray takes 0.4 of the 3 energy
        for (int i = 0; i < 7; i++) monster.PutOutFire(eItemType.Extinguisher);
        // Seven calls take 2.8 and leave 0.2; the eighth empties it and the ninth finds it already
        // out, so the score is counted once.
        Assert.False(monster.IsPutOut);
        Assert.Equal(0.2f, monster.Energy, 3);

        monster.PutOutFire(eItemType.Extinguisher);
        monster.PutOutFire(eItemType.Extinguisher); // caught twice in the same frame
        Assert.True(monster.IsPutOut);
        Assert.Equal(5000, EmNetDataCenter.Score);
        Assert.False(flame.IsEmitting);
        Assert.True(monster.Exists());
        _scene.Host.Step();
        Assert.False(monster.Exists());
        Assert.Equal(5000, EmNetDataCenter.Score);
    }

    [Fact]
    public void AThrownExtinguisherPutsItOutAtOnce()
    {
        var monster = _scene.SpawnMonster(Vector3.Zero);
        monster.PutOutFire(eItemType.ThrowExtinguisher);
        // A single hit takes the full 3 energy, with no frame in between.
        Assert.True(monster.IsPutOut);
        Assert.Equal(0f, monster.Energy);
    }
}
