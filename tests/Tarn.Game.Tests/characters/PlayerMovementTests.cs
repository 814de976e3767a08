/*
 * Steps a headless character scene and checks how the player controller turns held keys, a
 * joystick, gravity and geometry into velocity, controller state, height and a recorded path.
 * Tests that begin on the ground get their player from GroundedPlayer, hold keys on the scene's
 * input, step the host and read the controller afterwards. RunJump gives the jump tests one state
 * per frame plus the highest point reached. Input must be set before a step to be seen in it. A
 * default frame is 0.02 s, so 50 steps make one second.
 */
using Tarn.Engine.Animation;
using Tarn.Engine.Input;
using Tarn.Engine.UI;
using static Tarn.EmAvatarPlayerController;

namespace Tarn.Game.Tests.characters;

public sealed class PlayerMovementTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test case, so no player, box or held key
    /// in this scene carries over to the next one.
    /// </summary>
    private readonly CharacterScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Settling comes before the return so that a test's first step already starts from a grounded
    /// player; the jump tests count frames from there.
    /// </summary>
    private EmAvatarPlayerController GroundedPlayer()
    {
        var player = _scene.SpawnPlayer(Vector3.Zero);
        _scene.Settle(player);
        return player;
    }

    private static Animator AnimatorOf(EmAvatarPlayerController p) => p.GetComponentInChildren<Animator>()!;

    [Fact]
    public void StandingStillOnFlatGroundHasNoVelocityAndRecordsNoPath()
    {
        var player = GroundedPlayer();
        _scene.Host.Step(20);

        Assert.Equal(ControllerState.Grounded, player.CurrentControllerState);
        Assert.True(player.IsGrounded());
        Assert.Equal(Vector3.Zero, player.GetVelocity());
        Assert.Equal(Vector3.Zero, player.GetMomentum());
        Assert.Equal(0f, AnimatorOf(player).GetFloat("Moving"));
        Assert.Equal(0, player.PathPointCount);
        Assert.Equal(0f, player.Avatar.Position.Y, 2);
    }

    /// <summary>
    /// D and W point along +x and +z. A diagonal is normalised rather than summed: D with W gives
    /// about 0.707 on each axis, so each velocity component is about 7.07 and the total stays 10.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.D, Key.W }, 1f, 1f)]
    [InlineData(new[] { Key.A, Key.S }, -1f, -1f)]
    [InlineData(new[] { Key.W }, 0f, 1f)]
    public void KeyboardInputWalksAtFullSpeedWithADirectionOfLengthOne(Key[] keys, float x, float z)
    {
        var player = GroundedPlayer();
        foreach (var k in keys) _scene.Input.Hold(k);
        _scene.Host.Step(50);

        var v = player.GetMovementVelocity();
        Assert.Equal(10f, v.Length(), 3);
        var expected = Vector3.Normalize(new Vector3(x, 0f, z));
        Assert.Equal(expected.X, v.X / 10f, 3);
        Assert.Equal(expected.Z, v.Z / 10f, 3);
        // grounded walking has no acceleration: about 10 units in one second
        Assert.InRange(new Vector2(player.Avatar.Position.X, player.Avatar.Position.Z).Length(), 9.5f, 10.3f);
        Assert.Equal(10f, AnimatorOf(player).GetFloat("Moving"), 3);
    }

    /// <summary>
    /// Stick and D add up to a horizontal input of 2, and W adds 1 forward, a raw length of about
    /// 2.24. The speed must still be 10, so the limit is applied to the combined direction and not
    /// to the single devices.
    /// </summary>
    [Fact]
    public void KeyboardAndStickTogetherStillGiveLengthOne()
    {
        var player = GroundedPlayer();
        var ui = UiSystem.Of(_scene.World);
        var pointer = new ManualPointerSource();
        ui.Events.Pointer = pointer;
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var stickObject = new SceneObject("Stick", canvas.Transform);
        stickObject.AddComponent<RectTransform>().Place(new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(300f));
        stickObject.AddComponent<Image>();
        var stick = stickObject.AddComponent<Joystick>();
        // The joystick is assigned through the type, not the instance, so it can be attached after
        // the player has been spawned.
        EmPlayerKeyboardInput.WindowJoystick = stick;

        var centre = stickObject.GetComponent<RectTransform>()!.ScreenPivot;
        pointer.MoveTo(centre);
        pointer.Press();
        // The press gets a frame of its own at the centre, so that the later move arrives as a
        // drag of a stick already held.
        _scene.Host.Step();
        pointer.MoveTo(centre + new Vector2(400f, 0f)); // far right: the stick's rim
        _scene.Host.Step();
        Assert.Equal(1f, stick.Horizontal, 3);

        _scene.Input.Hold(Key.D).Hold(Key.W);
        _scene.Host.Step(5);
        var input = player.GetComponent<EmPlayerKeyboardInput>()!;
        Assert.Equal(2f, input.GetHorizontalMovementInput(), 3);
        Assert.Equal(10f, player.GetMovementVelocity().Length(), 3);
    }

    /// <summary>
    /// The camera is pitched 45 degrees as well as turned. Using its forward vector as it is would
    /// leave only 10 · cos 45° ≈ 7.07 along x and push the character downwards; the full 10 with no
    /// y part shows that the direction is flattened and then brought back to length one.
    /// </summary>
    [Fact]
    public void DirectionsFollowTheCameraNotTheCharacter()
    {
        var player = GroundedPlayer();
        var camera = player.MovementSetting.CameraTransform!;
        camera.Rotation = MathUtil.FromEulerDegrees(45f, 90f, 0f); // looking down along +x
        _scene.Input.Hold(Key.W);
        _scene.Host.Step(10);

        var v = player.GetMovementVelocity();
        Assert.Equal(10f, v.X, 3);
        Assert.Equal(0f, v.Z, 3);
        Assert.Equal(0f, v.Y, 3);
    }

    /// <summary>
    /// Each row has just one reason to block input: a state other than Playing at normal time
    /// scale, or Playing at time scale 0. Gravity must go on working in all three.
    /// </summary>
    [Theory]
    [InlineData(eGameState.Pause, 1f)]
    [InlineData(eGameState.Result, 1f)]
    [InlineData(eGameState.Playing, 0f)]
    public void PausedInputGivesNoVelocityButAFallContinues(eGameState state, float timeScale)
    {
        // Spawned in the air and left unsettled: ten steps are only 0.2 s, too short to fall 4
        // units, so the state is still Falling when it is checked.
        var player = _scene.SpawnPlayer(new Vector3(0f, 4f, 0f));
        EmNetDataCenter.GameState = state;
        EmScene_MainGame.TimeScale = timeScale;
        _scene.Input.Hold(Key.W);
        _scene.Host.Step(10);

        Assert.Equal(Vector3.Zero, player.GetMovementVelocity());
        Assert.Equal(ControllerState.Falling, player.CurrentControllerState);
        Assert.True(player.Avatar.Position.Y < 4f);
        // W would have moved the character along z, so an unchanged z shows that the held key had
        // no effect on the position either.
        Assert.Equal(0f, player.Avatar.Position.Z, 3);
        Assert.True(_scene.Host.RunUntil(() => player.IsGrounded(), 2f));
    }

    /// <summary>
    /// Holds Space from before the first frame and releases it just before the step with index
    /// holdFrames, so states[i] is the state after step i. With int.MaxValue the release never
    /// comes and the key is still down on return. The apex is the height of the avatar's position,
    /// and starts at 0, the ground level.
    /// </summary>
    private (List<ControllerState> States, float Apex) RunJump(EmAvatarPlayerController player, int holdFrames, int frames)
    {
        var states = new List<ControllerState>();
        float apex = 0f;
        _scene.Input.Hold(Key.Space);
        for (int i = 0; i < frames; i++)
        {
            if (i == holdFrames) _scene.Input.Release(Key.Space);
            _scene.Host.Step();
            states.Add(player.CurrentControllerState);
            apex = MathF.Max(apex, player.Avatar.Position.Y);
        }
        return (states, apex);
    }

    [Fact]
    public void ATapJumpsUntilTheStepAfterTheRelease()
    {
        var player = GroundedPlayer();
        var (states, tapApex) = RunJump(player, holdFrames: 2, frames: 60);

        // frame 0 sees the press, frame 1 starts the jump, frame 2 sees the release before its update
        Assert.Equal([ControllerState.Grounded, ControllerState.Jumping, ControllerState.Jumping, ControllerState.Rising], states.Take(4));
        Assert.Equal(ControllerState.Grounded, states[^1]);
        // Two jumping steps at speed 10 give about 0.4, and the rise afterwards adds 10²/60 ≈
        // 1.67, so roughly 2.1 is expected.
        Assert.InRange(tapApex, 1.2f, 2.8f);
    }

    [Fact]
    public void HoldingJumpsForTheJumpDurationThenRisesAndFalls_AndHoldingThroughTheLandingDoesNotJumpAgain()
    {
        var player = GroundedPlayer();
        // 120 frames are 2.4 s while the whole jump takes about one, which leaves more than a
        // second on the ground with Space still down.
        var (states, apex) = RunJump(player, holdFrames: int.MaxValue, frames: 120);

        int jumping = states.Count(s => s == ControllerState.Jumping);
        Assert.InRange(jumping, 10, 11); // 0.2 s of 0.02 s steps
        int firstRising = states.IndexOf(ControllerState.Rising);
        Assert.True(firstRising > 0 && states.Skip(firstRising).Contains(ControllerState.Falling));
        // The two parts are 2 and about 1.67, together near 3.67; the range leaves room for the
        // error of stepping in 0.02 s slices.
        Assert.InRange(apex, 3.3f, 4.2f); // 0.2 s at 10, then 10²/(2·30)
        int landed = states.LastIndexOf(ControllerState.Falling) + 1;
        Assert.All(states.Skip(landed), s => Assert.Equal(ControllerState.Grounded, s));

        // A new jump needs a fresh press, so the release must be seen in a frame before Space goes
        // down again. Of the two steps that follow the press, the first notices it and the second
        // starts the jump.
        _scene.Input.Release(Key.Space);
        _scene.Host.Step(2);
        _scene.Input.Hold(Key.Space);
        _scene.Host.Step(2);
        Assert.Equal(ControllerState.Jumping, player.CurrentControllerState);
    }

    /// <summary>
    /// With frames of 0.01 s only every second frame runs a physics step. Press and release are
    /// both over before the next one, so the controller has to remember the press until then, and
    /// the jump must end one physics step later because the key is already up.
    /// </summary>
    [Fact]
    public void APressAndReleaseBetweenTwoPhysicsStepsGiveOneShortJump()
    {
        using var scene = new CharacterScene(frameTime: 0.01f);
        var player = scene.SpawnPlayer(Vector3.Zero);
        scene.Settle(player);
        var counter = new SceneObject("Counter").AddComponent<PhysicsStepCounter>();
        // step until a frame without a physics step, so the press frame has one and the release frame none
        int before;
        // Leaves the loop after a frame in which the counter did not move, which makes the next
        // frame one with a physics step.
        do { before = counter.Steps; scene.Host.Step(); } while (counter.Steps != before);

        scene.Input.Hold(Key.Space);
        scene.Host.Step();
        scene.Input.Release(Key.Space);
        before = counter.Steps;
        scene.Host.Step();
        // Guards the setup: had a physics step run in the release frame, the test would no longer
        // cover a tap that falls between two steps.
        Assert.Equal(before, counter.Steps);
        Assert.Equal(ControllerState.Grounded, player.CurrentControllerState);

        scene.Host.Step(2); // one physics step: the jump starts
        Assert.Equal(ControllerState.Jumping, player.CurrentControllerState);
        scene.Host.Step(2); // the next physics step ends it
        Assert.Equal(ControllerState.Rising, player.CurrentControllerState);
        Assert.True(scene.Host.RunUntil(() => player.IsGrounded(), 3f));
    }

    /// <summary>
    /// Makes physics steps visible to the test, which otherwise can't tell which frames contained
    /// one.
    /// </summary>
    private sealed class PhysicsStepCounter : Behaviour
    {
        public int Steps;
        protected override void OnPhysicsStep() => Steps++;
    }

    /// <summary>
    /// The box is 0.6 thick around y = 2.9, so its underside is at 2.6. Losing the upward momentum
    /// there means going from Jumping straight to Falling, without a Rising frame, and staying far
    /// below the 3.3 or more of an unhindered held jump.
    /// </summary>
    [Fact]
    public void ALowCeilingTurnsTheJumpIntoAFallAndTakesAwayTheUpwardMomentum()
    {
        var player = GroundedPlayer();
        CharacterScene.Box("Ceiling", new Vector3(0f, 2.9f, 0f), new Vector3(6f, 0.6f, 6f), Layers.Wall);
        var (states, apex) = RunJump(player, holdFrames: int.MaxValue, frames: 40);

        int firstFalling = states.IndexOf(ControllerState.Falling);
        Assert.True(firstFalling > 0);
        Assert.Equal(ControllerState.Jumping, states[firstFalling - 1]);
        Assert.DoesNotContain(ControllerState.Rising, states.Take(firstFalling));
        Assert.True(apex < 0.75f, $"apex {apex}");
        Assert.Equal(ControllerState.Grounded, states[^1]);
    }

    /// <summary>
    /// The limit itself still counts as walkable: 80 degrees holds the character, 81 lets it slide.
    /// </summary>
    [Theory]
    [InlineData(81f, true)]
    [InlineData(80f, false)]
    public void GroundSteeperThanTheLimitSlidesTheCharacterDown(float degrees, bool slides)
    {
        var rotation = MathUtil.FromEulerDegrees(degrees, 0f, 0f);
        // High enough for the tilted 60-unit box to stay clear of y = 0: at 81 degrees its lower
        // end hangs about 30 below the centre, near y = 10.
        var centre = new Vector3(0f, 40f, 0f);
        CharacterScene.Box("Slope", centre, new Vector3(10f, 1f, 60f), Layers.BGGround, rotation);
        var normal = Vector3.Transform(Vector3.UnitY, rotation);
        var surface = centre + normal * 0.5f;
        // the bottom sphere (centre 0.85 above the feet) just clear of the slope
        var feet = surface + normal * 0.52f - Vector3.UnitY * 0.85f;
        var player = _scene.SpawnPlayer(feet);
        _scene.Host.Step(5);
        // Measured after five steps, so that the first contact with the slope isn't taken for
        // sliding.
        float startY = player.Avatar.Position.Y;
        _scene.Host.Step(50);

        if (slides)
        {
            Assert.Equal(ControllerState.Sliding, player.CurrentControllerState);
            // Sliding counts as grounded too, so IsGrounded alone does not tell the two states
            // apart.
            Assert.True(player.IsSliding() && player.IsGrounded());
            Assert.True(player.Avatar.Position.Y < startY - 0.5f, $"{startY} -> {player.Avatar.Position.Y}");
        }
        else
        {
            Assert.Equal(ControllerState.Grounded, player.CurrentControllerState);
            Assert.InRange(player.Avatar.Position.Y, startY - 0.1f, startY + 0.1f);
        }
    }

    /// <summary>
    /// Walking covers 0.2 units a step. Ten steps give 2.0, which is not more than 2, so a point
    /// follows at 2.2. Points at 0, 2.2, 4.4, 6.6 and 8.8 make five; the next would need 11, beyond
    /// the 10.4 walked in 52 steps.
    /// </summary>
    [Fact]
    public void WalkingRecordsAPathPointEachTimeTheCharacterIsMoreThanTwoUnitsFromTheNewest()
    {
        var player = GroundedPlayer();
        int raised = 0;
        KEventHandler.RegisterEvent(player.Avatar, OnEvent_PlayerPathPointUpdated, () => raised++);
        _scene.Input.Hold(Key.W);
        _scene.Host.Step(52); // a little over 10 units

        int n = player.PathPointCount;
        Assert.Equal(5, n);
        Assert.Equal(n, raised);
        Assert.Equal(0f, player.GetPathPoint(n - 1).Z, 3); // the first point is where walking began
        for (int i = 0; i < n - 1; i++)
        {
            float gap = player.GetPathPoint(i).Z - player.GetPathPoint(i + 1).Z; // newest first
            Assert.True(gap > 2f && gap <= 2.21f, $"gap {gap}");
        }
    }

    /// <summary>
    /// The comparison is strict, so exactly 2 is refused. No frame is stepped here, which leaves
    /// the two explicit calls as the only source of points and events.
    /// </summary>
    [Theory]
    [InlineData(2f, false)]
    [InlineData(2.01f, true)]
    public void APointTwoUnitsOrLessFromTheNewestIsNotRecorded(float distance, bool recorded)
    {
        var player = _scene.SpawnPlayer(Vector3.Zero);
        int raised = 0;
        KEventHandler.RegisterEvent(player.Avatar, OnEvent_PlayerPathPointUpdated, () => raised++);
        player.AddPathPoint(new Vector3(0f, 100f, 0f));
        player.AddPathPoint(new Vector3(distance, 100f, 0f));

        Assert.Equal(recorded ? 2 : 1, player.PathPointCount);
        Assert.Equal(player.PathPointCount, raised);
    }

    /// <summary>
    /// Points 3 units apart all pass the distance rule, so only the cap can drop any. Of 0 to 149
    /// the first 49 go, leaving 149 at index 0 and 49 at index 100.
    /// </summary>
    [Fact]
    public void ThePathKeepsAtMost101PointsDroppingTheOldest()
    {
        var player = _scene.SpawnPlayer(Vector3.Zero);
        for (int i = 0; i < 150; i++) player.AddPathPoint(new Vector3(i * 3f, 100f, 0f));

        Assert.Equal(101, player.PathPointCount);
        Assert.Equal(149 * 3f, player.GetPathPoint(0).X);
        Assert.Equal(49 * 3f, player.GetPathPoint(100).X);
        Assert.Throws<ArgumentOutOfRangeException>(() => player.GetPathPoint(101));
    }

    [Fact]
    public void LevelStartClearsThePathAndTheFollowerCountButKeepsMomentum()
    {
        var player = _scene.SpawnPlayer(new Vector3(0f, 5f, 0f));
        // Five steps of falling build up a momentum, so that keeping it can be told from resetting
        // it.
        _scene.Host.Step(5);
        player.AddPathPoint(new Vector3(50f, 0f, 0f));
        Assert.Equal(1, player.NextAIFollowIndex());
        Assert.Equal(2, player.NextAIFollowIndex());
        var momentum = player.GetMomentum();

        player.OnStartGameLevel();

        Assert.Equal(0, player.PathPointCount);
        // The follower index counts up from 1 with each call, so getting 1 again proves the reset.
        Assert.Equal(1, player.NextAIFollowIndex());
        Assert.Equal(momentum, player.GetMomentum());
        Assert.Equal(ControllerState.Falling, player.CurrentControllerState);
    }
}
