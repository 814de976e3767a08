/*
 * Assembles a rescuable dinosaur in code from primitive meshes and gives it two looping motions.
 * BuildDinosaur makes the root, hangs the animated model and the escape effect beneath it as
 * siblings, and hands both to the AI controller. BuildDinosaurModel makes a tree of named pivots
 * with meshes under them, and DinosaurAnimator addresses those pivots by the same names. A pivot
 * renamed in one method must therefore be renamed in the other.
 */
using Tarn.Engine.Animation;
using Tarn.Engine.Effects;

namespace Tarn;

// The dinosaur: a round lime-green baby dinosaur with a yellow belly and orange spikes.
public static partial class CharacterContent
{
    private static readonly Color s_dinoSkin = new(0.48f, 0.86f, 0.36f);
    private static readonly Color s_dinoBelly = new(1f, 0.93f, 0.6f);
    private static readonly Color s_dinoSpike = new(1f, 0.6f, 0.22f);

    /// <summary>A dinosaur waiting to be rescued: body with mover, the AI controller, the model and its escape effect.</summary>
    public static SceneObject BuildDinosaur(Transform? parent = null)
    {
        var root = NewRoot("EmAvatar_Dinosaur", parent);
        root.Layer = Layers.Character;
        AddBody(root, 1.4f, 1f);

        var model = Pivot(ModelName, root.Transform, Vector3.Zero);
        // The animator sits on the model, above the pivots its clips name. DinosaurAnimator
        // returns a new controller on each call, so no two dinosaurs share one.
        model.AddComponent<Animator>().Controller = DinosaurAnimator();
        BuildDinosaurModel(model.Transform);

        var effect = Pivot(EscapeEffectName, root.Transform, new Vector3(0f, 0.7f, 0f));
        Burst("Stars", effect.Transform, 30, new Color(1f, 0.92f, 0.3f, 1f), new Color(1f, 0.8f, 0.2f, 0f),
            new FloatRange(2f, 4f), new FloatRange(0.15f, 0.3f), -0.1f);
        Burst("Puff", effect.Transform, 16, new Color(1f, 1f, 1f, 0.9f), new Color(0.9f, 0.95f, 1f, 0f),
            new FloatRange(0.8f, 1.6f), new FloatRange(0.5f, 0.8f), 0f);

        var ai = root.AddComponent<EmAvatarAIController>();
        // Bodies holds the model alone. The effect is its sibling, so it lies outside that
        // subtree; parenting it to the model would change that.
        ai.AISetting.Bodies = [model];
        ai.AISetting.EscapeEffect = effect;
        return root;
    }

    private static void BuildDinosaurModel(Transform model)
    {
        // Positive z is the front. The legs hang from the model and not from Body, so the walk's
        // bob lifts the trunk without lifting the feet.
        foreach (var (name, x, z) in (ReadOnlySpan<(string, float, float)>)[("LegFL", -0.3f, 0.25f), ("LegFR", 0.3f, 0.25f), ("LegBL", -0.3f, -0.25f), ("LegBR", 0.3f, -0.25f)])
        {
            // The pivot is at hip height and the meshes hang below it, so a swing turns the leg
            // from its top. The foot's centre rests at 0.35 - 0.32 = 0.03 above the model's
            // origin.
            var leg = Pivot(name, model, new Vector3(x, 0.35f, z));
            Mesh(name + "_Mesh", leg.Transform, PrimitiveType.Cylinder, s_dinoSkin, new Vector3(0f, -0.17f, 0f), new Vector3(0.26f, 0.17f, 0.26f));
            Mesh(name + "_Foot", leg.Transform, PrimitiveType.Sphere, s_dinoBelly, new Vector3(0f, -0.32f, 0.05f), new Vector3(0.28f, 0.1f, 0.32f));
        }

        var body = Pivot("Body", model, Vector3.Zero);
        Mesh("Trunk", body.Transform, PrimitiveType.Sphere, s_dinoSkin, new Vector3(0f, 0.62f, 0f), new Vector3(1f, 0.9f, 1.15f));
        Mesh("Belly", body.Transform, PrimitiveType.Sphere, s_dinoBelly, new Vector3(0f, 0.55f, 0.28f), new Vector3(0.7f, 0.65f, 0.6f));
        Mesh("Spike1", body.Transform, PrimitiveType.Cone, s_dinoSpike, new Vector3(0f, 1.1f, 0.1f), new Vector3(0.2f, 0.24f, 0.2f));
        // Going back along the trunk the spikes sit lower (1.1, 1.03, 0.88) and lean further back
        // (0, -20, -45 degrees), following its curve.
        Mesh("Spike2", body.Transform, PrimitiveType.Cone, s_dinoSpike, new Vector3(0f, 1.03f, -0.22f), new Vector3(0.2f, 0.24f, 0.2f), new Vector3(-20f, 0f, 0f));
        Mesh("Spike3", body.Transform, PrimitiveType.Cone, s_dinoSpike, new Vector3(0f, 0.88f, -0.46f), new Vector3(0.18f, 0.22f, 0.18f), new Vector3(-45f, 0f, 0f));
        Mesh("HandL", body.Transform, PrimitiveType.Sphere, s_dinoSkin, new Vector3(-0.42f, 0.66f, 0.32f), new Vector3(0.18f));
        Mesh("HandR", body.Transform, PrimitiveType.Sphere, s_dinoSkin, new Vector3(0.42f, 0.66f, 0.32f), new Vector3(0.18f));

        var tail = Pivot("Tail", body.Transform, new Vector3(0f, 0.5f, -0.5f));
        // Turning by -100 degrees about X points the cone's upright axis backwards and about 10
        // degrees below level. The offset behind the pivot lets the tail wag from its root.
        Mesh("Tail_Mesh", tail.Transform, PrimitiveType.Cone, s_dinoSkin, new Vector3(0f, -0.05f, -0.3f), new Vector3(0.42f, 0.7f, 0.42f), new Vector3(-100f, 0f, 0f));

        // Being a child of Body, the head rides along with the bob while its own swing turns
        // skull, snout, eyes and cheeks together.
        var head = Pivot("Head", body.Transform, new Vector3(0f, 1f, 0.42f));
        Mesh("Skull", head.Transform, PrimitiveType.Sphere, s_dinoSkin, new Vector3(0f, 0.12f, 0.1f), new Vector3(0.72f, 0.66f, 0.7f));
        Mesh("Snout", head.Transform, PrimitiveType.Sphere, s_dinoSkin, new Vector3(0f, 0.02f, 0.38f), new Vector3(0.5f, 0.36f, 0.4f));
        Eyes(head.Transform, 0.17f, 0.24f, 0.36f, 0.2f);
        Mesh("CheekL", head.Transform, PrimitiveType.Sphere, s_cheek, new Vector3(-0.27f, 0.05f, 0.33f), new Vector3(0.12f, 0.07f, 0.05f));
        Mesh("CheekR", head.Transform, PrimitiveType.Sphere, s_cheek, new Vector3(0.27f, 0.05f, 0.33f), new Vector3(0.12f, 0.07f, 0.05f));
    }

    /// <summary>The bool "Moving" switches between a calm idle and a trotting walk.</summary>
    public static AnimatorController DinosaurAnimator()
    {
        var c = new AnimatorController("Dinosaur").AddBool("Moving");
        var x = Vector3.UnitX;
        // Each swing fits the clip length a whole number of times, so the loop has no jump: 4 ×
        // 0.5 = 2 for the tail, 4 × 0.25 = 1 for the head. Keep this when changing either number.
        var idle = new AnimationClip("Idle", 4f)
            .Part("Tail", AnimationClip.Swing(Vector3.UnitY, 15f, 0.5f))
            .Part("Head", AnimationClip.Swing(Vector3.UnitZ, 4f, 0.25f));
        // Diagonal legs move as pairs, the second pair offset by 0.5, half a cycle. The body's
        // absolute sine never dips below rest and gives two hops per loop: 0 at t = 0, 0.25 and
        // 0.5, and the full 0.05 at 0.125 and 0.375, one for each pair's step.
        var walk = new AnimationClip("Walk", 0.5f)
            .Part("LegFL", AnimationClip.Swing(x, 25f, 2f))
            .Part("LegBR", AnimationClip.Swing(x, 25f, 2f))
            .Part("LegFR", AnimationClip.Swing(x, 25f, 2f, 0.5f))
            .Part("LegBL", AnimationClip.Swing(x, 25f, 2f, 0.5f))
            .Part("Tail", AnimationClip.Swing(Vector3.UnitY, 20f, 2f))
            .Part("Body", t => PartPose.Move(new Vector3(0f, 0.05f * MathF.Abs(MathF.Sin(t * 2f * MathF.Tau)), 0f)));
        c.AddState("Idle", idle);
        c.AddState("Walk", walk);
        c.AddTransition("Idle", "Walk").WhenTrue("Moving");
        c.AddTransition("Walk", "Idle").WhenFalse("Moving").WithDuration(0.15f);
        return c;
    }
}
