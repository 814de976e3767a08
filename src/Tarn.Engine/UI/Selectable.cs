using Tarn.Engine.Core;
using Tarn.Engine.Rendering;

namespace Tarn.Engine.UI;

public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

public enum SelectableTransition { None, ColorTint }

/// <summary>
/// Base of the interactive widgets: an interactable flag (also switched off by an enclosing
/// canvas group), the pointer-driven state, and the colour tint of a target graphic.
/// </summary>
public abstract class Selectable : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    [Serialized] private bool _interactable = true;

    /// <summary>The graphic tinted by the state; the object's own graphic when left empty.</summary>
    public Graphic? TargetGraphic;
    public SelectableTransition Transition = SelectableTransition.ColorTint;
    public ColorBlock Colors = ColorBlock.Default;

    private Graphic? _tinted;

    protected bool IsHovered { get; private set; }
    protected bool IsPressed { get; private set; }

    /// <summary>True while this is the event system's selected object.</summary>
    public bool IsSelected { get; internal set; }

    public bool Interactable
    {
        get => _interactable;
        set => _interactable = value;
    }

    public RectTransform RectTransform => this.GetOrAddRectTransform();

    /// <summary>Own flag, enabled, and no enclosing canvas group that forbids interaction.</summary>
    public bool IsInteractable()
    {
        if (!_interactable || !IsActiveAndEnabled) return false;
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var comps = t.SceneObject.ComponentList;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not CanvasGroup g || !g.IsActiveAndEnabled) continue;
                if (!g.Interactable) return false;
                if (g.IgnoreParentGroups) return true;
            }
        }
        return true;
    }

    public SelectionState CurrentState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (IsPressed) return SelectionState.Pressed;
            if (IsSelected && HighlightWhenSelected) return SelectionState.Selected;
            return IsHovered ? SelectionState.Highlighted : SelectionState.Normal;
        }
    }

    /// <summary>Buttons drop the selected look; fields and sliders keep it.</summary>
    protected virtual bool HighlightWhenSelected => false;

    internal Color CurrentTint()
    {
        if (Transition != SelectableTransition.ColorTint) return Color.White;
        return CurrentState switch
        {
            SelectionState.Highlighted => Colors.Highlighted,
            SelectionState.Pressed => Colors.Pressed,
            SelectionState.Selected => Colors.Selected,
            SelectionState.Disabled => Colors.Disabled,
            _ => Colors.Normal,
        };
    }

    protected internal override void OnEnable()
    {
        _tinted = TargetGraphic ?? GetComponent<Graphic>();
        if (_tinted is not null) _tinted.TintSource = this;
    }

    protected internal override void OnDisable()
    {
        if (_tinted is not null && _tinted.TintSource == this) _tinted.TintSource = null;
        _tinted = null;
        IsHovered = false;
        IsPressed = false;
        if (IsSelected && World is { } w) UiSystem.Of(w).Events.SetSelected(null);
    }

    public virtual void OnPointerEnter(PointerEventData e) => IsHovered = true;

    public virtual void OnPointerExit(PointerEventData e) => IsHovered = false;

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (e.Button != PointerButton.Left) return;
        IsPressed = true;
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        if (e.Button != PointerButton.Left) return;
        IsPressed = false;
    }

    /// <summary>Called when the event system selects this object.</summary>
    protected internal virtual void OnSelect() { }

    /// <summary>Called when the selection moves away from this object.</summary>
    protected internal virtual void OnDeselect() { }

    /// <summary>Makes this the event system's selected object.</summary>
    public void Select()
    {
        if (World is { } w && IsActiveAndEnabled) UiSystem.Of(w).Events.SetSelected(SceneObject);
    }
}
