namespace Tarn.Engine.Rendering.Frames;

/// <summary>
/// Built-in unit primitives, all centred on the origin in their local space:
/// Box 1x1x1; Sphere diameter 1; Cylinder diameter 1, height 2 (axis Y);
/// Capsule diameter 1, total height 2 (axis Y); Cone base diameter 1 at y = -0.5, tip at y = +0.5;
/// Plane 1x1 in XZ facing +Y. Custom refers to a mesh registered through <see cref="IMeshRegistry"/>.
/// </summary>
public enum PrimitiveKind : byte { Box, Sphere, Cylinder, Capsule, Cone, Plane, Custom }

public readonly record struct MeshHandle(PrimitiveKind Kind, int CustomId)
{
    public static MeshHandle Box => new(PrimitiveKind.Box, 0);
    public static MeshHandle Sphere => new(PrimitiveKind.Sphere, 0);
    public static MeshHandle Cylinder => new(PrimitiveKind.Cylinder, 0);
    public static MeshHandle Capsule => new(PrimitiveKind.Capsule, 0);
    public static MeshHandle Cone => new(PrimitiveKind.Cone, 0);
    public static MeshHandle Plane => new(PrimitiveKind.Plane, 0);
    public static MeshHandle Custom(int id) => new(PrimitiveKind.Custom, id);
}
