/*
 * Guards the contract between the character templates and the code that looks things up in them by
 * name: parts, animator parameters, model and camera nodes. The constructor registers the
 * templates with the scene's resources, so that a test can load them by path, spawn them and step
 * the host. The last test boots a whole game in a kit of its own and checks that the root, the
 * main avatar and the camera refer to one another.
 */
using Tarn.Engine.Animation;
using Tarn.Engine.Logging;
using Tarn.Engine.Movement;
using Tarn.Engine.Physics;

namespace Tarn.Game.Tests.characters;

public sealed class CharacterTemplateTests : IDisposable
{
    private readonly CharacterScene _scene = new();

    public CharacterTemplateTests() => CharacterContent.Register(_scene.World.Resources);

    public void Dispose() => _scene.Dispose();

    [Theory]
    [InlineData(CharacterContent.FirefighterPath, typeof(EmAvatarPlayerController), new[] { "Body", "Head", "Helmet", "ArmL", "ArmR", "LegL", "LegR" })]
    [InlineData(CharacterContent.DinosaurPath, typeof(EmAvatarAIController), new[] { "Body", "Head", "Tail", "LegFL", "LegBR" })]
    [InlineData(CharacterContent.FireMonsterPath, typeof(EmAvatarMonsterController), new[] { "Body", "Flames" })]
    public void EachTemplateIsAnAvatarWithACapsuleAMoverAnAnimatorAndItsNamedParts(string path, Type controller, string[] parts)
    {
        var template = _scene.World.Resources.Load<SceneObject>(path)!;
        var so = _scene.Spawn(template, new Vector3(0f, 0f, 0f));
        var avatar = so.GetComponent<EmAvatar>()!;

        Assert.IsType<CapsuleCollider>(avatar.MainCollider);
        Assert.NotNull(so.GetComponent<CharacterMover>());
        Assert.IsType(controller, avatar.AvatarController);
        var model = so.Transform.Find(CharacterContent.ModelName)!;
        Assert.NotNull(model.SceneObject.GetComponent<Animator>());
        Assert.All(parts, p => Assert.NotNull(FindDeep(model, p)));

        // Thirty frames of 0.02 s give the character 0.6 s to settle on the floor; the log check
        // then covers loading and spawning as well as settling.
        _scene.Host.Step(30);
        Assert.True(avatar.AvatarController!.IsGrounded());
        Assert.DoesNotContain(_scene.Kit.LogSink.Entries, e => e.Level >= LogLevel.Warning);
    }

    /// <summary>
    /// Searches depth first and returns the first match below the given transform, never the
    /// transform itself, or null when no name fits. A part may therefore sit at any depth of the
    /// model.
    /// </summary>
    private static Transform? FindDeep(Transform t, string name)
    {
        foreach (var c in t.Children)
        {
            if (c.SceneObject.Name == name) return c;
            if (FindDeep(c, name) is { } deeper) return deeper;
        }
        return null;
    }

    [Fact]
    public void TheFirefightersAnimatorKnowsTheActionParametersAndPlaysTheOneShots()
    {
        var player = _scene.SpawnPlayer(Vector3.Zero);
        var animator = player.GetComponentInChildren<Animator>()!;
        Assert.All(["Moving", "UsingExtinguish", "Throw", "Loud", "UseAxe"], p => Assert.True(animator.HasParameter(p)));
        Assert.NotNull(player.Transform.Find("Model/" + CharacterContent.ThrowStartName));
        Assert.Same(player.Transform.Find(CharacterContent.ModelName), player.MovementSetting.ModelTransform);
        Assert.Same(player.Transform.Find(CharacterContent.CameraName), player.MovementSetting.CameraTransform);

        animator.SetTrigger("Throw");
        _scene.Host.Step(4); // past the 0.05 s cross-fade
        Assert.Equal("Throw", animator.GetCurrentStateInfo().Name);
        // Waits for 32 frames' worth of time plus 0.3 s, enough for the one-shot to end and fade
        // back to Idle without a further trigger.
        _scene.Host.StepSeconds(KUtil.FrameToTime(32) + 0.3f);
        Assert.Equal("Idle", animator.GetCurrentStateInfo().Name);

        animator.SetBool("UsingExtinguish", true);
        // Eight frames, 0.16 s, carry the blend into Spray while the bool stays set.
        _scene.Host.Step(8);
        Assert.Equal("Spray", animator.GetCurrentStateInfo().Name);
    }

    [Fact]
    public void TheBootedRootHoldsThePlayersAvatarWithItsCameraStandingInItsParking()
    {
        using var kit = GameKit.Booted(CharacterScene.FixedStep);
        var root = EmRoot.Instance!;
        var avatar = root.MainAvatar!;
        var player = root.MainAvatarController!;

        Assert.Same(avatar.PlayerController, player);
        Assert.Same(player, EmAvatarPlayerController.Instance);
        Assert.Same(avatar.GetComponentInChildren<Camera>(), root.MainCamera);
        Assert.Same(root.MainCamera, Camera.Main);
        kit.Host.StepSeconds(1f);
        Assert.Equal(EmAvatarPlayerController.ControllerState.Grounded, player.CurrentControllerState);
        // Grounded alone does not tell which floor was reached; the height shows that the avatar
        // stands in its parking place.
        Assert.Equal(RootTemplate.AvatarParkingPosition.Y, avatar.Position.Y, 2);
    }
}
