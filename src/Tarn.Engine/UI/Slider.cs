/*
 * Turns pointer presses and drags, or values set from code, into one bounded number and shows it
 * through the anchors of two optional rectangles. Pointer input becomes a 0..1 fraction of the
 * track, which NormalizedValue maps onto the range. Every write then ends in Set, which clamps,
 * stores, redraws and only then notifies.
 */
using System.Numerics;
using Tarn.Engine.Core;

namespace Tarn.Engine.UI;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, shown by stretching the fill
/// rectangle's anchors and placing the handle; pressing or dragging on it sets the value from the
/// pointer's place along the track (the handle's parent, else the fill's parent, else itself).
/// </summary>
public class Slider : Selectable, IDragHandler
{
    [Serialized] private float _minValue;
    [Serialized] private float _maxValue = 1f;
    [Serialized] private float _value;
    [Serialized] private bool _wholeNumbers;

    /// <summary>
    /// Changing either rectangle or Direction does not redraw by itself; the new look appears at
    /// the next Set or OnEnable.
    /// </summary>
    public RectTransform? FillRect;
    public RectTransform? HandleRect;
    public SliderDirection Direction = SliderDirection.LeftToRight;
    public UiEvent<float> OnValueChanged = new();

    /// <summary>
    /// Re-clamps the stored value, so moving a bound can raise OnValueChanged: with range 0..1 and
    /// value 0, a minimum of 10 gives limits 1..10 and the value becomes 1.
    /// </summary>
    public float MinValue { get => _minValue; set { _minValue = value; Set(_value, true); } }
    public float MaxValue { get => _maxValue; set { _maxValue = value; Set(_value, true); } }
    public bool WholeNumbers { get => _wholeNumbers; set { _wholeNumbers = value; Set(_value, true); } }

    public float Value
    {
        get => Clamp(_value);
        set => Set(value, true);
    }

    public float NormalizedValue
    {
        // Equal bounds return 0 to avoid dividing by zero. A reversed range still works: min 10,
        // max 0, value 2.5 gives 0.75.
        get => _maxValue == _minValue ? 0f : (Value - _minValue) / (_maxValue - _minValue);
        set => Value = _minValue + (_maxValue - _minValue) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (e.Button == PointerButton.Left && IsInteractable()) SetFromPointer(e.Position);
    }

    public void OnDrag(PointerEventData e)
    {
        if (e.Button == PointerButton.Left && IsInteractable()) SetFromPointer(e.Position);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    private void SetFromPointer(Vector2 screenPoint)
    {
        var track = HandleRect?.FindParentRect() ?? FillRect?.FindParentRect() ?? this.GetOrAddRectTransform();
        var local = track.ScreenToLocal(screenPoint);
        var r = track.Rect;
        bool horizontal = Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        float t = horizontal
            ? (r.Width <= 0f ? 0f : (local.X - r.X) / r.Width)
            : (r.Height <= 0f ? 0f : (local.Y - r.Y) / r.Height);
        t = Math.Clamp(t, 0f, 1f);
        // Flips the fraction for reversed directions: local.X 60 on a track starting at 10 and 200
        // wide gives 0.25, or 0.75 for RightToLeft.
        if (Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom) t = 1f - t;
        NormalizedValue = t;
    }

    private float Clamp(float v)
    {
        // Bounds are sorted because Math.Clamp throws when min exceeds max; NaN is replaced first
        // because it would pass through the clamp.
        float lo = Math.Min(_minValue, _maxValue), hi = Math.Max(_minValue, _maxValue);
        if (float.IsNaN(v)) v = lo;
        v = Math.Clamp(v, lo, hi);
        // Midpoints round to the even number, so 2.5 becomes 2.
        return _wholeNumbers ? MathF.Round(v) : v;
    }

    private void Set(float v, bool notify)
    {
        float nv = Clamp(v);
        bool changed = nv != _value;
        _value = nv;
        UpdateVisuals();
        // Runs last, so listeners reading Value already see the new number.
        if (changed && notify) OnValueChanged.Invoke(nv);
    }

    private void UpdateVisuals()
    {
        float t = NormalizedValue;
        bool reverse = Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        bool horizontal = Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        if (FillRect.Exists())
        {
            // the fill spans from the start edge to the value
            float a = reverse ? 1f - t : 0f, b = reverse ? 1f : t;
            FillRect.AnchorMin = horizontal ? new Vector2(a, 0f) : new Vector2(0f, a);
            FillRect.AnchorMax = horizontal ? new Vector2(b, 1f) : new Vector2(1f, b);
        }
        if (HandleRect.Exists())
        {
            float p = reverse ? 1f - t : t;
            HandleRect.AnchorMin = horizontal ? new Vector2(p, 0f) : new Vector2(0f, p);
            HandleRect.AnchorMax = horizontal ? new Vector2(p, 1f) : new Vector2(1f, p);
        }
    }
}
