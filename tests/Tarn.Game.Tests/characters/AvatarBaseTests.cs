/*
 * Exercises what the player, dinosaur and monster share through their avatars and controllers:
 * reacting to a time scale change, finding nearby colliders, looking up controllers and delayed
 * callbacks. xUnit builds a new instance of the class per test, so each test gets its own
 * CharacterScene, disposed afterwards. The pause tests set the static time scale and raise the
 * change event through Pause and Resume, then read the animator speeds. Listeners counts the
 * event's handlers to catch lost or doubled registrations.
 */
using Tarn.Engine.Animation;
using Tarn.Engine.Physics;

namespace Tarn.Game.Tests.characters;

public sealed class AvatarBaseTests : IDisposable
{
    private readonly CharacterScene _scene = new();

    public void Dispose() => _scene.Dispose();

    private static float SpeedOf(EmAvatarController c) => c.GetComponentInChildren<Animator>(true)!.Speed;

    /// <summary>
    /// Sets the static scale and then raises the event by hand; an animator's speed follows from
    /// the event, so a character that is not listening keeps its old speed.
    /// </summary>
    private static void Pause()
    {
        EmScene_MainGame.TimeScale = 0f;
        KEventHandler.ExecuteEvent(EmBase.OnChangeTimeScale, 0f);
    }

    private static void Resume()
    {
        EmScene_MainGame.TimeScale = 1f;
        KEventHandler.ExecuteEvent(EmBase.OnChangeTimeScale, 1f);
    }

    private static int Listeners() => KEventHandler.GetDelegate(EmBase.OnChangeTimeScale)?.GetInvocationList().Length ?? 0;

    [Fact]
    public void PausingStopsEveryCharactersAnimationAndResumingRestartsIt()
    {
        EmAvatarController[] all =
            [_scene.SpawnPlayer(Vector3.Zero), _scene.SpawnDinosaur(new Vector3(5f, 0f, 0f)), _scene.SpawnMonster(new Vector3(-20f, 0f, 0f))];

        Pause();
        Assert.All(all, c => Assert.Equal(0f, SpeedOf(c)));
        Resume();
        Assert.All(all, c => Assert.Equal(1f, SpeedOf(c)));
    }

    [Fact]
    public void PutOutMonsterLeavesTheOthersAndTheScenesListenersInPlace()
    {
        var player = _scene.SpawnPlayer(Vector3.Zero);
        var dino = _scene.SpawnDinosaur(new Vector3(5f, 0f, 0f));
        var monster = _scene.SpawnMonster(new Vector3(-20f, 0f, 0f));
        var sceneHeard = new List<float>();
        // Removing the monster must take away the monster's own handler and leave this one, which
        // belongs to no character.
        KEventHandler.RegisterEvent<float>(EmBase.OnChangeTimeScale, sceneHeard.Add);

        monster.PutOutFire(eItemType.ThrowExtinguisher);
        // A monster that was put out is removed only once a frame has run, so the existence check
        // needs this step.
        _scene.Host.Step();
        Assert.False(monster.Exists());

        Pause();
        Assert.Equal(0f, SpeedOf(player));
        Assert.Equal(0f, SpeedOf(dino));
        Assert.Equal([0f], sceneHeard);
    }

    [Fact]
    public void ADisabledCharacterStopsListeningAndListensOnceAgainWhenEnabled()
    {
        var player = _scene.SpawnPlayer(Vector3.Zero);
        var dino = _scene.SpawnDinosaur(new Vector3(5f, 0f, 0f));
        Assert.Equal(2, Listeners());

        dino.SceneObject.SetActive(false);
        Assert.Equal(1, Listeners());
        Pause();
        // Its handler was gone when the pause was raised, so its animator still runs at 1.
        Assert.Equal(1f, SpeedOf(dino));
        Assert.Equal(0f, SpeedOf(player));

        // If enabling registered a handler that disabling did not remove, each round would leave
        // an extra one behind and the count would pass 2.
        for (int i = 0; i < 2; i++)
        {
            dino.SceneObject.SetActive(false);
            dino.SceneObject.SetActive(true);
        }
        Assert.Equal(2, Listeners());
        Pause();
        Assert.Equal(0f, SpeedOf(dino));
    }

    [Theory]
    [InlineData(2.4f, true)]
    [InlineData(2.6f, false)]
    public void OverlapCollidersReachesTheCapsuleRadiusTimesTheScaleTriggersIncluded(float distance, bool found)
    {
        var dino = _scene.SpawnDinosaur(new Vector3(30f, 0f, 0f));
        var probe = new SceneObject("Probe");
        // The probe's centre sits its own radius of 0.05 further out, so its near surface is
        // exactly the given distance away. With scale 5 the reach must fall between 2.4 and 2.6,
        // which fits a capsule radius of 0.5.
        probe.Transform.Position = dino.Avatar.Position + new Vector3(0f, 0f, distance + 0.05f);
        var trigger = probe.AddComponent<SphereCollider>();
        trigger.Radius = 0.05f;
        trigger.IsTrigger = true;

        var hits = dino.Avatar.OverlapColliders(5f);
        var buffer = new List<Collider>();
        dino.Avatar.OverlapColliders(5f, buffer);

        Assert.Equal(found, hits.Contains(trigger));
        Assert.Contains(dino.Avatar.MainCollider!, hits);
        Assert.Equal(hits, buffer);
    }

    [Fact]
    public void OverlapCollidersWithoutACapsuleFailsClearly()
    {
        var so = new SceneObject("Box avatar");
        var avatar = so.AddComponent<EmAvatar>();
        // The reach is computed from a capsule's radius, so a box as main collider has to raise an
        // exception rather than give an empty result.
        avatar.MainCollider = so.AddComponent<BoxCollider>();
        var ex = Assert.Throws<InvalidOperationException>(() => avatar.OverlapColliders(5f));
        Assert.Contains("capsule", ex.Message);
    }

    [Fact]
    public void GetOrAddControllerMakesOnePerClassAndTheFirstIsPrimary()
    {
        var avatar = new SceneObject("Avatar").AddComponent<EmAvatar>();
        var ai = avatar.GetOrAddController<EmAvatarAIController>();

        Assert.Same(ai, avatar.GetOrAddController<EmAvatarAIController>());
        Assert.Same(ai, avatar.AvatarController);
        Assert.Same(avatar, ai.Avatar);
        Assert.Null(avatar.GetController<EmAvatarMonsterController>());

        // A second class gets its own controller on the same avatar, yet AvatarController keeps
        // pointing at the one made first.
        var monster = avatar.GetOrAddController<EmAvatarMonsterController>();
        Assert.NotSame(ai, monster);
        Assert.Same(monster, avatar.GetOrAddController<EmAvatarMonsterController>());
        Assert.Same(monster, avatar.GetController<EmAvatarMonsterController>());
        Assert.Same(avatar, monster.Avatar);
        Assert.Equal(2, avatar.GetComponents<EmAvatarController>().Length);
        Assert.Same(ai, avatar.AvatarController);
    }

    [Fact]
    public void PlayerAndAIShortcutsOnlyAnswerForTheirOwnKind()
    {
        var player = _scene.SpawnPlayer(Vector3.Zero);
        var dino = _scene.SpawnDinosaur(new Vector3(5f, 0f, 0f));

        Assert.Same(player, player.Avatar.PlayerController);
        Assert.Null(player.Avatar.AIController);
        Assert.Same(dino, dino.Avatar.AIController);
        Assert.Null(dino.Avatar.PlayerController);
    }

    [Fact]
    public void DelayRunCallsBackOnceAndNotAfterTheObjectIsDeactivated()
    {
        var dino = _scene.SpawnDinosaur(new Vector3(5f, 0f, 0f));
        int early = 0, late = 0;
        dino.DelayRun(0.1f, () => early++);
        dino.DelayRun(0.5f, () => late++);
        // At 0.2 s the 0.1 s callback has run and the 0.5 s one is still waiting; deactivating the
        // object then cancels it, although another full second passes.
        _scene.Host.StepSeconds(0.2f);
        dino.SceneObject.SetActive(false);
        _scene.Host.StepSeconds(1f);

        Assert.Equal(1, early);
        Assert.Equal(0, late);
    }
}
