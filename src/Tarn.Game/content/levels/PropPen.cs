namespace Tarn;

/// <summary>
/// Draws props out of boxes, cylinders, spheres and cones into one merged mesh per colour, so a
/// level's furniture costs a handful of draw calls. Shapes are given in the prop's own space
/// (floor at y = 0, back towards +z) and placed by the prop's position and turn.
/// </summary>
public sealed class PropPen
{
    private static readonly Mesh s_box = Primitives.Box(Vector3.One);
    private static readonly Mesh s_cylinder = Primitives.Cylinder(0.5f, 1f, 12);
    private static readonly Mesh s_sphere = Primitives.Sphere(0.5f, 10, 7);
    private static readonly Mesh s_cone = Primitives.Cone(0.5f, 1f, 10);

    private readonly Dictionary<Color, MeshBuilder> _byColor = [];
    private Matrix4x4 _place = Matrix4x4.Identity;
    private Quaternion _turn = Quaternion.Identity;

    /// <summary>Where the next shapes go: a prop's centre on the floor and its turn about y in degrees.</summary>
    public void Place(Vector3 position, float rotationY)
    {
        _turn = MathUtil.FromEulerDegrees(0f, rotationY, 0f);
        _place = Matrix4x4.CreateFromQuaternion(_turn) * Matrix4x4.CreateTranslation(position);
    }

    /// <summary>A box by its centre and size.</summary>
    public void Box(Vector3 centre, Vector3 size, Color color) => Add(s_box, centre, size, color);

    /// <summary>An upright cylinder standing on <paramref name="bottom"/>.</summary>
    public void Cylinder(Vector3 bottom, float radius, float height, Color color) =>
        Add(s_cylinder, bottom + new Vector3(0f, height / 2f, 0f), new Vector3(radius * 2f, height, radius * 2f), color);

    /// <summary>A cylinder lying along x, by its centre.</summary>
    public void LyingCylinder(Vector3 centre, float radius, float length, Color color) =>
        Add(s_cylinder, centre, new Vector3(radius * 2f, length, radius * 2f), color, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f));

    public void Sphere(Vector3 centre, Vector3 size, Color color) => Add(s_sphere, centre, size, color);

    /// <summary>An upright cone standing on <paramref name="bottom"/>.</summary>
    public void Cone(Vector3 bottom, float radius, float height, Color color) =>
        Add(s_cone, bottom + new Vector3(0f, height / 2f, 0f), new Vector3(radius * 2f, height, radius * 2f), color);

    private void Add(Mesh mesh, Vector3 centre, Vector3 size, Color color, Quaternion? tilt = null)
    {
        if (!_byColor.TryGetValue(color, out var b)) _byColor[color] = b = new MeshBuilder();
        var local = Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(tilt ?? Quaternion.Identity) * Matrix4x4.CreateTranslation(centre);
        var world = local * _place;
        var normalTurn = _turn * (tilt ?? Quaternion.Identity);
        var positions = mesh.Positions;
        var normals = mesh.Normals;
        int first = b.VertexCount;
        for (int i = 0; i < positions.Length; i++)
        {
            // a scaled shape's normal leans by the inverse of the scale
            var n = normals[i] / new Vector3(MathF.Max(size.X, 1e-4f), MathF.Max(size.Y, 1e-4f), MathF.Max(size.Z, 1e-4f));
            b.AddVertex(Vector3.Transform(positions[i], world), Vector3.Transform(n, normalTurn), Vector2.Zero);
        }
        var indices = mesh.Indices;
        for (int i = 0; i < indices.Length; i += 3)
            b.AddTriangle(first + indices[i], first + indices[i + 1], first + indices[i + 2]);
    }

    /// <summary>One static renderer per colour under <paramref name="parent"/>.</summary>
    public void Build(Transform parent, string name, string layer)
    {
        int i = 0;
        foreach (var (color, b) in _byColor)
        {
            if (b.VertexCount == 0) continue;
            var so = new SceneObject($"{name}_{i++}", parent) { Layer = Layers.NameToLayer(layer) };
            var r = so.AddComponent<MeshRenderer>();
            r.Mesh = b.Build(so.Name);
            r.Material = Material.Opaque(color);
            r.Static = true;
        }
    }
}
