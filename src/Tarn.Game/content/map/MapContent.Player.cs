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

    /// <summary>
    /// Half the spray volume: the player's query doubles the box, so it reaches 6.5 units ahead of the
    /// nozzle and is 2 units wide, as far and as wide as the drawn spray; with the fire's own radius a fire
    /// is hit from up to about 7.9 units, well outside the <see cref="EmMapObject.FireHarmRadius"/> of its flames.
    /// </summary>
    public static readonly Vector3 SprayBoxSize = new(1f, 1f, 3.25f);

    /// <summary>Powder: a strong pink that shows on white, cream and wooden floors and is no flame colour.</summary>
    public static readonly Color PowderColor = UiStyle.Hex(0xFF4FA3);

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
        settings.ExtinguisherEffectRoot = BuildSpray(ExtinguisherEffectName, model, PowderColor.WithAlpha(0.9f), 9f, 0f);
        var box = settings.ExtinguisherEffectRoot.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = SprayBoxSize;
        box.Center = new Vector3(0f, 0f, SprayBoxSize.Z);
        settings.LiquidExtinguisherEffectRoot = BuildSpray(LiquidExtinguisherEffectName, model, s_kBlue.WithAlpha(0.9f), 7f, 0.3f);
        settings.FireRangeEffectRoot = BuildFireWarning(root.Transform);
    }

    // emits along the model's forward from about hand height; speed × lifetime is the volume's length
    private static SceneObject BuildSpray(string name, Transform model, Color color, float angle, float gravity)
    {
        var so = new SceneObject(name, model) { Layer = Layers.Effect };
        so.Transform.LocalPosition = new Vector3(0.2f, 1f, 0.6f);
        var ps = so.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Shape = ParticleShape.Cone;
        ps.ShapeRadius = 0.05f;
        ps.ShapeAngle = angle;
        ps.EmissionRate = 70f;
        ps.StartLifetime = new FloatRange(0.55f, 0.65f);
        ps.StartSpeed = new FloatRange(10f, 11f);
        ps.StartSize = new FloatRange(0.22f, 0.3f);
        ps.SizeOverLifetime = Curve.Linear(0.8f, 4.5f);
        ps.ColorOverLifetime = new Gradient(new GradientKey(0f, color), new GradientKey(0.75f, color.WithAlpha(color.A * 0.8f)),
            new GradientKey(1f, color.WithAlpha(0f)));
        ps.GravityModifier = gravity;
        ps.SimulationSpace = SimulationSpace.World;
        ps.MaxParticles = 60;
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
