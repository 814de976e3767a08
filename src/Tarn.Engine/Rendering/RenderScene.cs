using Tarn.Engine.Core;

namespace Tarn.Engine.Rendering;

/// <summary>
/// What a backend draws: the enabled cameras, mesh renderers, lights, particle systems and trails of
/// one world, kept up to date as components are enabled and disabled (no scene walk per frame).
/// </summary>
public sealed class RenderScene : WorldSystem
{
    private readonly RenderList<Camera> _cameras = new();
    private readonly RenderList<MeshRenderer> _renderers = new();
    private readonly RenderList<Light> _lights = new();
    private readonly RenderList<Component> _effects = new();

    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    /// <summary>The window's size in pixels, set by the host; cameras without their own rectangle fill it.</summary>
    public int ScreenWidth { get; private set; } = DefaultWidth;
    public int ScreenHeight { get; private set; } = DefaultHeight;

    public void SetScreenSize(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            Logging.Log.Error($"A screen of {width}x{height} pixels is not possible; keeping {ScreenWidth}x{ScreenHeight}.");
            return;
        }
        ScreenWidth = width;
        ScreenHeight = height;
    }

    public ReadOnlySpan<Camera> Cameras => _cameras.Items;
    public ReadOnlySpan<MeshRenderer> Renderers => _renderers.Items;
    public ReadOnlySpan<Light> Lights => _lights.Items;

    /// <summary>Particle systems and trail renderers, in the order they were enabled.</summary>
    public ReadOnlySpan<Component> Effects => _effects.Items;

    /// <summary>The camera tagged main, else the first enabled one.</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var c in _cameras.Items)
                if (c.IsMain) return c;
            return _cameras.Count > 0 ? _cameras.Items[0] : null;
        }
    }

    /// <summary>
    /// After the late updates, so the camera is where it will be drawn from: particle systems that pause
    /// out of view learn whether they can be seen, and catch up before drawing if they can.
    /// </summary>
    public override void LateFrame()
    {
        var effects = _effects.Items;
        if (effects.IsEmpty) return;
        Span<System.Numerics.Plane> planes = stackalloc System.Numerics.Plane[6];
        var camera = MainCamera;
        if (camera is not null) camera.GetFrustumPlanes(planes);
        else planes = [];
        foreach (var c in effects)
            if (c is Effects.ParticleSystem ps) ps.UpdateCulling(planes);
    }

    /// <summary>The render scene of a world, added on first use.</summary>
    public static RenderScene Of(World world) => world.GetOrAddSystem<RenderScene>();

    internal void Add(Camera c) => _cameras.Add(c);
    internal void Remove(Camera c) => _cameras.Remove(c);
    internal void Add(MeshRenderer r) => _renderers.Add(r);
    internal void Remove(MeshRenderer r) => _renderers.Remove(r);
    internal void Add(Light l) => _lights.Add(l);
    internal void Remove(Light l) => _lights.Remove(l);
    internal void AddEffect(Component c) => _effects.Add(c);
    internal void RemoveEffect(Component c) => _effects.Remove(c);
}

/// <summary>An ordered set that keeps insertion order and removes without a scan of the rest.</summary>
internal sealed class RenderList<T> where T : class
{
    private T[] _items = new T[16];

    public int Count { get; private set; }

    public ReadOnlySpan<T> Items => new(_items, 0, Count);

    public void Add(T item)
    {
        if (Array.IndexOf(_items, item, 0, Count) >= 0) return;
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[Count++] = item;
    }

    public void Remove(T item)
    {
        int i = Array.IndexOf(_items, item, 0, Count);
        if (i < 0) return;
        // keep order: the main camera and draw order depend on it
        Array.Copy(_items, i + 1, _items, i, Count - i - 1);
        _items[--Count] = null!;
    }
}
