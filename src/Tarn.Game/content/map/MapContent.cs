/*
 * Offers two ways to make the same objects. Register binds asset paths to builder lambdas for
 * loading by name, while InstallPlacers fills a LevelPlacers with delegates that build straight
 * under a level's parent. A typical placer calls a Build method with the level's data, passes the
 * result to At for its position and yaw, then writes the name or key that only the level knows.
 * The helpers at the end give the builders their roots, meshes, trigger spheres and particle
 * systems.
 */
using Tarn.Engine.Assets;
using Tarn.Engine.Effects;
using Tarn.Engine.Physics;

namespace Tarn;

/// <summary>
/// The map's templates built from primitives: map objects, items, the thrown extinguisher and its
/// burst, the door effects, the player's held items and spray, and the game's HUD widgets; and the
/// level placers that put them into the level templates.
/// </summary>
public static partial class MapContent
{
    public const string Folder = "04. Map/";
    public const string FirePath = Folder + "MapObject_Fire";
    public const string SparkPath = Folder + "MapObject_Spark";
    public const string GasFogPath = Folder + "MapObject_GasFog";
    public const string DoorPath = Folder + "MapObject_Door";
    public const string LockedDoorPath = Folder + "MapObject_DoorLocked";
    public const string SignPath = Folder + "MapObject_Sign";
    public const string ShelterPath = Folder + "MapObject_Shelter";
    public const string TriggerPath = Folder + "MapTrigger_Tutorial";
    public const string ProjectilePath = Folder + "EmMapProjectile_ThrowExtinguisher";
    public const string ExplosionPath = Folder + "Effect_ThrowExplosion";
    public const string DoorBreakEffectPath = Folder + "Effect_DoorBreak";
    public const string DoorOpenEffectPath = Folder + "Effect_DoorOpen";

    /// <summary>
    /// The HUD paths alias constants of the classes that use the widgets, so the registered path
    /// and the one those classes name cannot drift apart.
    /// </summary>
    public const string PlayerHudPath = EmAvatarPlayerController.HudTemplate;
    public const string DoorHudPath = EmMapObject.DoorHudTemplate;
    public const string SparkHudPath = EmMapObject.SparkHudTemplate;
    public const string DinosaurHudPath = EmAvatarAIController.HudTemplate;
    public const string IndicatorHudPath = EmMapObject.ExitHudTemplate;
    public const string SignHudPath = MapSignLabel.HudTemplate;

    public const string ShelterName = "Shelter";
    public const string ShelterText = "모이는 곳";

    /// <summary>
    /// The enum member's name becomes part of the path, so GasMask gives "04. Map/Item_GasMask" and
    /// renaming a member changes its asset path.
    /// </summary>
    public static string ItemPath(eItemType type) => Folder + "Item_" + type;

    /// <summary>Registers every template under its asset path; each is built on first load.</summary>
    public static void Register(ResourceStore store)
    {
        store.Register(FirePath, () => BuildFire());
        store.Register(SparkPath, () => BuildSpark());
        // Templates get stand-alone defaults, here one cell at the origin of size 2; PlaceGasFog
        // passes the level's own cells and cell size instead.
        store.Register(GasFogPath, () => BuildGasFog([Vector3.Zero], 2f));
        store.Register(DoorPath, () => BuildDoor(false, 2f));
        store.Register(LockedDoorPath, () => BuildDoor(true, 2f));
        store.Register(SignPath, () => BuildSign(ShelterText));
        store.Register(ShelterPath, () => BuildShelter(new Vector2(4f, 4f)));
        store.Register(TriggerPath, () => BuildTrigger("", [Vector3.Zero], 2f));
        // Relies on the item types running from 0 without gaps, with Max as their count.
        for (int i = 0; i < (int)eItemType.Max; i++)
        {
            // A copy per pass is needed because the lambda runs later: capturing i itself would
            // make every path build the type numbered Max.
            var type = (eItemType)i;
            store.Register(ItemPath(type), () => BuildItem(type));
        }
        // Reads the same property that AttachPlayerItems hands to the player as the throw
        // template.
        store.Register(ProjectilePath, () => ProjectileTemplate);
        store.Register(ExplosionPath, () => ExplosionTemplate);
        store.Register(DoorBreakEffectPath, () => DoorBreakEffectTemplate);
        store.Register(DoorOpenEffectPath, () => DoorOpenEffectTemplate);
        RegisterHud(store);
        RegisterRewards(store);
    }

    /// <summary>
    /// Sets the level placers for everything the map owns; the dinosaur and monster placers only
    /// when the characters' content has not set its own.
    /// </summary>
    public static void InstallPlacers(LevelPlacers? placers = null)
    {
        // Without an argument this changes the shared LevelPlacers.Game, so call it before a level
        // is built from those placers.
        var p = placers ?? LevelPlacers.Game;
        p.Item = PlaceItem;
        p.Fire = (_, f, parent) => At(BuildFire(parent), f.Position);
        p.Spark = (_, s, parent) => At(BuildSpark(parent), s.OutletPosition, s.RotationY);
        p.Door = PlaceDoor;
        p.GasFog = PlaceGasFog;
        p.Sign = (_, s, parent) => At(BuildSign(s.Text, parent), s.Position);
        p.Trigger = PlaceTrigger;
        p.Shelter = PlaceShelter;
        // A placer set before this call stays, whereas the assignments above replace whatever was
        // there.
        p.Dinosaur ??= PlaceDinosaur;
        p.Monster ??= (_, m, parent) => At(CharacterContent.BuildFireMonster(parent), m.Position);
    }

    // ---- placers ----

    private static SceneObject PlaceItem(LevelData level, LevelItem it, Transform parent)
    {
        var so = At(BuildItem(it.ItemType, parent), it.Position);
        // The tutorial's item gets one fixed name that other code can refer to; the rest are told
        // apart by type and key, as in Item_GasMask_3.
        so.Name = it.ForInitTutorial ? LevelItem.InitTutorialObjectName : $"Item_{it.ItemType}_{it.Key}";
        // BuildItem must put EmMapItem on the root object itself, otherwise the key assignment
        // below fails on null.
        var item = so.GetComponent<EmMapItem>()!;
        item.NetData.Key = it.Key;
        item.NetData.ItemType = it.ItemType;
        return so;
    }

    // the door turns about its hinge at the left end of its run
    private static SceneObject PlaceDoor(LevelData level, LevelDoor d, Transform parent)
    {
        var so = BuildDoor(d.Locked, d.Width, parent);
        var rotation = MathUtil.FromEulerDegrees(0f, d.RotationY, 0f);
        so.Transform.LocalRotation = rotation;
        // The level gives the middle of the doorway but the object's origin is the hinge, so half
        // the width is taken off along the turned x axis. For width 2 at x = 10, the hinge lands
        // at x = 9 with no rotation and at x = 11 with 180 degrees.
        so.Transform.LocalPosition = d.Position - Vector3.Transform(new Vector3(d.Width / 2f, 0f, 0f), rotation);
        return so;
    }

    private static SceneObject PlaceGasFog(LevelData level, LevelGasFog g, Transform parent)
    {
        var offsets = new Vector3[g.Cells.Count];
        // Offsets are relative to the fog's position because At then moves the root there; a cell
        // at x = 6 in a fog at x = 5 becomes 1, and root plus offset gives 6 again.
        for (int i = 0; i < offsets.Length; i++) offsets[i] = level.WorldPosition(g.Cells[i]) - g.Position;
        return At(BuildGasFog(offsets, level.Settings.CellSize, parent), g.Position);
    }

    private static SceneObject PlaceTrigger(LevelData level, LevelTrigger t, Transform parent)
    {
        // As with the fog, cells become offsets from the trigger's own position, so both must use
        // the same t.Position.
        var offsets = new Vector3[t.Cells.Count];
        for (int i = 0; i < offsets.Length; i++) offsets[i] = level.WorldPosition(t.Cells[i]) - t.Position;
        var so = At(BuildTrigger(t.PopupName, offsets, level.Settings.CellSize, parent), t.Position);
        so.Name = "MapTrigger_" + t.Symbol;
        return so;
    }

    /// <summary>
    /// Unlike the other placers, this one fills an exit object that already exists and returns
    /// nothing. The effect manager goes beside the exit, under its parent; the lookup by name
    /// prevents a second one, and an exit without a parent gets none.
    /// </summary>
    private static void PlaceShelter(LevelData level, SceneObject exit)
    {
        BuildShelter(level.Exit.Size, exit.Transform);
        // the level's effect pools and clock live with the level
        if (exit.Transform.Parent is { } root && root.Find("EmEffectManager") is null)
            new SceneObject("EmEffectManager", root).AddComponent<EmEffectManager>();
    }

    private static SceneObject PlaceDinosaur(LevelData level, LevelDinosaur d, Transform parent)
    {
        var so = At(CharacterContent.BuildDinosaur(parent), d.Position);
        so.Name = "EmAvatar_Dinosaur_" + d.Key;
        // The key is written here because the character builder receives only the parent; EmAvatar
        // must sit on the root.
        so.GetComponent<EmAvatar>()!.Key = d.Key;
        return so;
    }

    private static SceneObject At(SceneObject so, Vector3 localPosition, float yawDegrees = 0f)
    {
        so.Transform.LocalPosition = localPosition;
        // A yaw of zero leaves the rotation the builder chose, while any other value replaces it
        // instead of adding to it.
        if (yawDegrees != 0f) so.Transform.LocalRotation = MathUtil.FromEulerDegrees(0f, yawDegrees, 0f);
        return so;
    }

    // ---- shared pieces ----

    private static SceneObject NewRoot(string name, Transform? parent, int layer = Layers.MapObject)
    {
        // No parent means a template for the store or a cached property; with a parent the object
        // is built directly in the level.
        var so = parent is null ? SceneObject.CreateTemplate(name) : new SceneObject(name, parent);
        // Set before any parts are added, because Mesh copies its parent's layer once, at
        // creation.
        so.Layer = layer;
        return so;
    }

    private static SceneObject Mesh(string name, Transform parent, PrimitiveType type, Material material,
        Vector3 position, Vector3 scale, Vector3? eulerDegrees = null)
    {
        var so = new SceneObject(name, parent) { Layer = parent.SceneObject.Layer };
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

    private static SphereCollider TriggerSphere(SceneObject so, Vector3 center, float radius)
    {
        var c = so.AddComponent<SphereCollider>();
        c.Center = center;
        c.Radius = radius;
        c.IsTrigger = true;
        return c;
    }

    /// <summary>A particle emitter child; <paramref name="up"/> points its +z (the emission direction) upwards.</summary>
    private static ParticleSystem Emitter(string name, Transform parent, Vector3 position, bool up = true)
    {
        var so = new SceneObject(name, parent) { Layer = Layers.Effect };
        so.Transform.LocalPosition = position;
        // Done before the caller sees the system, so a builder wanting another direction passes
        // up: false or sets Forward afterwards.
        if (up) so.Transform.Forward = Vector3.UnitY;
        var ps = so.AddComponent<ParticleSystem>();
        // a big level holds many fires and fog swirls; only those the camera can see need simulating
        ps.CullingMode = ParticleCullingMode.PauseWhenInvisible;
        return ps;
    }

    /// <summary>A one-shot burst played once when its effect starts.</summary>
    private static ParticleSystem Burst(string name, Transform parent, int count, Color from, Color to,
        FloatRange speed, FloatRange size, FloatRange lifetime, float gravity, ParticleShape shape = ParticleShape.Sphere)
    {
        var ps = Emitter(name, parent, Vector3.Zero);
        ps.Looping = false;
        // All particles are born at time zero, so the longest lifetime covers the whole burst:
        // steam with 1.4 to 2.2 seconds lasts 2.2, inside its DestroyAfter of 3.
        ps.Duration = lifetime.Max;
        // No steady emission; the single burst at time zero is the only source.
        ps.EmissionRate = 0f;
        ps.Bursts = [new ParticleBurst(0f, count)];
        ps.Shape = shape;
        ps.ShapeRadius = 0.4f;
        ps.ShapeAngle = 60f;
        ps.StartLifetime = lifetime;
        ps.StartSpeed = speed;
        ps.StartSize = size;
        ps.GravityModifier = gravity;
        ps.SimulationSpace = SimulationSpace.World;
        // Shape angle, size curve and the like are defaults that a caller may override on the
        // returned system, as the steam does to grow instead of shrink.
        ps.SizeOverLifetime = Curve.Linear(1f, 0.4f);
        ps.ColorOverLifetime = Gradient.Between(from, to);
        // The cap equals the burst, so a caller adding further bursts must raise it too.
        ps.MaxParticles = count;
        return ps;
    }
}
