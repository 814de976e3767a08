using Tarn.Engine.UI;

namespace Tarn;

/// <summary>
/// The widgets of one HUD type on a UI canvas. With a fade distance set it hides the widgets
/// near the camera and shows them again over the next 2 units.
/// </summary>
public class KHeadUpDisplayCanvas : Behaviour
{
    /// <summary>Width, in world units, of the band over which a widget fades in.</summary>
    public const float FadeBand = 2f;

    [Serialized] private eHudType _hudType;
    [Serialized] private float _fadeDistance;
    [Serialized] private Canvas? _canvas;
    [Serialized] private Camera? _camera;
    private readonly List<KHeadUpDisplay> _huds = new();

    public eHudType HudType => _hudType;

    /// <summary>0 switches fading off; set in the scene.</summary>
    public float FadeDistance
    {
        get => _fadeDistance;
        set => _fadeDistance = value;
    }

    public Canvas? Canvas => _canvas;

    public Camera? Camera
    {
        get => _camera;
        set => _camera = value;
    }

    public IReadOnlyList<KHeadUpDisplay> Huds => _huds;

    public void Initialize(eHudType hud_type, Canvas? canvas, Camera? camera)
    {
        _hudType = hud_type;
        _canvas = canvas;
        _camera = camera;
    }

    public KHeadUpDisplay? AddHud(KHeadUpDisplay? hud)
    {
        if (hud is null) return null;
        _huds.Add(hud);
        return hud;
    }

    /// <summary>A widget being destroyed, however that came about, leaves the list.</summary>
    internal void Forget(KHeadUpDisplay hud) => _huds.Remove(hud);

    public bool RemoveHud(KHeadUpDisplay? hud)
    {
        if (hud is null) return false;
        EngineObject.Destroy(hud.SceneObject);
        _huds.Remove(hud);
        return true;
    }

    public void ClearHud()
    {
        foreach (var hud in _huds)
            if (hud.Exists()) EngineObject.Destroy(hud.SceneObject);
        _huds.Clear();
    }

    public KHeadUpDisplay? GetHud(int idx) => idx >= 0 && idx < _huds.Count ? _huds[idx] : null;

    /// <summary>Widgets draw in the order they were added; nothing to sort.</summary>
    public void sort_huds()
    {
    }

    protected override void OnLateUpdate()
    {
        if (!_canvas.Exists() || !_camera.Exists() || !(_fadeDistance > 0f)) return;
        var eye = _camera.Transform.Position;
        for (int i = 0; i < _huds.Count; i++)
        {
            var hud = _huds[i];
            if (!hud.Exists()) continue;
            // an overlay widget's own position is a screen point: the world point it follows counts
            var at = hud.HudType == eHudType.World3D ? hud.Transform.Position : hud.FollowPoint;
            float d = Vector3.Distance(eye, at);
            hud.SetAlpha(MathUtil.InverseLerp(_fadeDistance, _fadeDistance + FadeBand, d));
        }
    }
}
