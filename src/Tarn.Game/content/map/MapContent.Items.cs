/*
 * Assembles the items from primitive meshes in code, with no model assets loaded here.
 * BuildItemModel is the shared core: BuildItem hangs its result under a turning pickup,
 * BuildProjectile under a spinning throwable, and AttachPlayerItems on the firefighter's hand or
 * head. The two template properties build on first read and then return the cached object, so a
 * change made to a template is seen by later readers. Reading ProjectileTemplate first also builds
 * ExplosionTemplate, because the projectile keeps a reference to it.
 */
using Tarn.Engine.Effects;

namespace Tarn;

// The six items as friendly pickups and as the models the firefighter holds, and the thrown
// extinguisher with its landing burst.
public static partial class MapContent
{
    private static readonly Color s_red = UiStyle.Hex(0xE8433A);
    private static readonly Color s_black = UiStyle.Hex(0x2E2A2A);
    private static readonly Color s_kBlue = UiStyle.Hex(0x3DA5FF);
    private static readonly Color s_mask = UiStyle.Hex(0x6C7A89);
    private static readonly Color s_handle = UiStyle.Hex(0x8A5A2B);

    /// <summary>
    /// Null until ProjectileTemplate is first read; building that late also means the static
    /// colours it needs are already set.
    /// </summary>
    private static SceneObject? s_projectile;
    private static SceneObject? s_explosion;

    /// <summary>The thrown extinguisher the player's controller creates; one template per process.</summary>
    public static SceneObject ProjectileTemplate => s_projectile ??= BuildProjectile();

    /// <summary>Foam and droplets where a thrown extinguisher lands.</summary>
    public static SceneObject ExplosionTemplate => s_explosion ??= BuildExplosion();

    /// <summary>A pickup: a trigger sphere, the item's model turning and bobbing, a soft glowing ring under it.</summary>
    public static SceneObject BuildItem(eItemType type, Transform? parent = null)
    {
        var root = NewRoot("Item_" + type, parent);
        var item = root.AddComponent<EmMapItem>();
        // The type is stored on the component as well as shaping the model, so both must come from
        // the same argument or the pickup would look like one item and report another.
        item.NetData.ItemType = type;
        // Centre height and radius are both 0.6, so the sphere rests on the floor and reaches up
        // to 1.2.
        TriggerSphere(root, new Vector3(0f, 0.6f, 0f), 0.6f);
        // The ring hangs from the root, not from Spin, so it stays flat on the floor while the
        // model above it moves.
        Mesh("Ring", root.Transform, PrimitiveType.Cylinder, Material.Glowing(UiStyle.Gold, UiStyle.Hex(0x604000)),
            new Vector3(0f, 0.02f, 0f), new Vector3(1f, 0.02f, 1f));
        // A node of its own carries the motion, which leaves the root and its trigger sphere
        // still. The layer is copied by hand here, as it is for the other nodes made in this
        // class.
        var spin = new SceneObject("Spin", root.Transform) { Layer = root.Layer };
        spin.Transform.LocalPosition = new Vector3(0f, 0.35f, 0f);
        spin.AddComponent<SlowSpin>().Speed = 60f;
        spin.AddComponent<GentleBob>();
        BuildItemModel(type, spin.Transform, 1f);
        return root;
    }

    /// <summary>The model of one item type at <paramref name="scale"/>, standing on its parent's origin.</summary>
    public static SceneObject BuildItemModel(eItemType type, Transform parent, float scale)
    {
        // The parent must not be null, since its layer is read here. A type without a case below,
        // such as Max, yields an empty node rather than an error.
        var m = new SceneObject("Model_" + type, parent) { Layer = parent.SceneObject.Layer };
        // The scale sits on the model node, so the part positions below stay in unscaled units:
        // the valve at height 0.82 ends up at about 0.45 when held at scale 0.55.
        m.Transform.LocalScale = new Vector3(scale);
        var t = m.Transform;
        switch (type)
        {
            case eItemType.Extinguisher:
                // Upright cylinders that stand on the origin use one number for both centre height
                // and y scale, here 0.35; change the two together or the body floats or sinks.
                Mesh("Body", t, PrimitiveType.Cylinder, s_red, new Vector3(0f, 0.35f, 0f), new Vector3(0.32f, 0.35f, 0.32f));
                Mesh("Top", t, PrimitiveType.Sphere, s_red, new Vector3(0f, 0.7f, 0f), new Vector3(0.32f, 0.2f, 0.32f));
                Mesh("Valve", t, PrimitiveType.Box, s_black, new Vector3(0f, 0.82f, 0.02f), new Vector3(0.08f, 0.1f, 0.2f));
                Mesh("Hose", t, PrimitiveType.Cylinder, s_black, new Vector3(0.13f, 0.55f, 0.12f), new Vector3(0.05f, 0.25f, 0.05f), new Vector3(20f, 0f, 0f));
                break;
            case eItemType.LiquidExtinguisher:
                Mesh("Body", t, PrimitiveType.Cylinder, s_red, new Vector3(0f, 0.28f, 0f), new Vector3(0.42f, 0.28f, 0.42f));
                // Slightly wider than the body, 0.44 against 0.42, so the band shows as a raised
                // stripe instead of being hidden inside it.
                Mesh("Band", t, PrimitiveType.Cylinder, s_kBlue, new Vector3(0f, 0.3f, 0f), new Vector3(0.44f, 0.06f, 0.44f));
                Mesh("Top", t, PrimitiveType.Cylinder, s_steel, new Vector3(0f, 0.6f, 0f), new Vector3(0.16f, 0.06f, 0.16f));
                Mesh("Nozzle", t, PrimitiveType.Box, s_black, new Vector3(0f, 0.68f, 0.1f), new Vector3(0.06f, 0.06f, 0.24f));
                break;
            case eItemType.ThrowExtinguisher:
                Mesh("Bottle", t, PrimitiveType.Sphere, Material.Glass(s_kBlue.WithAlpha(0.8f)), new Vector3(0f, 0.3f, 0f), new Vector3(0.45f, 0.55f, 0.45f));
                Mesh("Neck", t, PrimitiveType.Cylinder, s_red, new Vector3(0f, 0.62f, 0f), new Vector3(0.14f, 0.1f, 0.14f));
                Mesh("Cap", t, PrimitiveType.Sphere, s_red, new Vector3(0f, 0.72f, 0f), new Vector3(0.16f, 0.08f, 0.16f));
                break;
            case eItemType.LoudSpeaker:
                Mesh("Horn", t, PrimitiveType.Cone, UiStyle.Gold, new Vector3(0f, 0.45f, 0.1f), new Vector3(0.4f, 0.45f, 0.4f), new Vector3(-90f, 0f, 0f));
                // The quarter turn about x lays the cylinder along z, in line with the horn.
                Mesh("Back", t, PrimitiveType.Cylinder, UiStyle.Primary, new Vector3(0f, 0.45f, -0.2f), new Vector3(0.16f, 0.1f, 0.16f), new Vector3(90f, 0f, 0f));
                Mesh("Grip", t, PrimitiveType.Box, s_black, new Vector3(0f, 0.22f, -0.1f), new Vector3(0.08f, 0.3f, 0.1f));
                break;
            case eItemType.GasMask:
                Mesh("Face", t, PrimitiveType.Sphere, s_mask, new Vector3(0f, 0.4f, 0f), new Vector3(0.45f, 0.5f, 0.3f));
                Mesh("Visor", t, PrimitiveType.Sphere, Material.Glass(UiStyle.Hex(0xBFE6FF, 0.8f)), new Vector3(0f, 0.48f, 0.1f), new Vector3(0.34f, 0.22f, 0.15f));
                // The two filters mirror each other: x position and z tilt change sign, the rest
                // is equal, so edit them as a pair.
                Mesh("FilterL", t, PrimitiveType.Cylinder, UiStyle.Success, new Vector3(-0.17f, 0.25f, 0.12f), new Vector3(0.13f, 0.06f, 0.13f), new Vector3(70f, 0f, 20f));
                Mesh("FilterR", t, PrimitiveType.Cylinder, UiStyle.Success, new Vector3(0.17f, 0.25f, 0.12f), new Vector3(0.13f, 0.06f, 0.13f), new Vector3(70f, 0f, -20f));
                break;
            case eItemType.FireAx:
                Mesh("Handle", t, PrimitiveType.Cylinder, s_handle, new Vector3(0f, 0.45f, 0f), new Vector3(0.07f, 0.45f, 0.07f));
                Mesh("Blade", t, PrimitiveType.Box, s_red, new Vector3(0.14f, 0.82f, 0f), new Vector3(0.26f, 0.18f, 0.05f));
                // Overlaps the blade by 0.01 in x and is a little thicker, 0.055 against 0.05, so
                // there is no gap and the faces don't flicker against each other.
                Mesh("Edge", t, PrimitiveType.Box, s_steel, new Vector3(0.28f, 0.82f, 0f), new Vector3(0.04f, 0.2f, 0.055f));
                break;
        }
        return m;
    }

    private static SceneObject BuildProjectile()
    {
        var root = NewRoot("EmMapProjectile_ThrowExtinguisher", null, Layers.Effect);
        var projectile = root.AddComponent<EmMapProjectile>();
        projectile.ExplosionTemplate = ExplosionTemplate;
        var spin = new SceneObject("Spin", root.Transform) { Layer = root.Layer };
        spin.AddComponent<SlowSpin>().Speed = 240f;
        // Shifts the model down so that it turns about its middle, not its base: at scale 0.8 the
        // bottle's centre lands at 0.24 - 0.3 = -0.06 and the cap's at about 0.28, either side of
        // the pivot.
        BuildItemModel(eItemType.ThrowExtinguisher, spin.Transform, 0.8f).Transform.LocalPosition = new Vector3(0f, -0.3f, 0f);
        return root;
    }

    private static SceneObject BuildExplosion()
    {
        var root = NewRoot("Effect_ThrowExplosion", null, Layers.Effect);
        root.AddComponent<EmEffectBase>().Duration = 1.5f;
        // Removal waits 3 seconds, past the longest particle range used below, 1.4, so no foam is
        // cut off in mid-air.
        root.AddComponent<DestroyAfter>().Seconds = 3f;
        Burst("Foam", root.Transform, 30, new Color(1f, 1f, 1f, 0.95f), new Color(0.85f, 0.95f, 1f, 0f), new FloatRange(1.5f, 3.5f),
            new FloatRange(0.5f, 0.9f), new FloatRange(0.8f, 1.4f), 0.2f);
        Burst("Drops", root.Transform, 24, s_kBlue.WithAlpha(0.9f), s_kBlue.WithAlpha(0f), new FloatRange(3f, 5f),
            new FloatRange(0.1f, 0.18f), new FloatRange(0.5f, 0.9f), 1f, ParticleShape.Cone);
        return root;
    }
}
