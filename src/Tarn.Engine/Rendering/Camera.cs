using System.Numerics;
using Tarn.Engine.Core;

namespace Tarn.Engine.Rendering;

/// <summary>
/// A perspective view along the object's forward. Screen points are in pixels from the
/// bottom-left of the window; the view's z is the distance in front of the camera.
/// </summary>
public sealed class Camera : Behaviour
{
    private PixelRect? _pixelRect;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;
    public float NearClip = 0.3f;
    public float FarClip = 1000f;
    public Color BackgroundColor = new(0.19f, 0.3f, 0.47f);

    /// <summary>Preferred as <see cref="Main"/> over untagged cameras.</summary>
    public bool IsMain;

    /// <summary>The camera tagged main, else the first enabled one, in the current world.</summary>
    public static Camera? Main => World.Current?.GetSystem<RenderScene>()?.MainCamera;

    /// <summary>The part of the window this camera draws into; the whole screen unless set.</summary>
    public PixelRect PixelRect
    {
        get => _pixelRect ?? ScreenRect();
        set => _pixelRect = value.Width > 0 && value.Height > 0 ? value : null;
    }

    /// <summary>Forgets an explicit <see cref="PixelRect"/> so the camera follows the screen size.</summary>
    public void UseFullScreen() => _pixelRect = null;

    public int PixelWidth => PixelRect.Width;
    public int PixelHeight => PixelRect.Height;
    public float Aspect => PixelHeight > 0 ? PixelWidth / (float)PixelHeight : 1f;

    private PixelRect ScreenRect()
    {
        var rs = World?.GetSystem<RenderScene>();
        return new PixelRect(0, 0, rs?.ScreenWidth ?? RenderScene.DefaultWidth, rs?.ScreenHeight ?? RenderScene.DefaultHeight);
    }

    /// <summary>World to view (row vectors): the camera at the origin looking along +z, y up.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            var camToWorld = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
            return Matrix4x4.Invert(camToWorld, out var view) ? view : Matrix4x4.Identity;
        }
    }

    /// <summary>View to clip, left-handed, depth 0 at the near plane and 1 at the far plane.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float fov = Math.Clamp(FieldOfView, 0.01f, 179f) * MathUtil.Deg2Rad;
            float near = MathF.Max(NearClip, 1e-4f);
            float far = MathF.Max(FarClip, near + 1e-3f);
            return Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(fov, Aspect, near, far);
        }
    }

    public Matrix4x4 ViewProjectionMatrix => ViewMatrix * ProjectionMatrix;

    /// <summary>Pixels from the bottom-left, and z the distance along the view (negative behind the camera).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        var r = PixelRect;
        return new Vector3(r.X + v.X * r.Width, r.Y + v.Y * r.Height, v.Z);
    }

    /// <summary>0..1 across the camera's rectangle from the bottom-left, and z the distance along the view.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), ProjectionMatrix);
        float w = MathF.Abs(clip.W) < 1e-6f ? 1e-6f : clip.W;
        return new Vector3((clip.X / w + 1f) * 0.5f, (clip.Y / w + 1f) * 0.5f, view.Z);
    }

    /// <summary>A ray from the near plane through a screen point (pixels from the bottom-left).</summary>
    public Ray ScreenToWorldRay(Vector2 screen)
    {
        var r = PixelRect;
        float nx = r.Width > 0 ? (screen.X - r.X) / r.Width * 2f - 1f : 0f;
        float ny = r.Height > 0 ? (screen.Y - r.Y) / r.Height * 2f - 1f : 0f;
        float tan = MathF.Tan(Math.Clamp(FieldOfView, 0.01f, 179f) * MathUtil.Deg2Rad * 0.5f);
        var dirView = new Vector3(nx * tan * Aspect, ny * tan, 1f);
        var rot = Transform.Rotation;
        var dir = Vector3.Transform(dirView, rot);
        var origin = Transform.Position + dir * MathF.Max(NearClip, 0f);
        return new Ray(origin, dir);
    }

    /// <summary>Writes the six frustum planes (left, right, bottom, top, near, far), normals pointing inwards.</summary>
    public void GetFrustumPlanes(Span<Plane> planes)
    {
        if (planes.Length < 6) throw new ArgumentException("Six planes are needed.", nameof(planes));
        PlanesOf(ViewProjectionMatrix, planes);
    }

    /// <summary>The six frustum planes of a view-projection matrix, in <see cref="GetFrustumPlanes"/>'s order.</summary>
    public static void PlanesOf(Matrix4x4 m, Span<Plane> planes)
    {
        // row vectors: clip = v * M, so each clip coordinate is a dot with a column of M
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = Normalized(c4 + c1);
        planes[1] = Normalized(c4 - c1);
        planes[2] = Normalized(c4 + c2);
        planes[3] = Normalized(c4 - c2);
        planes[4] = Normalized(c3);
        planes[5] = Normalized(c4 - c3);
    }

    private static Plane Normalized(Vector4 v) => Plane.Normalize(new Plane(v.X, v.Y, v.Z, v.W));

    /// <summary>True when the box is at least partly inside the view frustum.</summary>
    public bool IsVisible(Bounds bounds)
    {
        Span<Plane> planes = stackalloc Plane[6];
        GetFrustumPlanes(planes);
        return IsVisible(planes, bounds);
    }

    /// <summary>The same test against planes fetched once, for many boxes per frame.</summary>
    public static bool IsVisible(ReadOnlySpan<Plane> planes, Bounds bounds)
    {
        var c = bounds.Center;
        var e = bounds.Extents;
        foreach (var p in planes)
        {
            var n = p.Normal;
            // the box corner furthest along the normal decides
            float reach = MathF.Abs(n.X) * e.X + MathF.Abs(n.Y) * e.Y + MathF.Abs(n.Z) * e.Z;
            if (Vector3.Dot(n, c) + p.D + reach < 0f) return false;
        }
        return true;
    }

    protected internal override void OnEnable() => RenderScene.Of(World!).Add(this);

    protected internal override void OnDisable() => World?.GetSystem<RenderScene>()?.Remove(this);
}
