using System.Numerics;
using Tarn.Engine.Core;
using Tarn.Engine.Rendering;

namespace Tarn.Engine.UI;

/// <summary>A visible widget: a colour, a rectangle, and whether pointer hit tests see it.</summary>
public abstract class Graphic : Behaviour
{
    [Serialized] private Color _color = Color.White;
    private RectTransform? _rect;

    /// <summary>Seen by the event system's hit tests (a hidden blocker may still be a target).</summary>
    public bool RaycastTarget = true;

    /// <summary>The selectable whose state tints this graphic, set while it is enabled.</summary>
    internal Selectable? TintSource;

    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    public RectTransform RectTransform
    {
        get
        {
            if (_rect is null || _rect.IsDestroyed) _rect = SceneObject.GetOrAddRectTransform();
            return _rect;
        }
    }

    public Canvas? Canvas => RectTransform.Canvas;

    /// <summary>Whether a window pixel hits this graphic; the rectangle by default.</summary>
    public virtual bool HitTest(Vector2 screenPoint) => RectTransform.ScreenRect.Contains(screenPoint);

    /// <summary>The colour as drawn: own colour, the selectable's tint, the groups' alpha.</summary>
    protected Color DrawColor(in UiDrawContext ctx)
    {
        var c = _color;
        if (TintSource is { } s && s.Exists()) c *= s.CurrentTint();
        c.A *= ctx.Alpha;
        return c;
    }

    /// <summary>Fills the common fields of a command for this widget's rectangle.</summary>
    protected ref UiDrawCommand AddCommand(UiDrawList list, UiDrawKind kind, in UiDrawContext ctx)
    {
        ref var cmd = ref list.Add(kind);
        var rt = RectTransform;
        cmd.Rect = rt.ScreenRect;
        cmd.Color = DrawColor(ctx);
        cmd.Source = this;
        if (!Transform.LocalRotation.IsIdentity)
        {
            cmd.Rotation = Transform.LocalEulerAngles.Z;
            cmd.Pivot = rt.ScreenPivot;
        }
        return ref cmd;
    }

    /// <summary>Adds this widget's commands to the frame's list; the walk has applied groups and masks.</summary>
    protected internal abstract void Populate(UiDrawList list, in UiDrawContext ctx);

    protected internal override void OnCreate() => _ = RectTransform;
}
