/*
 * Covers the dinosaur's AI: walking behind a player and escaping. Followers settles a player, then
 * spawns dinosaurs and has them follow in turn. As the player walks it leaves path points, with
 * index 0 the newest, and a follower with index k heads for GetPathPoint(k), so the dinosaurs form
 * a queue. The tests drive this with a held key or hand-placed points and step the host until the
 * expected state appears. The escape test installs a recording main window to see which avatars
 * are removed from it.
 */
using Tarn.Engine.Animation;
using Tarn.Engine.Effects;
using Tarn.Engine.Input;
using Tarn.Engine.Physics;
using static Tarn.EmAvatarAIController;

namespace Tarn.Game.Tests.characters;

public sealed class DinosaurTests : IDisposable
{
    private readonly CharacterScene _scene = new();

    public void Dispose() => _scene.Dispose();

    private static float FlatDistance(Vector3 a, Vector3 b) => KUtil.DistanceXZ(a, b);

    /// <summary>
    /// Places the dinosaurs 4 behind the player and 3 apart, at x = -3, 0 and 3 for three of them.
    /// The order of the FollowAvatar calls decides the follow index, starting at 1.
    /// </summary>
    private (EmAvatarPlayerController Player, EmAvatarAIController[] Dinos) Followers(int count)
    {
        var player = _scene.SpawnPlayer(Vector3.Zero);
        _scene.Settle(player);
        var dinos = new EmAvatarAIController[count];
        for (int i = 0; i < count; i++)
        {
            dinos[i] = _scene.SpawnDinosaur(new Vector3(-3f + 3f * i, 0f, -4f));
            dinos[i].FollowAvatar(player.Avatar);
        }
        return (player, dinos);
    }

    [Fact]
    public void FollowerKAimsAtThePathPointKBehindTheNewest_AndWaitsUntilItExists()
    {
        var (player, dinos) = Followers(3);
        Assert.Equal([1, 2, 3], dinos.Select(d => d.FollowIndex));
        _scene.Host.Step();
        // No path point is far enough back yet, so a follower's target is its own position and it
        // stays idle.
        Assert.All(dinos, d => Assert.Equal(d.Avatar.Position, d.MoveTarget));
        Assert.All(dinos, d => Assert.Equal(eAvatarState.Idle, d.AvatarState));

        _scene.Input.Hold(Key.W);
        Assert.True(_scene.Host.RunUntil(() => player.PathPointCount == 3, 2f));
        // two points behind the newest exist, a third does not yet
        Assert.Equal(player.GetPathPoint(1), dinos[0].MoveTarget);
        Assert.Equal(player.GetPathPoint(2), dinos[1].MoveTarget);
        Assert.Equal(dinos[2].Avatar.Position.X, dinos[2].MoveTarget.X, 3);

        Assert.True(_scene.Host.RunUntil(() => player.PathPointCount == 6, 3f));
        for (int k = 0; k < 3; k++) Assert.Equal(player.GetPathPoint(k + 1), dinos[k].MoveTarget);
    }

    [Fact]
    public void AFollowerWalksToItsPointGoesIdleThere_AndTheNextPointSendsItOnAgain()
    {
        var (player, dinos) = Followers(1);
        var dino = dinos[0];
        var animator = dino.GetComponentInChildren<Animator>()!;
        _scene.Input.Hold(Key.W);
        _scene.Host.StepSeconds(1.5f);
        _scene.Input.Release(Key.W);

        Assert.True(_scene.Host.RunUntil(() => dino.AvatarState == eAvatarState.Idle, 5f));
        // The goal is the point one behind the newest, so the dinosaur stops on the player's trail
        // rather than at the player.
        Assert.True(FlatDistance(dino.Avatar.Position, player.GetPathPoint(1)) < 0.1f);
        Assert.False(animator.GetBool("Moving"));
        Assert.Equal(eAICommand.FollowPlayer, dino.Command);
        Assert.Equal(0f, dino.Avatar.Position.Y, 1);

        _scene.Input.Hold(Key.W);
        Assert.True(_scene.Host.RunUntil(() => dino.AvatarState == eAvatarState.Moving, 2f));
        Assert.True(animator.GetBool("Moving"));
    }

    [Fact]
    public void FollowingASecondTimeChangesNothing()
    {
        var (player, dinos) = Followers(1);
        var other = _scene.SpawnPlayer(new Vector3(20f, 0f, 0f));
        dinos[0].FollowAvatar(other.Avatar);
        dinos[0].FollowAvatar(player.Avatar);

        Assert.Equal(1, dinos[0].FollowIndex);
        // Asking for the next index shows what was handed out: the first player gave 1 to this
        // dinosaur and answers 2, while the other answers 1 because the ignored call took nothing
        // from it.
        Assert.Equal(2, player.NextAIFollowIndex());
        Assert.Equal(1, other.NextAIFollowIndex());
    }

    [Fact]
    public void AFollowerKeepsWalkingWhileTheGameIsPaused()
    {
        var (player, dinos) = Followers(1);
        _scene.Input.Hold(Key.W);
        _scene.Host.StepSeconds(1f);
        EmNetDataCenter.GameState = eGameState.Pause;
        EmScene_MainGame.TimeScale = 0f;
        var before = dinos[0].Avatar.Position;
        _scene.Host.StepSeconds(0.3f);

        Assert.Equal(eAvatarState.Moving, dinos[0].AvatarState);
        // More than 1 unit in 0.3 s means it walks on at over 3 units per second, while the
        // player's velocity is zero.
        Assert.True(Vector3.Distance(before, dinos[0].Avatar.Position) > 1f);
        Assert.Equal(Vector3.Zero, player.GetMovementVelocity());
    }

    [Fact]
    public void AFallingDinosaurDropsToTheFloorAndWalksOnlyHorizontally()
    {
        var player = _scene.SpawnPlayer(new Vector3(0f, 0f, 10f));
        var dino = _scene.SpawnDinosaur(new Vector3(0f, 3f, 0f));
        dino.FollowAvatar(player.Avatar);
        player.AddPathPoint(new Vector3(0f, 0f, 10f));
        player.AddPathPoint(new Vector3(0f, 5f, 6f)); // the point to aim at is high up
        // With this as the newest point, the follower aims one behind it, at z = 6. That point's
        // height of 5 must be ignored, so the dinosaur has to end at z = 6 on the floor.
        player.AddPathPoint(new Vector3(0f, 0f, 3f));

        Assert.True(_scene.Host.RunUntil(() => dino.IsGrounded(), 2f));
        Assert.Equal(0f, dino.Avatar.Position.Y, 1);
        Assert.True(_scene.Host.RunUntil(() => dino.AvatarState == eAvatarState.Idle, 3f));
        Assert.Equal(6f, dino.Avatar.Position.Z, 1);
        Assert.Equal(0f, dino.Avatar.Position.Y, 1);
    }

    [Fact]
    public void EscapeHidesTheDinosaurSwitchesItsColliderOffAndHandsItToTheMiniMap()
    {
        var player = _scene.SpawnPlayer(Vector3.Zero);
        var dino = _scene.SpawnDinosaur(new Vector3(1.5f, 0f, 0f));
        var window = map.StandIns.Install<map.RecordingMainWindow>("EmWindow_MainGame");
        EmWindow_MainGame.Instance = window;
        var reach = new List<Collider>();
        player.Avatar.OverlapColliders(5f, reach);
        Assert.Contains(dino.Avatar.MainCollider!, reach);

        dino.EscapeAvatar();

        // No frame has run since the call, so the collider must go off within EscapeAvatar itself.
        Assert.False(dino.Avatar.MainCollider!.Enabled);
        // it hops for joy first, then it is gone
        var body = dino.AISetting.Bodies![0]!;
        float rest = body.Transform.LocalPosition.Y, highest = rest;
        // The condition doubles as a probe: whenever it is evaluated it updates the greatest
        // height seen, and it ends the wait once the body is hidden. Its result is not asserted
        // here, since the checks below cover both the rise and the hiding.
        _scene.Host.RunUntil(() =>
        {
            highest = MathF.Max(highest, body.Transform.LocalPosition.Y);
            return !body.ActiveSelf;
        }, DinosaurHop.Seconds + 0.5f);
        Assert.True(highest > rest + DinosaurHop.Height * 0.7f, $"the dinosaur rose only to {highest - rest:0.00}");
        Assert.All(dino.AISetting.Bodies!, b => Assert.False(b.ActiveSelf));
        Assert.Equal(rest, body.Transform.LocalPosition.Y, 3);
        Assert.All(dino.AISetting.EscapeEffect!.GetComponentsInChildren<ParticleSystem>(), ps => Assert.True(ps.IsPlaying));
        Assert.Equal([dino.Avatar.Key], window.AvatarsRemoved);
        Assert.Equal(eAICommand.Wait, dino.Command);
        // The list still holds the dinosaur from the first query, so the next check passes only if
        // this call also drops the old contents.
        player.Avatar.OverlapColliders(5f, reach);
        Assert.DoesNotContain(reach, c => c.SceneObject == dino.SceneObject);
        Assert.True(dino.Exists());
    }
}
