using System.Numerics;
using Tarn.Engine.Core;

namespace Tarn.Engine.UI;

public enum CanvasScaleMode { ConstantPixelSize, ScaleWithScreenSize }

/// <summary>
/// A screen-space canvas: the root of a tree of widgets drawn over the scene. Canvases draw in
/// ascending <see cref="SortOrder"/> (ties in the order they were enabled). With
/// <see cref="CanvasScaleMode.ScaleWithScreenSize"/> one canvas unit is a pixel of the reference
/// resolution, scaled by exp(lerp(ln(w / refW), ln(h / refH), match)). A canvas under another
/// canvas's rectangle is only a container of the outer one.
/// </summary>
public sealed class Canvas : Behaviour
{
    private static readonly UiScreen s_detachedScreen = new();

    [Serialized] private int _sortOrder;
    [Serialized] private CanvasScaleMode _scaleMode = CanvasScaleMode.ScaleWithScreenSize;
    [Serialized] private Vector2 _referenceResolution = new(1920f, 1080f);
    [Serialized] private float _matchWidthOrHeight = 0.5f;
    [Serialized] private float _constantScaleFactor = 1f;

    private int _settingsVersion;
    private int _seenSettings = -1;
    private int _seenScreen = -1;
    private UiScreen? _seenScreenObject;
    private int _layoutVersion;
    private float _scaleFactor = 1f;
    private Vector2 _size;
    private RectTransform? _rect;
    private UiSystem? _system;

    public int SortOrder
    {
        get => _sortOrder;
        set => _sortOrder = value;
    }

    public CanvasScaleMode ScaleMode { get => _scaleMode; set { _scaleMode = value; _settingsVersion++; } }

    public Vector2 ReferenceResolution { get => _referenceResolution; set { _referenceResolution = value; _settingsVersion++; } }

    /// <summary>0 follows the width, 1 the height, 0.5 (the default) balances both.</summary>
    public float MatchWidthOrHeight { get => _matchWidthOrHeight; set { _matchWidthOrHeight = value; _settingsVersion++; } }

    /// <summary>Pixels per canvas unit with <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ConstantScaleFactor { get => _constantScaleFactor; set { _constantScaleFactor = value; _settingsVersion++; } }

    /// <summary>Window pixels per canvas unit.</summary>
    public float ScaleFactor { get { Refresh(); return _scaleFactor; } }

    /// <summary>The canvas size in canvas units.</summary>
    public Vector2 Size { get { Refresh(); return _size; } }

    public RectTransform RectTransform
    {
        get
        {
            if (_rect is null || _rect.IsDestroyed)
            {
                _rect = SceneObject.GetOrAddRectTransform();
                _rect.OwnCanvas = this;
            }
            return _rect;
        }
    }

    /// <summary>True when no ancestor rectangle holds this canvas: it draws on its own.</summary>
    public bool IsRootCanvas => RectTransform.IsCanvasRoot;

    public UiScreen Screen => (_system ??= World is { } w ? UiSystem.Of(w) : null)?.Screen ?? s_detachedScreen;

    protected internal override void OnCreate()
    {
        _ = RectTransform;
        _system = UiSystem.Of(World!);
    }

    protected internal override void OnEnable() => _system?.Register(this);

    protected internal override void OnDisable() => _system?.Unregister(this);

    protected internal override void OnDestroy()
    {
        if (_rect is not null && _rect.OwnCanvas == this) _rect.OwnCanvas = null;
    }

    /// <summary>Recomputes the scaling when the screen or a setting changed; returns the layout version.</summary>
    internal int Refresh()
    {
        var screen = Screen;
        if (_seenSettings == _settingsVersion && _seenScreen == screen.Version && ReferenceEquals(_seenScreenObject, screen))
            return _layoutVersion;
        _seenSettings = _settingsVersion;
        _seenScreen = screen.Version;
        _seenScreenObject = screen;
        float w = screen.SafeWidth, h = screen.SafeHeight;
        float factor = _scaleMode == CanvasScaleMode.ConstantPixelSize ? _constantScaleFactor : ScaleFor(w, h);
        if (!(factor > 1e-6f) || float.IsInfinity(factor)) factor = 1f;
        var size = new Vector2(w / factor, h / factor);
        if (factor != _scaleFactor || size != _size)
        {
            _scaleFactor = factor;
            _size = size;
            _layoutVersion++;
        }
        return _layoutVersion;
    }

    private float ScaleFor(float w, float h)
    {
        float rw = _referenceResolution.X > 0f ? _referenceResolution.X : 1920f;
        float rh = _referenceResolution.Y > 0f ? _referenceResolution.Y : 1080f;
        float match = Math.Clamp(_matchWidthOrHeight, 0f, 1f);
        float logW = MathF.Log2(w / rw), logH = MathF.Log2(h / rh);
        return MathF.Pow(2f, logW + (logH - logW) * match);
    }
}
