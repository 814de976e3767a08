using System.Numerics;
using Tarn.Engine.Core;

namespace Tarn.Engine.UI;

/// <summary>
/// An on-screen stick. Pressing or dragging inside it sets the direction from its rectangle's
/// centre to the pointer, divided by <see cref="Radius"/> (canvas units) and kept within the unit
/// circle; y is up. Releasing (or <see cref="Release"/>) recentres it to zero. Needs a raycast
/// target graphic (its background) on the same object or a child.
/// </summary>
public class Joystick : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public float Radius = 100f;

    /// <summary>Below this length (0..1) the stick reports zero.</summary>
    public float DeadZone;

    /// <summary>Moved with the stick, in canvas units from the centre.</summary>
    public RectTransform? Handle;

    public float Horizontal { get; private set; }
    public float Vertical { get; private set; }
    public Vector2 Direction => new(Horizontal, Vertical);
    public bool IsHeld { get; private set; }

    public void OnPointerDown(PointerEventData e)
    {
        if (e.Button != PointerButton.Left) return;
        IsHeld = true;
        Follow(e.Position);
    }

    public void OnDrag(PointerEventData e)
    {
        if (IsHeld) Follow(e.Position);
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (e.Button == PointerButton.Left) Release();
    }

    /// <summary>Lets go of the stick: it recentres and reports zero.</summary>
    public void Release()
    {
        IsHeld = false;
        Horizontal = 0f;
        Vertical = 0f;
        if (Handle.Exists()) Handle.AnchoredPosition = Vector2.Zero;
    }

    protected internal override void OnDisable() => Release();

    private void Follow(Vector2 screenPoint)
    {
        var rt = this.GetOrAddRectTransform();
        var v = rt.ScreenToLocal(screenPoint) - rt.Rect.Center;
        v = Radius > 0f ? v / Radius : Vector2.Zero;
        float len = v.Length();
        if (len > 1f) v /= len;
        if (len < DeadZone || float.IsNaN(len)) v = Vector2.Zero;
        Horizontal = v.X;
        Vertical = v.Y;
        if (Handle.Exists()) Handle.AnchoredPosition = v * Radius;
    }
}
