using System.Numerics;

namespace Tarn.Engine.Rendering.Frames;

/// <summary>
/// What a backend needs to draw less: the view frustum of a frame's camera, a sphere test against it,
/// and the few point lights that reach an object. All in the frame's left-handed world.
/// </summary>
public static class FrameCulling
{
    /// <summary>The six frustum planes (left, right, bottom, top, near, far) of the camera, normals inwards.</summary>
    public static void Planes(in CameraDesc cam, float aspect, Span<Plane> planes)
    {
        if (planes.Length < 6) throw new ArgumentException("Six planes are needed.", nameof(planes));
        var rot = cam.Rotation.LengthSquared() > 0 ? Quaternion.Normalize(cam.Rotation) : Quaternion.Identity;
        var camToWorld = Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(cam.Position);
        if (!Matrix4x4.Invert(camToWorld, out var view)) view = Matrix4x4.Identity;
        float near = cam.Near > 0 ? cam.Near : 0.05f;
        float far = cam.Far > near ? cam.Far : near + 1000f;
        float fov = Math.Clamp(cam.FieldOfViewY, 1f, 179f) * MathF.PI / 180f;
        var m = view * Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(fov, aspect > 0 && float.IsFinite(aspect) ? aspect : 1f, near, far);
        Camera.PlanesOf(m, planes);
    }

    /// <summary>False only when the sphere lies wholly outside one of the planes.</summary>
    public static bool SphereVisible(ReadOnlySpan<Plane> planes, Vector3 center, float radius)
    {
        foreach (var p in planes)
            if (Vector3.Dot(p.Normal, center) + p.D < -radius) return false;
        return true;
    }

    /// <summary>The largest axis scale of a row-vector affine matrix: how much it can stretch a radius.</summary>
    public static float MaxScale(in Matrix4x4 m) => MathF.Sqrt(MathF.Max(
        m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13,
        MathF.Max(m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23, m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33)));

    /// <summary>
    /// The indices of the point lights whose range reaches the sphere, strongest at its centre first,
    /// at most <paramref name="picked"/>.Length of them; returns how many.
    /// </summary>
    public static int PickLights(ReadOnlySpan<PointLightDesc> lights, Vector3 center, float radius, Span<int> picked)
    {
        Span<float> score = stackalloc float[picked.Length];
        int n = 0;
        for (int i = 0; i < lights.Length; i++)
        {
            ref readonly var l = ref lights[i];
            if (!(l.Range > 0f)) continue;
            float d = Vector3.Distance(l.Position, center);
            if (d >= l.Range + radius) continue;
            // the light's reach at the sphere's nearest point, as the shader's falloff has it
            float x = 1f - MathF.Max(0f, d - radius) / l.Range;
            float s = x * x * MathF.Max(l.Intensity, 0f) * MathF.Max(l.Color.X, MathF.Max(l.Color.Y, l.Color.Z));
            if (!(s > 0f)) continue;
            int at = n < picked.Length ? n++ : picked.Length;
            if (at == picked.Length)
            {
                if (s <= score[n - 1]) continue;
                at = n - 1;
            }
            // insertion into the sorted short list
            while (at > 0 && score[at - 1] < s)
            {
                score[at] = score[at - 1];
                picked[at] = picked[at - 1];
                at--;
            }
            score[at] = s;
            picked[at] = i;
        }
        return n;
    }
}
