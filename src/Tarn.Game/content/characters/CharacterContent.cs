using Tarn.Engine.Assets;
using Tarn.Engine.Effects;
using Tarn.Engine.Movement;
using Tarn.Engine.Physics;

namespace Tarn;

/// <summary>
/// The character templates: the firefighter, the dinosaur and the fire monster, built from
/// primitives. Each builder makes a template root, or builds under a given parent (a level
/// template or the root template).
/// </summary>
public static partial class CharacterContent
{
    public const string FirefighterPath = "03. Characters/EmAvatar_Player";
    public const string DinosaurPath = "03. Characters/EmAvatar_Dinosaur";
    public const string FireMonsterPath = "03. Characters/EmAvatar_FireMonster";

    /// <summary>Child names the controllers and the items half look for.</summary>
    public const string ModelName = "Model";
    public const string CameraName = "Camera";
    public const string ThrowStartName = "ThrowStartPosition";
    public const string EscapeEffectName = "EscapeEffect";
    public const string FlameName = "Flame";

    public static void Register(ResourceStore store)
    {
        store.Register(FirefighterPath, () => BuildFirefighter());
        store.Register(DinosaurPath, () => BuildDinosaur());
        store.Register(FireMonsterPath, () => BuildFireMonster());
    }

    // ---- shared pieces ----

    private static SceneObject NewRoot(string name, Transform? parent) =>
        parent is null ? SceneObject.CreateTemplate(name) : new SceneObject(name, parent);

    /// <summary>An avatar body: capsule collider as the main collider, the mover matching it, the avatar.</summary>
    private static EmAvatar AddBody(SceneObject root, float height, float thickness)
    {
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Direction = 1;
        capsule.Radius = thickness * 0.5f;
        capsule.Height = height;
        capsule.Center = new Vector3(0f, height * 0.5f, 0f);
        var mover = root.AddComponent<CharacterMover>();
        mover.ColliderHeight = height;
        mover.ColliderThickness = thickness;
        var avatar = root.AddComponent<EmAvatar>();
        avatar.MainCollider = capsule;
        return avatar;
    }

    /// <summary>An empty object the animator turns; the meshes hang below it.</summary>
    private static SceneObject Pivot(string name, Transform parent, Vector3 position)
    {
        var so = new SceneObject(name, parent);
        so.Transform.LocalPosition = position;
        return so;
    }

    private static SceneObject Mesh(string name, Transform parent, PrimitiveType type, Material material,
        Vector3 position, Vector3 scale, Vector3? eulerDegrees = null)
    {
        var so = new SceneObject(name, parent);
        var r = so.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Get(type);
        r.Material = material;
        so.Transform.LocalPosition = position;
        so.Transform.LocalScale = scale;
        if (eulerDegrees is { } e) so.Transform.LocalRotation = MathUtil.FromEulerDegrees(e);
        return so;
    }

    private static SceneObject Mesh(string name, Transform parent, PrimitiveType type, Color color,
        Vector3 position, Vector3 scale, Vector3? eulerDegrees = null) =>
        Mesh(name, parent, type, Material.Opaque(color), position, scale, eulerDegrees);

    /// <summary>Round friendly eyes: white with a dark pupil looking forward.</summary>
    private static void Eyes(Transform parent, float x, float y, float z, float size)
    {
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            string n = side < 0f ? "L" : "R";
            Mesh("Eye" + n, parent, PrimitiveType.Sphere, Color.White, new Vector3(side * x, y, z), new Vector3(size));
            Mesh("Pupil" + n, parent, PrimitiveType.Sphere, new Color(0.1f, 0.1f, 0.12f),
                new Vector3(side * x, y + size * 0.05f, z + size * 0.38f), new Vector3(size * 0.5f));
        }
    }

    /// <summary>A one-shot burst that plays when asked (an escape effect's child).</summary>
    private static ParticleSystem Burst(string name, Transform parent, int count, Color from, Color to,
        FloatRange speed, FloatRange size, float gravity)
    {
        var so = new SceneObject(name, parent);
        so.Transform.Forward = Vector3.UnitY;
        var ps = so.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Looping = false;
        ps.Duration = 1.5f;
        ps.EmissionRate = 0f;
        ps.Bursts = [new ParticleBurst(0f, count)];
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.5f;
        ps.StartLifetime = new FloatRange(0.8f, 1.4f);
        ps.StartSpeed = speed;
        ps.StartSize = size;
        ps.GravityModifier = gravity;
        ps.SimulationSpace = SimulationSpace.World;
        ps.SizeOverLifetime = Curve.Linear(1f, 0.3f);
        ps.ColorOverLifetime = new Gradient(new GradientKey(0f, from), new GradientKey(1f, to));
        ps.MaxParticles = count;
        return ps;
    }
}
