using Tarn.Engine.Effects;
using Tarn.Engine.Physics;

namespace Tarn;

// What the firefighter carries for the items half: held models, the spray effects with the
// spray volume, the fire warning, and the thrown extinguisher.
public static partial class MapContent
{
    public const string ExtinguisherEffectName = "ExtinguisherEffect";
    public const string LiquidExtinguisherEffectName = "LiquidExtinguisherEffect";
    public const string FireRangeEffectName = "FireRangeEffect";

    /// <summary>Half the spray volume's reach: the player's query doubles the box, so it reaches 3 units ahead.</summary>
    public static readonly Vector3 SprayBoxSize = new(0.8f, 0.8f, 1.5f);

    /// <summary>
    /// Fills the player controller's item settings in the firefighter template: models in the right
    /// hand (the mask on the face), the spray effects at the nozzle with the spray volume's box,
    /// the fire warning at the feet and the throw template.
    /// </summary>
    public static void AttachPlayerItems(SceneObject root, Transform model, EmAvatarPlayerController controller)
    {
        var hand = model.Find("Body/ArmR") ?? model;
        var head = model.Find("Body/Head") ?? model;
        var items = controller.ItemSetting;
        for (int i = 0; i < (int)eItemType.Max; i++)
        {
            var type = (eItemType)i;
            var holder = new SceneObject("Equip_" + type, type == eItemType.GasMask ? head : hand) { Layer = root.Layer };
            holder.Transform.LocalPosition = type == eItemType.GasMask ? new Vector3(0f, -0.05f, 0.18f) : new Vector3(0f, -0.75f, 0.12f);
            BuildItemModel(type, holder.Transform, type == eItemType.GasMask ? 0.6f : 0.55f);
            holder.SetActive(false);
            items.EquipItems[i] = holder;
        }
        items.ThrowItemTemplate = ProjectileTemplate;
        items.ThrowItemStartPosition = model.Find(CharacterContent.ThrowStartName);

        var settings = controller.ExtinguisherSetting;
        settings.ExtinguisherEffectRoot = BuildSpray(ExtinguisherEffectName, model, new Color(1f, 1f, 1f, 0.85f), 12f, 0f);
        var box = settings.ExtinguisherEffectRoot.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = SprayBoxSize;
        box.Center = new Vector3(0f, 0f, SprayBoxSize.Z);
        settings.LiquidExtinguisherEffectRoot = BuildSpray(LiquidExtinguisherEffectName, model, s_kBlue.WithAlpha(0.85f), 6f, 0.5f);
        settings.FireRangeEffectRoot = BuildFireWarning(root.Transform);
    }

    // emits along the model's forward from about hand height
    private static SceneObject BuildSpray(string name, Transform model, Color color, float angle, float gravity)
    {
        var so = new SceneObject(name, model) { Layer = Layers.Effect };
        so.Transform.LocalPosition = new Vector3(0.2f, 1f, 0.6f);
        var ps = so.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Shape = ParticleShape.Cone;
        ps.ShapeRadius = 0.05f;
        ps.ShapeAngle = angle;
        ps.EmissionRate = 40f;
        ps.StartLifetime = new FloatRange(0.4f, 0.6f);
        ps.StartSpeed = new FloatRange(5f, 7f);
        ps.StartSize = new FloatRange(0.15f, 0.25f);
        ps.SizeOverLifetime = Curve.Linear(0.6f, 3f);
        ps.ColorOverLifetime = Gradient.FadeOut(color);
        ps.GravityModifier = gravity;
        ps.SimulationSpace = SimulationSpace.World;
        ps.MaxParticles = 40;
        return so;
    }

    // a slow warm ring of motes at the feet while a fire is near
    private static SceneObject BuildFireWarning(Transform parent)
    {
        var so = new SceneObject(FireRangeEffectName, parent) { Layer = Layers.Effect };
        so.Transform.LocalPosition = new Vector3(0f, 0.1f, 0f);
        so.Transform.Forward = Vector3.UnitY;
        var ps = so.AddComponent<ParticleSystem>();
        ps.Shape = ParticleShape.Cone;
        ps.ShapeRadius = 0.9f;
        ps.ShapeAngle = 0f;
        ps.EmissionRate = 6f;
        ps.StartLifetime = new FloatRange(1.2f, 1.8f);
        ps.StartSpeed = new FloatRange(0.3f, 0.6f);
        ps.StartSize = new FloatRange(0.12f, 0.2f);
        ps.ColorOverLifetime = Gradient.FadeOut(UiStyle.Hex(0xFFB35A, 0.8f));
        ps.MaxParticles = 16;
        so.SetActive(false);
        return so;
    }
}
