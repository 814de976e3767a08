using Tarn.Engine.Rendering;

namespace Tarn;

/// <summary>
/// The colour-vision-safe palette's floor patterns, drawn from plain boxes: stripes around a fire,
/// a ring of dots around a spark, crosses under gas fog. Each hazard differs by shape as well as by
/// its colour, taken from a palette that stays apart for the common colour-vision differences.
/// </summary>
public static class HazardPatterns
{
    // Okabe and Ito's palette
    public static readonly Color Vermillion = UiStyle.Hex(0xD55E00);
    public static readonly Color Yellow = UiStyle.Hex(0xF0E442);
    public static readonly Color ReddishPurple = UiStyle.Hex(0xCC79A7);
    public static readonly Color Blue = UiStyle.Hex(0x0072B2);
    public static readonly Color Dark = UiStyle.Hex(0x222222);

    public const string StripesName = "HazardPattern_Stripes";
    public const string DotsName = "HazardPattern_Dots";
    public const string CrossesName = "HazardPattern_Crosses";

    /// <summary>The pattern for a hazard's type under <paramref name="parent"/>; null for a type without one.</summary>
    public static SceneObject? Build(eMapObjectType type, Transform parent, IReadOnlyList<Vector3>? cells = null) => type switch
    {
        eMapObjectType.Fire => Stripes(parent),
        eMapObjectType.Spark => Dots(parent),
        eMapObjectType.GasFog => Crosses(parent, cells ?? [Vector3.Zero]),
        _ => null,
    };

    // a square frame of short diagonal bars, dark and vermillion in turn, like warning tape
    private static SceneObject Stripes(Transform parent)
    {
        var root = Root(StripesName, parent);
        const float half = 0.9f;
        int n = 0;
        for (int side = 0; side < 4; side++)
            for (int k = -2; k <= 2; k++)
            {
                float t = k * 0.36f;
                var at = side switch
                {
                    0 => new Vector3(t, 0f, half),
                    1 => new Vector3(t, 0f, -half),
                    2 => new Vector3(half, 0f, t),
                    _ => new Vector3(-half, 0f, t),
                };
                Bar(root.Transform, $"Bar{n}", at + new Vector3(0f, 0.03f, 0f), new Vector3(0.3f, 0.04f, 0.1f), 45f + side * 90f,
                    n % 2 == 0 ? Vermillion : Dark);
                n++;
            }
        return root;
    }

    // eight round studs in a ring
    private static SceneObject Dots(Transform parent)
    {
        var root = Root(DotsName, parent);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.Tau / 8f;
            var dot = Piece(root.Transform, $"Dot{i}", PrimitiveType.Sphere, new Vector3(MathF.Cos(a) * 0.75f, 0.05f, MathF.Sin(a) * 0.75f),
                new Vector3(0.18f, 0.08f, 0.18f), i % 2 == 0 ? Yellow : Dark);
            dot.Transform.LocalRotation = Quaternion.Identity;
        }
        return root;
    }

    // an X on the floor of every fog cell
    private static SceneObject Crosses(Transform parent, IReadOnlyList<Vector3> cells)
    {
        var root = Root(CrossesName, parent);
        for (int i = 0; i < cells.Count; i++)
        {
            Bar(root.Transform, $"Cross{i}a", cells[i] + new Vector3(0f, 0.03f, 0f), new Vector3(1.2f, 0.04f, 0.14f), 45f, ReddishPurple);
            Bar(root.Transform, $"Cross{i}b", cells[i] + new Vector3(0f, 0.035f, 0f), new Vector3(1.2f, 0.04f, 0.14f), -45f, Dark);
        }
        return root;
    }

    private static SceneObject Root(string name, Transform parent)
    {
        var root = new SceneObject(name, parent) { Layer = Layers.Effect };
        root.SetActive(false);
        return root;
    }

    private static void Bar(Transform parent, string name, Vector3 at, Vector3 size, float yawDegrees, Color color)
    {
        var bar = Piece(parent, name, PrimitiveType.Box, at, size, color);
        bar.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);
    }

    private static SceneObject Piece(Transform parent, string name, PrimitiveType type, Vector3 at, Vector3 size, Color color)
    {
        var so = new SceneObject(name, parent) { Layer = Layers.Effect };
        var r = so.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Get(type);
        r.Material = Material.Opaque(color);
        so.Transform.LocalPosition = at;
        so.Transform.LocalScale = size;
        return so;
    }
}
