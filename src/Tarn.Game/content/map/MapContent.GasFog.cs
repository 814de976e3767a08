using Tarn.Engine.Physics;

namespace Tarn;

// Gas fog drawn as a few soft horizontal sheets: on llvmpipe every transparent pixel costs, so a
// handful of large textured quads replace the per-cell glass spheres and particle puffs.
public static partial class MapContent
{
    private static readonly Color s_fog = new(0.45f, 0.58f, 0.42f, 0.45f);
    private static readonly Color s_fogWisp = new(0.78f, 0.84f, 0.74f, 0.7f);

    /// <summary>Height of the flat sheet that marks the fog's whole area, just above the floor.</summary>
    public const float GasFogSheetHeight = 0.08f;

    // how far the sheet's soft edge reaches inside and outside the area, in cells
    private const float SheetEdgeInside = 0.15f, SheetEdgeOutside = 0.35f;

    private static Texture? s_fogEdge;
    private static Texture? s_fogWispTexture;

    /// <summary>
    /// Gas fog over a group of cells (offsets from the root): one trigger box around them, a soft
    /// sheet over the whole box just above the floor, and above it two layers of cloudy discs that
    /// turn and drift slowly, so the cloud churns low without leaving its area.
    /// </summary>
    public static SceneObject BuildGasFog(IReadOnlyList<Vector3> cellOffsets, float cellSize, Transform? parent = null)
    {
        var root = NewRoot("MapObject_GasFog", parent);
        var fog = root.AddComponent<EmMapObject>();
        fog.MapObjectType = eMapObjectType.GasFog;
        var box = AddCellsTrigger(root, cellOffsets, cellSize, 2.2f);

        // the trigger acts over its whole box, so the cloud shows the whole box
        var cloud = new SceneObject("Cloud", root.Transform) { Layer = Layers.Effect };
        cloud.Transform.LocalPosition = new Vector3(box.Center.X, 0f, box.Center.Z);
        AddFogSheet(cloud.Transform, box.Size.X, box.Size.Z, cellSize);
        AddFogWisps(cloud.Transform, box.Size.X, box.Size.Z, cellSize);
        return root;
    }

    // Lit only by sun and ambient (the emission keeps fire light off it, which also spares the pixel shader).
    private static Material FogMaterial(Color color, Texture texture) => new()
    {
        Color = new Color(color.R * 0.55f, color.G * 0.55f, color.B * 0.55f, color.A),
        Emission = new Color(color.R * 0.45f, color.G * 0.45f, color.B * 0.45f),
        Transparent = true,
        Texture = texture,
    };

    private static void AddFogSheet(Transform cloud, float width, float depth, float cellSize)
    {
        var so = new SceneObject("Sheet", cloud) { Layer = Layers.Effect };
        so.Transform.LocalPosition = new Vector3(0f, GasFogSheetHeight, 0f);
        // built within one unit and scaled up, so the backend keeps it in one piece
        float scale = MathF.Max(width, depth) + 2f * SheetEdgeOutside * cellSize;
        so.Transform.LocalScale = new Vector3(scale, 1f, scale);
        var r = so.AddComponent<MeshRenderer>();
        r.Mesh = FogSheetMesh(width / scale, depth / scale, SheetEdgeInside * cellSize / scale, SheetEdgeOutside * cellSize / scale);
        r.Material = FogMaterial(s_fog, s_fogEdge ??= MakeFogEdge(64));
    }

    /// <summary>
    /// A flat rectangle of <paramref name="width"/> × <paramref name="depth"/> whose border, from
    /// <paramref name="inside"/> within to <paramref name="outside"/> beyond its edge, takes the
    /// falloff of a radial texture (the corners its quarters, rounded), and whose middle reads the
    /// texture's full centre: a soft edge of the same width on every side, whatever the shape.
    /// </summary>
    public static Mesh FogSheetMesh(float width, float depth, float inside, float outside)
    {
        float hx = width / 2f, hz = depth / 2f;
        inside = MathF.Min(inside, MathF.Min(hx, hz));
        ReadOnlySpan<float> xs = [-hx - outside, -hx + inside, hx - inside, hx + outside];
        ReadOnlySpan<float> zs = [-hz - outside, -hz + inside, hz - inside, hz + outside];
        ReadOnlySpan<float> uv = [0f, 0.5f, 0.5f, 1f];
        var b = new MeshBuilder();
        for (int z = 0; z < 4; z++)
            for (int x = 0; x < 4; x++)
                b.AddVertex(new Vector3(xs[x], 0f, zs[z]), Vector3.UnitY, new Vector2(uv[x], 1f - uv[z]));
        for (int z = 0; z < 3; z++)
            for (int x = 0; x < 3; x++)
            {
                int i = z * 4 + x;
                b.AddQuad(i, i + 1, i + 5, i + 4);
            }
        return b.Build("GasFogSheet");
    }

    // Two layers of discs along the area's long side: the lower one spans it end to end, the upper
    // one sits between them. A disc is no wider than the area's short side plus a quarter of a cell, so
    // turning and drifting never carry it past the sheet's soft edge.
    private static void AddFogWisps(Transform cloud, float width, float depth, float cellSize)
    {
        bool alongZ = depth >= width;
        float shortSide = MathF.Min(width, depth), longSide = MathF.Max(width, depth);
        float size = shortSide + cellSize * 0.25f;
        float run = longSide - shortSide;
        int count = run <= 0.01f ? 1 : (int)MathF.Ceiling(run / (size * 0.6f)) + 1;
        var texture = s_fogWispTexture ??= MakeFogWisp(128);
        int n = 0;
        for (int layer = 0; layer < 2; layer++)
        {
            int discs = layer == 0 ? count : Math.Max(1, count - 1);
            float discSize = layer == 0 ? size : size * 0.85f;
            // the upper discs sit between the lower ones; a lone upper disc sits over the lone lower one
            float first = discs == 1 ? 0f : -run / 2f + (layer == 0 ? 0f : run / (count - 1) / 2f);
            float step = count == 1 ? 0f : run / (count - 1);
            for (int i = 0; i < discs; i++)
            {
                float along = first + i * step;
                var so = new SceneObject("Wisp_" + n, cloud) { Layer = Layers.Effect };
                so.Transform.LocalPosition = alongZ ? new Vector3(0f, 0.38f + layer * 0.36f, along) : new Vector3(along, 0.38f + layer * 0.36f, 0f);
                so.Transform.LocalRotation = MathUtil.FromEulerDegrees(0f, n * 67f, 0f);
                // the shared plane is 10 units across
                so.Transform.LocalScale = new Vector3(discSize / 10f, 1f, discSize / 10f);
                var r = so.AddComponent<MeshRenderer>();
                r.Mesh = Primitives.Get(PrimitiveType.Plane);
                r.Material = FogMaterial(s_fogWisp, texture);
                // alternate turning ways and drift a little, so the cloud churns rather than wheels
                so.AddComponent<SlowSpin>().Speed = n % 2 == 0 ? 14f : -11f;
                var drift = so.AddComponent<Drift>();
                drift.Amplitude = new Vector3(cellSize * 0.1f, 0f, cellSize * 0.1f);
                drift.Phase = n * 1.7f;
                n++;
            }
        }
    }

    // white, its alpha falling smoothly from the centre to nothing at the rim
    private static Texture MakeFogEdge(int n)
    {
        var rgba = new byte[n * n * 4];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float r = Radius(x, y, n);
                PutWhite(rgba, (y * n + x) * 4, Falloff(r, 0.06f, 0.5f));
            }
        return Texture.Create("GasFog_Edge", n, n, rgba);
    }

    // a soft round cloud with lumps of thicker gas in it, so a turning disc shows the churn
    private static Texture MakeFogWisp(int n)
    {
        Span<Vector3> lumps = stackalloc Vector3[14];
        uint seed = 0x9E3779B9u;
        for (int i = 0; i < lumps.Length; i++)
        {
            float a = Next(ref seed) * MathF.Tau, d = 0.04f + 0.3f * Next(ref seed);
            lumps[i] = new Vector3(0.5f + d * MathF.Cos(a), 0.5f + d * MathF.Sin(a), 0.035f + 0.05f * Next(ref seed));
        }
        var rgba = new byte[n * n * 4];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float u = (x + 0.5f) / n, v = (y + 0.5f) / n, lump = 0f;
                foreach (var l in lumps)
                {
                    float dx = u - l.X, dy = v - l.Y;
                    lump += MathF.Exp(-(dx * dx + dy * dy) / (2f * l.Z * l.Z));
                }
                float a = Falloff(Radius(x, y, n), 0.1f, 0.5f) * (0.1f + 0.9f * MathF.Min(1f, lump));
                int i = (y * n + x) * 4;
                // thicker gas is a little brighter
                byte shade = (byte)(170 + 85 * MathF.Min(1f, lump));
                rgba[i] = rgba[i + 1] = rgba[i + 2] = shade;
                rgba[i + 3] = (byte)MathF.Round(a * 255f);
            }
        return Texture.Create("GasFog_Wisp", n, n, rgba);
    }

    private static float Radius(int x, int y, int n)
    {
        float dx = (x + 0.5f) / n - 0.5f, dy = (y + 0.5f) / n - 0.5f;
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    // 1 up to radius full, smoothly to 0 at radius zero
    private static float Falloff(float r, float full, float zero)
    {
        float t = Math.Clamp((zero - r) / (zero - full), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private static void PutWhite(byte[] rgba, int i, float alpha)
    {
        rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
        rgba[i + 3] = (byte)MathF.Round(alpha * 255f);
    }

    private static float Next(ref uint state)
    {
        state ^= state << 13; state ^= state >> 17; state ^= state << 5;
        return (state & 0xFFFFFF) / (float)0x1000000;
    }
}
