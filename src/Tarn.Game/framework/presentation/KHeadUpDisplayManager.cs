using Tarn.Engine.UI;

namespace Tarn;

/// <summary>
/// Sets up the HUD canvases (one Overlay2D and one World3D on the scene's UI canvas) and makes
/// widgets from templates loaded through the asset manager.
/// </summary>
public class KHeadUpDisplayManager : KSingleton<KHeadUpDisplayManager>
{
    /// <summary>Sort order of the canvas the manager makes when the scene has none.</summary>
    // under the windows (10 and up), so popups cover the widgets that follow the characters
    public const int OwnCanvasSortOrder = 5;

    private readonly List<KHeadUpDisplayCanvas> _hudCanvas = new();
    private KHeadUpDisplayCanvas? _defaultHudCanvas;
    [Serialized] private Canvas? _defaultCanvas;
    [Serialized] private Canvas? _damageFontCanvas;
    [Serialized] private string _templatePrefix = "";
    [Serialized] private SceneObject? _damageFontTemplate;

    public IReadOnlyList<KHeadUpDisplayCanvas> HudCanvas => _hudCanvas;

    public KHeadUpDisplayCanvas? DefaultHudCanvas => _defaultHudCanvas;

    public Canvas? DefaultCanvas => _defaultCanvas;

    /// <summary>For templates: the canvas the widgets go on, set in the scene.</summary>
    internal void SetDefaultCanvas(Canvas canvas) => _defaultCanvas = canvas;

    public Canvas? DamageFontCanvas => _damageFontCanvas;

    /// <summary>Put in front of every template name; the game passes complete asset paths, so it stays empty.</summary>
    public string TemplatePrefix
    {
        get => _templatePrefix;
        set => _templatePrefix = value ?? "";
    }

    /// <summary>Not used by the game.</summary>
    public SceneObject? DamageFontTemplate
    {
        get => _damageFontTemplate;
        set => _damageFontTemplate = value;
    }

    protected override void OnCreate()
    {
        if (!_defaultCanvas.Exists()) _defaultCanvas = World!.FindFirst<Canvas>() ?? MakeOwnCanvas();
        var camera = Camera.Main;
        _defaultHudCanvas = MakeHudCanvas(eHudType.Overlay2D, _defaultCanvas, camera);
        MakeHudCanvas(eHudType.World3D, _defaultCanvas, camera);
        if (!_damageFontCanvas.Exists()) _damageFontCanvas = _defaultCanvas;
    }

    // without any canvas in the scene the widgets would have nowhere to go
    private Canvas MakeOwnCanvas()
    {
        var so = new SceneObject("HeadUpDisplayCanvas", Transform) { Layer = Layers.UI };
        var canvas = so.AddComponent<Canvas>();
        canvas.SortOrder = OwnCanvasSortOrder;
        return canvas;
    }

    public KHeadUpDisplayCanvas MakeHudCanvas(eHudType hud_type, Canvas canvas, Camera? camera)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var hudCanvas = canvas.SceneObject.AddComponent<KHeadUpDisplayCanvas>();
        hudCanvas.Initialize(hud_type, canvas, camera);
        AddHudCanvas(hudCanvas);
        return hudCanvas;
    }

    public bool AddHudCanvas(KHeadUpDisplayCanvas? hud_canvas)
    {
        if (hud_canvas is null) return false;
        _hudCanvas.Add(hud_canvas);
        return true;
    }

    public KHeadUpDisplayCanvas? GetHudCanvas(int idx) => idx >= 0 && idx < _hudCanvas.Count ? _hudCanvas[idx] : null;

    public KHeadUpDisplayCanvas? GetHudCanvas(eHudType type)
    {
        foreach (var c in _hudCanvas)
            if (c.Exists() && c.HudType == type) return c;
        return null;
    }

    /// <summary>
    /// Makes a widget from the template <see cref="TemplatePrefix"/> + <paramref name="name"/>; none
    /// when the template does not load or carries no widget. A type without a canvas fails the task.
    /// </summary>
    public async Task<KHeadUpDisplay?> MakeHud(eHudType hud_type, string? name, Transform? targetTM, Transform? parentTM)
    {
        var so = await KAssetManager.InstantiateAsync(_templatePrefix + name, Vector3.Zero, Quaternion.Identity, null, false);
        if (!so.Exists()) return null;
        var hud = so.GetComponent<KHeadUpDisplay>();
        if (hud is null) return null;
        var canvas = GetHudCanvas(hud_type);
        hud.Initialize(canvas, targetTM, parentTM);
        canvas!.AddHud(hud);
        return hud;
    }
}
