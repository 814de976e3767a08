using System.Numerics;

namespace Tarn.Engine.Raylib;

/// <summary>
/// The one place where the game's left-handed world (x right, y up, z forward) meets
/// OpenGL's right-handed one. The backend mirrors z: a point (x, y, z) is drawn at (x, y, -z).
/// - Directions and normals: negate z.
/// - Rotations: a mirror turns the rotation axis (x, y, z) into (-x, -y, z) with the same angle,
///   so a quaternion (x, y, z, w) becomes (-x, -y, z, w).
/// - Matrices: M' = S M S with S = diag(1, 1, -1, 1); every element whose row or column
///   (but not both) is the z axis changes sign.
/// - Winding: the mirror reverses triangle order, so custom meshes given clockwise in the
///   left-handed world arrive counter-clockwise, OpenGL's front face. Built-in primitives are
///   generated directly in OpenGL space and are symmetric in z. A world matrix with a negative
///   determinant flips winding again; the renderer culls the other face for those.
/// The camera looks along its local +Z; after mirroring the view looks along -Z as OpenGL wants,
/// and +X stays on the right of the screen.
/// </summary>
public static class Handedness
{
    public static Vector3 Point(Vector3 p) => new(p.X, p.Y, -p.Z);

    public static Vector3 Direction(Vector3 d) => new(d.X, d.Y, -d.Z);

    public static Quaternion Rotation(Quaternion q) => new(-q.X, -q.Y, q.Z, q.W);

    public static Matrix4x4 Matrix(in Matrix4x4 m)
    {
        Matrix4x4 r = m;
        r.M13 = -m.M13; r.M23 = -m.M23; r.M43 = -m.M43;
        r.M31 = -m.M31; r.M32 = -m.M32; r.M34 = -m.M34;
        return r;
    }
}
