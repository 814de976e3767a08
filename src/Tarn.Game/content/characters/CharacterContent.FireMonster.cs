/*
 * Builds the fire monster's scene objects and the animator that moves them. BuildFireMonster gives
 * the root a collider, mover and layer, hangs a model of coloured primitives below it, adds a
 * particle flame and finishes with the controller component. FireMonsterAnimator supplies two
 * clips whose part names, "Body" and "Flames", match pivots made by the builder, so a pivot and
 * its clip part must be renamed together. The root carries physics and control, while the model
 * below it carries looks and animation.
 */
using Tarn.Engine.Animation;
using Tarn.Engine.Effects;

namespace Tarn;

// The fire monster: a glowing orange blob with a flame on top, big round eyes and a smile.
public static partial class CharacterContent
{
    private static readonly Color s_flameOrange = new(1f, 0.52f, 0.16f);
    private static readonly Color s_flameRed = new(0.98f, 0.32f, 0.14f);
    private static readonly Color s_flameYellow = new(1f, 0.86f, 0.3f);

    /// <summary>A fire monster: body with mover, the monster controller, the model and its looping flame.</summary>
    public static SceneObject BuildFireMonster(Transform? parent = null)
    {
        var root = NewRoot("EmAvatar_FireMonster", parent);
        root.Layer = Layers.Character;
        // Height 1.6 and thickness 1 become a capsule of radius 0.5 centred 0.8 up, so the root's
        // origin lies at the feet and the model's heights count from the ground.
        AddBody(root, 1.6f, 1f);

        var model = Pivot(ModelName, root.Transform, Vector3.Zero);
        model.AddComponent<Animator>().Controller = FireMonsterAnimator();
        var body = Pivot("Body", model.Transform, Vector3.Zero);
        Mesh("Blob", body.Transform, PrimitiveType.Sphere, Glow(s_flameOrange, 0.45f), new Vector3(0f, 0.7f, 0f), new Vector3(1.1f, 1.2f, 1f));
        Mesh("Core", body.Transform, PrimitiveType.Sphere, Glow(s_flameYellow, 0.5f), new Vector3(0f, 0.58f, 0.26f), new Vector3(0.7f, 0.72f, 0.5f));
        Eyes(body.Transform, 0.2f, 0.86f, 0.4f, 0.26f);
        Mesh("Smile", body.Transform, PrimitiveType.Box, new Color(0.45f, 0.15f, 0.08f), new Vector3(0f, 0.6f, 0.5f), new Vector3(0.24f, 0.04f, 0.04f));
        Mesh("FootL", body.Transform, PrimitiveType.Sphere, s_flameRed, new Vector3(-0.25f, 0.07f, 0.05f), new Vector3(0.3f, 0.15f, 0.35f));
        Mesh("FootR", body.Transform, PrimitiveType.Sphere, s_flameRed, new Vector3(0.25f, 0.07f, 0.05f), new Vector3(0.3f, 0.15f, 0.35f));

        // A child of Body, so the tips follow its sway and hop and add their own swing. The pivot
        // sits at 1.2 so that this swing turns them near their base, not about the feet.
        var tips = Pivot("Flames", body.Transform, new Vector3(0f, 1.2f, 0f));
        Mesh("TipCentre", tips.Transform, PrimitiveType.Cone, Glow(s_flameRed, 0.4f), new Vector3(0f, 0.25f, 0f), new Vector3(0.5f, 0.7f, 0.5f));
        Mesh("TipInner", tips.Transform, PrimitiveType.Cone, Glow(s_flameYellow, 0.5f), new Vector3(0f, 0.18f, 0.08f), new Vector3(0.28f, 0.4f, 0.28f));
        Mesh("TipLeft", tips.Transform, PrimitiveType.Cone, Glow(s_flameOrange, 0.4f), new Vector3(-0.25f, 0.1f, 0f), new Vector3(0.35f, 0.5f, 0.35f), new Vector3(0f, 0f, 20f));
        Mesh("TipRight", tips.Transform, PrimitiveType.Cone, Glow(s_flameOrange, 0.4f), new Vector3(0.25f, 0.1f, 0f), new Vector3(0.35f, 0.5f, 0.35f), new Vector3(0f, 0f, -20f));

        // Hangs from the model and not from Body, so the emitter keeps its place while the body
        // sways.
        var flame = new SceneObject(FlameName, model.Transform);
        flame.Transform.LocalPosition = new Vector3(0f, 1.3f, 0f);
        // The cone emits along the object's forward axis, so forward is pointed up to make the
        // flame rise.
        flame.Transform.Forward = Vector3.UnitY;
        var ps = flame.AddComponent<ParticleSystem>();
        ps.Shape = ParticleShape.Cone;
        ps.ShapeRadius = 0.3f;
        ps.ShapeAngle = 10f;
        ps.StartLifetime = new FloatRange(0.5f, 0.9f);
        ps.StartSpeed = new FloatRange(0.8f, 1.6f);
        ps.StartSize = new FloatRange(0.25f, 0.45f);
        ps.EmissionRate = 40f;
        // At 40 particles a second, each living at most 0.9 s, about 36 are alive at once, so this
        // cap does not cut the flame short.
        ps.MaxParticles = 100;
        ps.SimulationSpace = SimulationSpace.World;
        ps.SizeOverLifetime = Curve.Linear(1f, 0.2f);
        ps.ColorOverLifetime = new Gradient(
            new GradientKey(0f, new Color(1f, 0.9f, 0.4f, 0.9f)),
            new GradientKey(0.5f, new Color(1f, 0.5f, 0.15f, 0.7f)),
            new GradientKey(1f, new Color(0.6f, 0.2f, 0.05f, 0f)));

        root.AddComponent<EmAvatarMonsterController>();
        return root;
    }

    private static Material Glow(Color color, float strength) => Material.Glowing(color, color * strength);

    /// <summary>The bool "Moving" switches between a slow sway and a bouncy walk; nothing changes faster than twice a second.</summary>
    public static AnimatorController FireMonsterAnimator()
    {
        var c = new AnimatorController("FireMonster").AddBool("Moving");
        var idle = new AnimationClip("Idle", 2f)
            .Part("Body", AnimationClip.Swing(Vector3.UnitZ, 5f, 0.5f))
            .Part("Flames", AnimationClip.Swing(Vector3.UnitZ, 10f, 1f));
        // The hop is the absolute value of a sine: 0 at the start, 0.08 at 0.25 s and 0 again at
        // 0.5 s. One clip is thus one hop, and the loop closes without a jump.
        var walk = new AnimationClip("Walk", 0.5f)
            .Part("Body", t => PartPose.Move(new Vector3(0f, 0.08f * MathF.Abs(MathF.Sin(t * 2f * MathF.PI)), 0f)))
            .Part("Flames", AnimationClip.Swing(Vector3.UnitX, 12f, 2f));
        c.AddState("Idle", idle);
        c.AddState("Walk", walk);
        c.AddTransition("Idle", "Walk").WhenTrue("Moving");
        c.AddTransition("Walk", "Idle").WhenFalse("Moving").WithDuration(0.15f);
        return c;
    }
}
