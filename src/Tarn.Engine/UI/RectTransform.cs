using System.Numerics;
using Tarn.Engine.Core;

namespace Tarn.Engine.UI;

/// <summary>
/// The layout rectangle of a UI object, placed inside its parent's rectangle like common engines
/// do it: anchors and pivot are fractions of the parent with y up (0,0 bottom-left), the anchored
/// position is the pivot's offset from the anchor reference point, and the size delta is added to
/// the distance between the anchors. A root canvas's rectangle is the whole canvas.
/// The results, <see cref="CanvasRect"/> (canvas units) and <see cref="ScreenRect"/> (pixels), use
/// the screen convention: origin top-left, y down. They include the local scale of this object and
/// its ancestors (about their pivots); rotation is only reported to the drawing.
/// Results are cached and recomputed only when this rectangle, an ancestor, the canvas scaling or
/// the parent changed.
/// </summary>
public sealed class RectTransform : Component
{
    [Serialized] private Vector2 _anchorMin = new(0.5f);
    [Serialized] private Vector2 _anchorMax = new(0.5f);
    [Serialized] private Vector2 _pivot = new(0.5f);
    [Serialized] private Vector2 _anchoredPosition;
    [Serialized] private Vector2 _sizeDelta = new(100f);

    private int _localVersion;

    // what the cached result was computed from
    private int _seenLocal = -1;
    private object? _seenParent;
    private int _seenParentVersion = -1;
    private Vector2 _seenScale;
    private Transform? _parentTransform;
    private RectTransform? _parentRect;

    // the cached result: layout rect in the parent's content space (y up), and the map from this
    // object's content space to canvas space (per-axis scale k, offset o)
    private Rect _layout;
    private Vector2 _k = Vector2.One;
    private Vector2 _o;
    private Vector2 _pivotPoint;
    private Canvas? _canvas;
    private float _canvasHeight;
    private float _scaleFactor = 1f;

    /// <summary>Bumped whenever the computed result changes; children compare against it.</summary>
    internal int ComputedVersion { get; private set; }

    /// <summary>Set by a canvas on the same object.</summary>
    internal Canvas? OwnCanvas { get; set; }

    public Vector2 AnchorMin { get => _anchorMin; set => Set(ref _anchorMin, value); }
    public Vector2 AnchorMax { get => _anchorMax; set => Set(ref _anchorMax, value); }
    public Vector2 Pivot { get => _pivot; set => Set(ref _pivot, value); }
    public Vector2 AnchoredPosition { get => _anchoredPosition; set => Set(ref _anchoredPosition, value); }
    public Vector2 SizeDelta { get => _sizeDelta; set => Set(ref _sizeDelta, value); }

    /// <summary>Offset of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var d = value - OffsetMin;
            _sizeDelta -= d;
            _anchoredPosition += d * (Vector2.One - _pivot);
            Touch();
        }
    }

    /// <summary>Offset of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var d = value - OffsetMax;
            _sizeDelta += d;
            _anchoredPosition += d * _pivot;
            Touch();
        }
    }

    /// <summary>Anchors at the parent's corners with zero offsets: fills the parent.</summary>
    public void Stretch(float inset = 0f)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = new Vector2(-2f * inset);
        _anchoredPosition = Vector2.Zero;
        Touch();
    }

    /// <summary>Places with one call: anchors both at <paramref name="anchor"/>, the pivot, position and size.</summary>
    public void Place(Vector2 anchor, Vector2 pivot, Vector2 anchoredPosition, Vector2 size)
    {
        _anchorMin = anchor;
        _anchorMax = anchor;
        _pivot = pivot;
        _anchoredPosition = anchoredPosition;
        _sizeDelta = size;
        Touch();
    }

    /// <summary>The pivot's position relative to the parent's pivot, in canvas units, y up (a transform's "local position").</summary>
    public Vector2 LocalPosition
    {
        get
        {
            EnsureComputed();
            return _pivotPoint - ParentPivotPoint();
        }
        set
        {
            var delta = value - LocalPosition;
            if (delta != Vector2.Zero) AnchoredPosition = _anchoredPosition + delta;
        }
    }

    /// <summary>Own rectangle relative to the pivot, unscaled, y up (x, y is the lower-left corner).</summary>
    public Rect Rect
    {
        get
        {
            EnsureComputed();
            return new Rect(-_layout.Width * _pivot.X, -_layout.Height * _pivot.Y, _layout.Width, _layout.Height);
        }
    }

    /// <summary>The rectangle in canvas units, origin at the canvas's top-left, y down.</summary>
    public Rect CanvasRect
    {
        get
        {
            EnsureComputed();
            var (min, max) = CanvasCorners();
            return new Rect(min.X, _canvasHeight - max.Y, max.X - min.X, max.Y - min.Y);
        }
    }

    /// <summary>The rectangle in window pixels, origin top-left, y down.</summary>
    public Rect ScreenRect
    {
        get
        {
            EnsureComputed();
            var (min, max) = CanvasCorners();
            float s = _scaleFactor;
            return new Rect(min.X * s, (_canvasHeight - max.Y) * s, (max.X - min.X) * s, (max.Y - min.Y) * s);
        }
    }

    /// <summary>The pivot in window pixels.</summary>
    public Vector2 ScreenPivot
    {
        get
        {
            EnsureComputed();
            var p = _pivotPoint * _k + _o;
            return new Vector2(p.X * _scaleFactor, (_canvasHeight - p.Y) * _scaleFactor);
        }
    }

    /// <summary>The root canvas this rectangle lays out in, or null outside any canvas.</summary>
    public Canvas? Canvas
    {
        get { EnsureComputed(); return _canvas; }
    }

    /// <summary>Canvas units to window pixels for this rectangle, ancestor scales included (x and y).</summary>
    public Vector2 PixelsPerUnit
    {
        get { EnsureComputed(); return Vector2.Abs(_k) * _scaleFactor; }
    }

    /// <summary>True when this is a canvas's own rectangle at the top of a layout tree.</summary>
    public bool IsCanvasRoot => OwnCanvas is not null && FindParentRect() is null;

    /// <summary>Maps a window pixel to this rectangle's pivot-relative space (canvas units, y up).</summary>
    public Vector2 ScreenToLocal(Vector2 screenPoint)
    {
        EnsureComputed();
        float s = _scaleFactor;
        var canvasPoint = new Vector2(screenPoint.X / s, _canvasHeight - screenPoint.Y / s);
        var content = new Vector2(SafeDiv(canvasPoint.X - _o.X, _k.X), SafeDiv(canvasPoint.Y - _o.Y, _k.Y));
        return content - _pivotPoint;
    }

    public bool ContainsScreenPoint(Vector2 screenPoint) => ScreenRect.Contains(screenPoint);

    /// <summary>Brings the cached result up to date; cheap when nothing changed.</summary>
    public void EnsureComputed()
    {
        var parent = FindParentRect();
        bool root = parent is null && OwnCanvas is not null && !OwnCanvas.IsDestroyed;
        object? source;
        int sourceVersion;
        if (parent is not null)
        {
            parent.EnsureComputed();
            source = parent;
            sourceVersion = parent.ComputedVersion;
        }
        else if (root)
        {
            source = OwnCanvas;
            sourceVersion = OwnCanvas!.Refresh();
        }
        else
        {
            source = null;
            sourceVersion = 0;
        }
        var scale = root ? Vector2.One : ScaleXY();
        if (ReferenceEquals(source, _seenParent) && sourceVersion == _seenParentVersion && _localVersion == _seenLocal && scale == _seenScale)
            return;
        _seenParent = source;
        _seenParentVersion = sourceVersion;
        _seenLocal = _localVersion;
        _seenScale = scale;
        Recompute(parent, root ? OwnCanvas : null, scale);
    }

    private void Recompute(RectTransform? parent, Canvas? rootCanvas, Vector2 scale)
    {
        Rect layout;
        Vector2 k, o, pivotPoint;
        Canvas? canvas;
        float canvasHeight, factor;
        if (rootCanvas is not null)
        {
            var size = rootCanvas.Size;
            layout = new Rect(0f, 0f, size.X, size.Y);
            pivotPoint = size * _pivot;
            k = Vector2.One;
            o = Vector2.Zero;
            canvas = rootCanvas;
            canvasHeight = size.Y;
            factor = rootCanvas.ScaleFactor;
        }
        else
        {
            Rect p = default;
            Vector2 pk = Vector2.One, po = Vector2.Zero;
            canvas = null;
            canvasHeight = 0f;
            factor = 1f;
            if (parent is not null)
            {
                p = parent._layout;
                pk = parent._k;
                po = parent._o;
                canvas = parent._canvas;
                canvasHeight = parent._canvasHeight;
                factor = parent._scaleFactor;
            }
            var aMin = p.Min + _anchorMin * p.Size;
            var aMax = p.Min + _anchorMax * p.Size;
            var size = aMax - aMin + _sizeDelta;
            pivotPoint = aMin + (aMax - aMin) * _pivot + _anchoredPosition;
            var min = pivotPoint - size * _pivot;
            layout = new Rect(min.X, min.Y, size.X, size.Y);
            k = pk * scale;
            o = pk * pivotPoint * (Vector2.One - scale) + po;
        }
        bool changed = layout != _layout || k != _k || o != _o || pivotPoint != _pivotPoint ||
                       canvas != _canvas || canvasHeight != _canvasHeight || factor != _scaleFactor;
        _layout = layout; _k = k; _o = o; _pivotPoint = pivotPoint;
        _canvas = canvas; _canvasHeight = canvasHeight; _scaleFactor = factor;
        if (changed) ComputedVersion++;
    }

    private (Vector2 Min, Vector2 Max) CanvasCorners()
    {
        var a = _layout.Min * _k + _o;
        var b = _layout.Max * _k + _o;
        return (Vector2.Min(a, b), Vector2.Max(a, b));
    }

    private Vector2 ParentPivotPoint()
    {
        var p = FindParentRect();
        return p is null ? Vector2.Zero : p._pivotPoint;
    }

    private Vector2 ScaleXY()
    {
        var s = Transform.LocalScale;
        return new Vector2(s.X, s.Y);
    }

    /// <summary>The nearest ancestor with a rectangle; objects without one in between are looked through.</summary>
    internal RectTransform? FindParentRect()
    {
        var parent = Transform.Parent;
        if (parent == _parentTransform && _parentRect is not null && !_parentRect.IsDestroyed) return _parentRect;
        _parentTransform = parent;
        _parentRect = null;
        for (var t = parent; t is not null; t = t.Parent)
        {
            var r = t.SceneObject.GetComponent<RectTransform>();
            if (r is not null) { _parentRect = r; break; }
        }
        return _parentRect;
    }

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value) return;
        field = value;
        Touch();
    }

    private void Touch() => _localVersion++;
}
