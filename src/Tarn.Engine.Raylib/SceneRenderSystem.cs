using System.Numerics;
using System.Runtime.CompilerServices;
using Tarn.Engine.Core;
using Tarn.Engine.Effects;
using Tarn.Engine.Rendering;
using EngineColor = Tarn.Engine.Rendering.Color;

namespace Tarn.Engine.Raylib;

/// <summary>
/// The world's drawing point in the window: fills one reused frame description from the render
/// scene (camera, lights, meshes, particles, trails), lets UI passes add their commands, and draws it.
/// </summary>
public sealed class SceneRenderSystem : WorldSystem
{
    private readonly RaylibRenderer _renderer;
    private readonly RaylibWindow _window;
    private readonly RenderFrame _frame = new();
    private readonly ConditionalWeakTable<Mesh, MeshEntry> _meshes = new();
    private readonly ConditionalWeakTable<Texture, TextureEntry> _textures = new();
    private Vector3[] _trailScratch = new Vector3[64];
    private readonly System.Numerics.Plane[] _planes = new System.Numerics.Plane[6];

    /// <summary>Billboards drawn per particle system at most: more only add overdraw to a soft cloud.</summary>
    public const int MaxBillboardsPerEmitter = 48;

    private sealed class MeshEntry { public int Id; public int Version; }
    private sealed class TextureEntry { public int Id; public int Version; }

    public SceneRenderSystem(RaylibRenderer renderer, RaylibWindow window)
    {
        _renderer = renderer;
        _window = window;
    }

    /// <summary>UI layers that add their draw commands after the 3D scene, in order.</summary>
    public List<Action<RenderFrame>> UiPasses { get; } = new();

    public RenderFrame LastFrame => _frame;

    /// <summary>Accumulated milliseconds spent building the UI commands and in the backend's drawing.</summary>
    public double UiBuildMs { get; private set; }
    public double DrawMs { get; private set; }
    public int FramesDrawn { get; private set; }

    public RaylibRenderer Renderer => _renderer;

    // both screens follow the window from the start of the frame, so HUD placement uses this frame's size
    public override void BeginFrame()
    {
        RenderScene.Of(World).SetScreenSize(_window.Width, _window.Height);
        World.GetSystem<UI.UiSystem>()?.Screen.SetSize(_window.Width, _window.Height);
    }

    public override void Render()
    {
        var scene = RenderScene.Of(World);
        scene.SetScreenSize(_window.Width, _window.Height);
        _frame.Clear();
        FillCamera(scene);
        FrameCulling.Planes(_frame.Camera, _window.Width / (float)Math.Max(1, _window.Height), _planes);
        FillLights(scene);
        FillMeshes(scene);
        FillEffects(scene);
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        foreach (var pass in UiPasses) pass(_frame);
        long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
        _renderer.Render(_frame, _window.Width, _window.Height);
        long t2 = System.Diagnostics.Stopwatch.GetTimestamp();
        UiBuildMs += (t1 - t0) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
        DrawMs += (t2 - t1) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
        FramesDrawn++;
    }

    private void FillCamera(RenderScene scene)
    {
        var cam = scene.MainCamera;
        if (cam is null) { _frame.Camera = CameraDesc.Default; return; }
        _frame.Camera = new CameraDesc
        {
            Position = cam.Transform.Position,
            Rotation = cam.Transform.Rotation,
            FieldOfViewY = cam.FieldOfView,
            Near = cam.NearClip,
            Far = cam.FarClip,
            ClearColor = ToVector(cam.BackgroundColor),
        };
    }

    private void FillLights(RenderScene scene)
    {
        bool sun = false;
        _frame.Ambient = new Vector3(0.35f, 0.37f, 0.42f);
        foreach (var l in scene.Lights)
        {
            if (l.Type == LightType.Directional)
            {
                if (sun) continue;
                sun = true;
                _frame.Sun = new DirectionalLightDesc { Direction = l.Transform.Forward, Color = ToRgb(l.Color), Intensity = l.Intensity };
            }
            // only lights that reach into the view can light what is drawn
            else if (_frame.PointLights.Count < RenderFrame.MaxPointLights && FrameCulling.SphereVisible(_planes, l.Transform.Position, l.Range))
                _frame.AddPointLight(l.Transform.Position, ToRgb(l.Color), l.Range, l.Intensity);
        }
        if (!sun)
            _frame.Sun = new DirectionalLightDesc { Direction = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f)), Color = Vector3.One, Intensity = 0.9f };
    }

    private void FillMeshes(RenderScene scene)
    {
        foreach (var r in scene.Renderers)
        {
            if (r.Mesh is null) continue;
            var handle = MeshHandle.Custom(MeshId(r.Mesh));
            var m = r.Material;
            ref var inst = ref _frame.AddMesh(handle, r.Transform.LocalToWorld, ToVector(m.Color), r.Static);
            inst.Emission = ToRgb(m.Emission);
            inst.Transparent = m.Transparent || m.Color.A < 0.999f;
            inst.TextureId = m.Texture is null ? 0 : TextureId(m.Texture);
        }
    }

    private void FillEffects(RenderScene scene)
    {
        foreach (var e in scene.Effects)
        {
            if (e is ParticleSystem ps)
            {
                var toWorld = ps.SimulationToWorld;
                bool identity = toWorld.IsIdentity;
                var particles = ps.Particles;
                // past the cap an even spread of the particles stands for all of them
                int step = (particles.Length + MaxBillboardsPerEmitter - 1) / MaxBillboardsPerEmitter;
                for (int i = 0; i < particles.Length; i += Math.Max(1, step))
                {
                    ref readonly var p = ref particles[i];
                    var pos = identity ? p.Position : Vector3.Transform(p.Position, toWorld);
                    _frame.AddBillboard(pos, new Vector2(p.Size, p.Size), ToVector(p.Color));
                }
            }
            else if (e is TrailRenderer tr && tr.PointCount >= 2)
            {
                var pts = tr.Points;
                if (_trailScratch.Length < pts.Length) _trailScratch = new Vector3[pts.Length * 2];
                for (int i = 0; i < pts.Length; i++) _trailScratch[i] = pts[i].Position;
                _frame.AddTrail(_trailScratch.AsSpan(0, pts.Length), tr.EndWidth, tr.StartWidth, ToVector(tr.EndColor), ToVector(tr.StartColor));
            }
        }
    }

    private int MeshId(Mesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out var e))
        {
            if (e.Version == mesh.Version) return e.Id;
            _renderer.ReleaseMesh(e.Id);
            e.Id = Register(mesh);
            e.Version = mesh.Version;
            return e.Id;
        }
        e = new MeshEntry { Id = Register(mesh), Version = mesh.Version };
        _meshes.Add(mesh, e);
        return e.Id;
    }

    private int Register(Mesh mesh)
    {
        // the engine's shared round primitives are drawn with coarser ones where they are small on screen:
        // on llvmpipe every triangle of a character's limbs costs set-up time on this thread
        var standIns = new List<(MeshData, float)>();
        foreach (var (shared, standIn, below) in s_standIns.Value)
            if (ReferenceEquals(mesh, shared)) standIns.Add((ToMeshData(standIn), below));
        return _renderer.RegisterMesh(ToMeshData(mesh), standIns);
    }

    // per shared primitive, largest first: the stand-in and the radius on screen (pixels) below which it is drawn
    private static readonly Lazy<(Mesh Shared, Mesh StandIn, float BelowPixels)[]> s_standIns = new(() =>
    [
        (Rendering.Primitives.Get(PrimitiveType.Sphere), Rendering.Primitives.Sphere(0.5f, 12, 8), 24f),
        (Rendering.Primitives.Get(PrimitiveType.Sphere), Rendering.Primitives.Sphere(0.5f, 8, 6), 8f),
        (Rendering.Primitives.Get(PrimitiveType.Capsule), Rendering.Primitives.Capsule(0.5f, 2f, 12, 4), 40f),
        (Rendering.Primitives.Get(PrimitiveType.Capsule), Rendering.Primitives.Capsule(0.5f, 2f, 8, 2), 12f),
        (Rendering.Primitives.Get(PrimitiveType.Cylinder), Rendering.Primitives.Cylinder(0.5f, 2f, 12), 24f),
    ]);

    // the engine's meshes face the other way round from what the mirrored backend culls
    private static MeshData ToMeshData(Mesh mesh)
    {
        var indices = mesh.Indices.ToArray();
        for (int i = 0; i + 2 < indices.Length; i += 3) (indices[i + 1], indices[i + 2]) = (indices[i + 2], indices[i + 1]);
        return new MeshData
        {
            Vertices = mesh.Positions.ToArray(),
            Normals = mesh.Normals.ToArray(),
            Indices = indices,
            Uvs = mesh.Uvs.Length == mesh.Positions.Length ? mesh.Uvs.ToArray() : null,
        };
    }

    /// <summary>The backend's id of an engine texture, uploaded on first use and when its pixels change.</summary>
    public int TextureId(Texture t)
    {
        if (_textures.TryGetValue(t, out var e))
        {
            if (e.Version != t.Version)
            {
                _renderer.UpdateTexture(e.Id, t.Pixels);
                e.Version = t.Version;
            }
            return e.Id;
        }
        e = new TextureEntry { Id = _renderer.RegisterTexture(t.Width, t.Height, t.Pixels), Version = t.Version };
        _textures.Add(t, e);
        return e.Id;
    }

    internal static Vector4 ToVector(EngineColor c) => new(c.R, c.G, c.B, c.A);
    private static Vector3 ToRgb(EngineColor c) => new(c.R, c.G, c.B);
}
