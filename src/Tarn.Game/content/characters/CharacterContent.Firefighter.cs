/*
 * Builds the player's firefighter with his camera, and the animator that drives his limbs.
 * BuildFirefighter sets up the root's physics and input, then the model, then the camera, and only
 * then the player controller, which needs the transforms of both. BuildFirefighterModel makes the
 * pivots "LegL", "LegR", "ArmL", "ArmR", "Body" and "Head", and the clips in FirefighterAnimator
 * address them by those names, so the two methods must change together. The animator's parameters
 * choose between idling, walking, spraying and three one-shot actions.
 */
using Tarn.Engine.Animation;
using Tarn.Engine.Movement;

namespace Tarn;

// The firefighter: a round friendly figure in an orange coat with a yellow helmet.
public static partial class CharacterContent
{
    private static readonly Color s_coat = new(0.93f, 0.38f, 0.16f);
    private static readonly Color s_stripe = new(1f, 0.95f, 0.45f);
    private static readonly Color s_helmet = new(0.99f, 0.82f, 0.18f);
    private static readonly Color s_trousers = new(0.2f, 0.25f, 0.42f);
    private static readonly Color s_boots = new(0.16f, 0.16f, 0.18f);
    private static readonly Color s_skin = new(1f, 0.83f, 0.69f);
    private static readonly Color s_cheek = new(1f, 0.6f, 0.62f);

    /// <summary>
    /// The player's avatar: body with mover, ceiling detector, keyboard input and the player
    /// controller; the model (turned towards the velocity) with its animator; the throw start point;
    /// a camera following from above and behind.
    /// </summary>
    public static SceneObject BuildFirefighter(Transform? parent = null)
    {
        var root = NewRoot("EmAvatar_Player", parent);
        root.Layer = Layers.Player;
        // Gives a capsule 2 high with radius 0.5, centred 1 above the root's origin at the feet.
        AddBody(root, 2f, 1f);
        root.AddComponent<CeilingDetector>();
        root.AddComponent<EmPlayerKeyboardInput>();

        var model = Pivot(ModelName, root.Transform, Vector3.Zero);
        // Only the model is turned. The root keeps its heading, so the camera below the root does
        // not swing round when he changes direction.
        model.AddComponent<TurnTowardsVelocity>().Model = model.Transform;
        model.AddComponent<Animator>().Controller = FirefighterAnimator();
        BuildFirefighterModel(model.Transform);
        // Placed under the model so that it turns with him: a throw starts 0.7 in front, 0.35 to
        // the side and 1.3 up, whichever way he faces.
        Pivot(ThrowStartName, model.Transform, new Vector3(0.35f, 1.3f, 0.7f));

        var cameraObject = new SceneObject(CameraName, root.Transform);
        // higher than it is far behind, looking at a point just ahead: the floor around him shows on all sides
        var offset = new Vector3(0f, 11f, -7f);
        cameraObject.Transform.LocalPosition = offset;
        // The view direction is the target minus the offset, (0, -11, 8.5), which looks down at
        // about 52 degrees. Changing the offset alone still keeps the same point in view.
        cameraObject.Transform.LocalRotation = MathUtil.LookRotation(new Vector3(0f, 0f, 1.5f) - offset, Vector3.UnitY);
        var lead = cameraObject.AddComponent<CameraLead>();
        // Takes the same offset as the local position above, so the lead component works from the
        // place where the camera already stands.
        lead.BaseOffset = offset;
        lead.Model = model.Transform;
        var camera = cameraObject.AddComponent<Camera>();
        camera.IsMain = true;
        camera.FieldOfView = 50f;
        camera.FarClip = 300f;

        // Added after the model and camera exist because it is given both transforms. The item
        // setup follows last, since it takes the finished controller as an argument.
        var controller = root.AddComponent<EmAvatarPlayerController>();
        controller.MovementSetting.ModelTransform = model.Transform;
        controller.MovementSetting.CameraTransform = cameraObject.Transform;
        MapContent.AttachPlayerItems(root, model.Transform, controller);
        return root;
    }

    /// <summary>
    /// Pivots sit at the joints and meshes hang below them, so turning a pivot swings the whole
    /// limb. Legs hang from the model while arms and head hang from Body, so a bob or lean of the
    /// body carries the upper parts and leaves the feet where they are.
    /// </summary>
    private static void BuildFirefighterModel(Transform model)
    {
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            // Side -1 gives "L" at negative x and side 1 gives "R". The suffix completes the names
            // the clips use, such as "LegL".
            string n = side < 0f ? "L" : "R";
            // The hip is 0.75 up and the boot 0.66 below it, which puts the boot's centre 0.09
            // above the ground.
            var leg = Pivot("Leg" + n, model, new Vector3(side * 0.17f, 0.75f, 0f));
            Mesh("Leg" + n + "_Mesh", leg.Transform, PrimitiveType.Capsule, s_trousers, new Vector3(0f, -0.36f, 0f), new Vector3(0.26f, 0.33f, 0.26f));
            Mesh("Boot" + n, leg.Transform, PrimitiveType.Box, s_boots, new Vector3(0f, -0.66f, 0.05f), new Vector3(0.28f, 0.16f, 0.38f));
        }

        var body = Pivot("Body", model, new Vector3(0f, 0.75f, 0f));
        Mesh("Torso", body.Transform, PrimitiveType.Capsule, s_coat, new Vector3(0f, 0.42f, 0f), new Vector3(0.78f, 0.42f, 0.62f));
        Mesh("StripeLow", body.Transform, PrimitiveType.Cylinder, s_stripe, new Vector3(0f, 0.22f, 0f), new Vector3(0.8f, 0.03f, 0.64f));
        Mesh("StripeHigh", body.Transform, PrimitiveType.Cylinder, s_stripe, new Vector3(0f, 0.52f, 0f), new Vector3(0.8f, 0.03f, 0.64f));

        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            string n = side < 0f ? "L" : "R";
            // The shoulder is 0.7 above the body pivot, so 1.45 above the ground; the arm and
            // glove below it swing from there.
            var arm = Pivot("Arm" + n, body.Transform, new Vector3(side * 0.46f, 0.7f, 0f));
            Mesh("Arm" + n + "_Mesh", arm.Transform, PrimitiveType.Capsule, s_coat, new Vector3(0f, -0.28f, 0f), new Vector3(0.22f, 0.3f, 0.22f));
            Mesh("Glove" + n, arm.Transform, PrimitiveType.Sphere, s_boots, new Vector3(0f, -0.6f, 0f), new Vector3(0.2f));
        }

        var head = Pivot("Head", body.Transform, new Vector3(0f, 0.86f, 0f));
        Mesh("Face", head.Transform, PrimitiveType.Sphere, s_skin, new Vector3(0f, 0.2f, 0f), new Vector3(0.52f));
        Eyes(head.Transform, 0.1f, 0.23f, 0.21f, 0.09f);
        Mesh("CheekL", head.Transform, PrimitiveType.Sphere, s_cheek, new Vector3(-0.16f, 0.13f, 0.19f), new Vector3(0.08f, 0.05f, 0.04f));
        Mesh("CheekR", head.Transform, PrimitiveType.Sphere, s_cheek, new Vector3(0.16f, 0.13f, 0.19f), new Vector3(0.08f, 0.05f, 0.04f));
        Mesh("Smile", head.Transform, PrimitiveType.Box, new Color(0.55f, 0.25f, 0.2f), new Vector3(0f, 0.1f, 0.25f), new Vector3(0.12f, 0.025f, 0.02f));

        // A child of the head, so the helmet follows when the "Loud" clip tips the head.
        var helmet = Pivot("Helmet", head.Transform, new Vector3(0f, 0.3f, 0f));
        Mesh("Dome", helmet.Transform, PrimitiveType.Sphere, s_helmet, new Vector3(0f, 0.02f, 0f), new Vector3(0.6f, 0.4f, 0.62f));
        Mesh("Brim", helmet.Transform, PrimitiveType.Cylinder, s_helmet, new Vector3(0f, -0.06f, 0.03f), new Vector3(0.74f, 0.015f, 0.78f));
        Mesh("Badge", helmet.Transform, PrimitiveType.Box, Material.Glowing(new Color(0.9f, 0.2f, 0.15f), new Color(0.2f, 0.04f, 0.02f)),
            new Vector3(0f, 0.06f, 0.3f), new Vector3(0.12f, 0.12f, 0.03f));
    }

    /// <summary>
    /// "Moving" (float speed) walks, "UsingExtinguish" raises both arms to spray, and the triggers
    /// "Throw", "Loud" and "UseAxe" play one-shots as long as their actions (32, 32 and 38 frames at 30 fps).
    /// </summary>
    public static AnimatorController FirefighterAnimator()
    {
        var c = new AnimatorController("Firefighter")
            .AddFloat("Moving").AddBool("UsingExtinguish").AddTrigger("Throw").AddTrigger("Loud").AddTrigger("UseAxe");
        var x = Vector3.UnitX;

        // The body rises and sinks by 0.015 in one full sine over the 2 s clip, ending where it
        // began so the loop does not jump.
        var idle = new AnimationClip("Idle", 2f)
            .Part("Body", t => PartPose.Move(new Vector3(0f, 0.015f * MathF.Sin(t * MathF.PI), 0f)))
            .Part("ArmL", AnimationClip.Swing(Vector3.UnitZ, 3f, 0.5f))
            .Part("ArmR", AnimationClip.Swing(Vector3.UnitZ, 3f, 0.5f, 0.5f));
        // A swing rate of 1.25 over 0.8 s makes exactly one cycle. The 0.5 offset sets one leg
        // against the other and pairs each arm with the opposite leg. The body's absolute sine
        // peaks at 0.2 s and 0.6 s, a small lift for each of the two steps.
        var walk = new AnimationClip("Walk", 0.8f)
            .Part("LegL", AnimationClip.Swing(x, 30f, 1.25f))
            .Part("LegR", AnimationClip.Swing(x, 30f, 1.25f, 0.5f))
            .Part("ArmL", AnimationClip.Swing(x, 25f, 1.25f, 0.5f))
            .Part("ArmR", AnimationClip.Swing(x, 25f, 1.25f))
            .Part("Body", t => PartPose.Move(new Vector3(0f, 0.04f * MathF.Abs(MathF.Sin(t * 1.25f * MathF.Tau)), 0f)));
        // The arms are up after 0.2 s, inside the 0.25 s clip. The state is added without looping,
        // so the raise is not replayed while he goes on spraying.
        var spray = new AnimationClip("Spray", 0.25f)
            .Part("ArmL", AnimationClip.Raise(x, -75f, 0.2f))
            .Part("ArmR", AnimationClip.Raise(x, -75f, 0.2f));
        // 32 frames last about 1.07 s, so the 1 s pulse is over before the clip ends and the arm
        // is back at rest for the change to Idle. The axe clip keeps the same margin: 1.2 s within
        // about 1.27 s.
        var throwing = new AnimationClip("Throw", KUtil.FrameToTime(32))
            .Part("ArmR", AnimationClip.Pulse(x, -140f, 1f))
            .Part("Body", AnimationClip.Pulse(Vector3.UnitY, 15f, 1f));
        var loud = new AnimationClip("Loud", KUtil.FrameToTime(32))
            .Part("ArmR", AnimationClip.Pulse(x, -110f, 1f))
            .Part("Head", AnimationClip.Pulse(x, -10f, 1f));
        var axe = new AnimationClip("UseAxe", KUtil.FrameToTime(38))
            .Part("ArmL", AnimationClip.Pulse(x, -150f, 1.2f))
            .Part("ArmR", AnimationClip.Pulse(x, -150f, 1.2f))
            .Part("Body", AnimationClip.Pulse(x, 12f, 1.2f));

        c.AddState("Idle", idle);
        c.AddState("Walk", walk);
        c.AddState("Spray", spray, loop: false);
        c.AddState("Throw", throwing, loop: false);
        c.AddState("Loud", loud, loop: false);
        c.AddState("UseAxe", axe, loop: false);

        // State and trigger share one name, so a single string serves for both. The any-state
        // transition lets an action break into walking or spraying, and exit time 1 lets the clip
        // play to its end before returning to Idle. Walking on afterwards goes through Idle again.
        foreach (var oneShot in (string[])["Throw", "Loud", "UseAxe"])
        {
            c.AddAnyStateTransition(oneShot).WhenTriggered(oneShot).WithDuration(0.05f);
            c.AddTransition(oneShot, "Idle").WithExitTime(1f).WithDuration(0.1f);
        }
        // Spray can begin from Idle or Walk but hands back only to Idle. If he is still moving
        // when the spraying stops, the "Moving" test below then takes him on to Walk.
        c.AddTransition("Idle", "Spray").WhenTrue("UsingExtinguish");
        c.AddTransition("Walk", "Spray").WhenTrue("UsingExtinguish");
        c.AddTransition("Spray", "Idle").WhenFalse("UsingExtinguish");
        // One threshold serves both directions: a speed of 0.3 starts the walk, and 0.05 ends it
        // with a 0.15 s blend.
        c.AddTransition("Idle", "Walk").WhenGreater("Moving", 0.1f);
        c.AddTransition("Walk", "Idle").WhenLess("Moving", 0.1f).WithDuration(0.15f);
        return c;
    }
}
