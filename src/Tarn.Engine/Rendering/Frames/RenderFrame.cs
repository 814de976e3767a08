using System.Numerics;

namespace Tarn.Engine.Rendering.Frames;

// Conventions of this description (the backend converts; see Tarn.Engine.Raylib.Handedness):
// - World space is left-handed: x right, y up, z forward. Rotations are System.Numerics quaternions;
//   a positive angle about +Y turns +Z towards +X.
// - Colours are linear RGBA in 0..1 held in Vector4 (x=r, y=g, z=b, w=a).
// - UI coordinates are pixels, y down, origin at the window's top-left.

public struct CameraDesc
{
    public Vector3 Position;
    public Quaternion Rotation;
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfViewY;
    public float Near;
    public float Far;
    public Vector4 ClearColor;

    public static CameraDesc Default => new()
    {
        Position = new Vector3(0, 1, -10),
        Rotation = Quaternion.Identity,
        FieldOfViewY = 60f,
        Near = 0.1f,
        Far = 500f,
        ClearColor = new Vector4(0.53f, 0.72f, 0.9f, 1f),
    };
}

public struct DirectionalLightDesc
{
    /// <summary>The direction the light travels (from the light towards the scene).</summary>
    public Vector3 Direction;
    public Vector3 Color;
    public float Intensity;
}

public struct PointLightDesc
{
    public Vector3 Position;
    public Vector3 Color;
    /// <summary>Distance at which the light's contribution reaches zero.</summary>
    public float Range;
    public float Intensity;
}

public struct MeshInstance
{
    public MeshHandle Mesh;
    public Matrix4x4 World;
    public Vector4 Color;
    /// <summary>Added after lighting (RGB).</summary>
    public Vector3 Emission;
    /// <summary>0 for none, else an id from <see cref="ITextureRegistry"/>.</summary>
    public int TextureId;
    /// <summary>Alpha-blended and drawn back to front after opaque geometry.</summary>
    public bool Transparent;
    /// <summary>Same every frame: the backend keeps its instance data uploaded.</summary>
    public bool Static;
}

public struct Billboard
{
    public Vector3 Position;
    public Vector2 Size;
    public Vector4 Color;
    /// <summary>Rotation about the view axis, radians.</summary>
    public float Rotation;
    /// <summary>0 for the built-in soft round particle, else a texture id.</summary>
    public int TextureId;
}

public struct Trail
{
    /// <summary>Range into <see cref="RenderFrame.TrailPoints"/>, oldest point first.</summary>
    public int FirstPoint;
    public int PointCount;
    public float WidthStart;
    public float WidthEnd;
    public Vector4 ColorStart;
    public Vector4 ColorEnd;
}

public struct RectF
{
    public float X, Y, Width, Height;

    public RectF(float x, float y, float width, float height)
    {
        X = x; Y = y; Width = width; Height = height;
    }

    public readonly float Right => X + Width;
    public readonly float Bottom => Y + Height;
}

public enum UiCommandKind : byte { RoundedRect, Image, FilledImage, Circle, Ring, Text, PushClip, PopClip }

public enum FillMethod : byte { Horizontal, Vertical, Radial360 }

public enum TextAlign : byte { Left, Center, Right }

public enum TextVerticalAlign : byte { Top, Middle, Bottom }

/// <summary>One UI drawing command; which fields matter depends on <see cref="Kind"/>.</summary>
public struct UiCommand
{
    public UiCommandKind Kind;
    /// <summary>Destination rectangle; for text the layout box (width 0 = no wrapping); for clips the clip area.</summary>
    public RectF Rect;
    public Vector4 Color;
    /// <summary>Rounded rect: corner radius in pixels. Circle/ring: outer radius (centre = Rect.X, Rect.Y).</summary>
    public float Radius;
    public float InnerRadius;
    /// <summary>Circle/ring sector in degrees, clockwise from 12 o'clock; 0..360 is a full circle.</summary>
    public float StartAngle;
    public float EndAngle;
    public int TextureId;
    /// <summary>Source rectangle in texels; width 0 means the whole texture.</summary>
    public RectF Source;
    public FillMethod Fill;
    /// <summary>0..1.</summary>
    public float FillAmount;
    /// <summary>Horizontal: fill from the right; vertical: from the top; radial: counter-clockwise.</summary>
    public bool FillReversed;
    public string? Text;
    public float FontSize;
    public TextAlign Align;
    public TextVerticalAlign VerticalAlign;
}

/// <summary>
/// Everything the backend needs to draw one frame. The engine refills the same instance every
/// frame: <see cref="Clear"/> empties the lists, keeping their storage.
/// </summary>
public sealed class RenderFrame
{
    public const int MaxPointLights = 32;

    public CameraDesc Camera = CameraDesc.Default;
    public DirectionalLightDesc Sun = new()
    {
        Direction = Vector3.Normalize(new Vector3(0.4f, -1f, 0.6f)),
        Color = Vector3.One,
        Intensity = 1f,
    };
    public Vector3 Ambient = new(0.35f, 0.38f, 0.45f);

    /// <summary>Only the first <see cref="MaxPointLights"/> are used.</summary>
    public readonly FrameList<PointLightDesc> PointLights = new(MaxPointLights);
    public readonly FrameList<MeshInstance> Meshes = new(512);
    public readonly FrameList<Billboard> Billboards = new(512);
    public readonly FrameList<Trail> Trails = new(16);
    public readonly FrameList<Vector3> TrailPoints = new(256);
    /// <summary>Drawn after 3D, in order.</summary>
    public readonly FrameList<UiCommand> Ui = new(256);

    /// <summary>Empties the per-frame lists; camera, lights and ambient keep their values.</summary>
    public void Clear()
    {
        PointLights.Clear();
        Meshes.Clear();
        Billboards.Clear();
        Trails.Clear();
        TrailPoints.Clear();
        Ui.Clear();
    }

    public void AddPointLight(Vector3 position, Vector3 color, float range, float intensity) =>
        PointLights.Add(new PointLightDesc { Position = position, Color = color, Range = range, Intensity = intensity });

    public ref MeshInstance AddMesh(MeshHandle mesh, in Matrix4x4 world, Vector4 color, bool isStatic = false)
    {
        ref MeshInstance m = ref Meshes.AddRef();
        m.Mesh = mesh;
        m.World = world;
        m.Color = color;
        m.Static = isStatic;
        m.Transparent = color.W < 0.999f;
        return ref m;
    }

    public void AddBillboard(Vector3 position, Vector2 size, Vector4 color, float rotation = 0f, int textureId = 0) =>
        Billboards.Add(new Billboard { Position = position, Size = size, Color = color, Rotation = rotation, TextureId = textureId });

    public void AddTrail(ReadOnlySpan<Vector3> points, float widthStart, float widthEnd, Vector4 colorStart, Vector4 colorEnd)
    {
        int first = TrailPoints.Count;
        foreach (Vector3 p in points) TrailPoints.Add(p);
        Trails.Add(new Trail
        {
            FirstPoint = first, PointCount = points.Length,
            WidthStart = widthStart, WidthEnd = widthEnd, ColorStart = colorStart, ColorEnd = colorEnd,
        });
    }

    public void AddRoundedRect(RectF rect, float radius, Vector4 color) =>
        Ui.Add(new UiCommand { Kind = UiCommandKind.RoundedRect, Rect = rect, Radius = radius, Color = color });

    public void AddImage(int textureId, RectF source, RectF dest, Vector4 tint) =>
        Ui.Add(new UiCommand { Kind = UiCommandKind.Image, TextureId = textureId, Source = source, Rect = dest, Color = tint });

    public void AddFilledImage(int textureId, RectF source, RectF dest, Vector4 tint, FillMethod fill, float amount, bool reversed = false) =>
        Ui.Add(new UiCommand
        {
            Kind = UiCommandKind.FilledImage, TextureId = textureId, Source = source, Rect = dest, Color = tint,
            Fill = fill, FillAmount = amount, FillReversed = reversed,
        });

    public void AddCircle(Vector2 center, float radius, Vector4 color, float startAngle = 0f, float endAngle = 360f) =>
        Ui.Add(new UiCommand
        {
            Kind = UiCommandKind.Circle, Rect = new RectF(center.X, center.Y, 0, 0), Radius = radius, Color = color,
            StartAngle = startAngle, EndAngle = endAngle,
        });

    public void AddRing(Vector2 center, float innerRadius, float outerRadius, Vector4 color, float startAngle = 0f, float endAngle = 360f) =>
        Ui.Add(new UiCommand
        {
            Kind = UiCommandKind.Ring, Rect = new RectF(center.X, center.Y, 0, 0), InnerRadius = innerRadius,
            Radius = outerRadius, Color = color, StartAngle = startAngle, EndAngle = endAngle,
        });

    public void AddText(string text, RectF box, float size, Vector4 color,
        TextAlign align = TextAlign.Left, TextVerticalAlign verticalAlign = TextVerticalAlign.Top) =>
        Ui.Add(new UiCommand
        {
            Kind = UiCommandKind.Text, Text = text, Rect = box, FontSize = size, Color = color,
            Align = align, VerticalAlign = verticalAlign,
        });

    public void PushClip(RectF rect) => Ui.Add(new UiCommand { Kind = UiCommandKind.PushClip, Rect = rect });

    public void PopClip() => Ui.Add(new UiCommand { Kind = UiCommandKind.PopClip });
}
