using System.Numerics;
using Tarn.Engine.Core;
using Tarn.Engine.Logging;

namespace Tarn.Engine.UI;

/// <summary>
/// Turns the pointer into widget events once per frame, when the frame begins. Per frame:
/// hit test (front to back: higher canvas sort order first, then later in the hierarchy first;
/// canvas groups that do not block are seen through), exit/enter, then the primary button:
/// press (down handler, selection), drag (begins past <see cref="DragThreshold"/> pixels from the
/// press), release (up to the pressed object, click only when released over it, end of drag),
/// the wheel, and the typed text to the selected object. Each handler is found by walking up from
/// the top hit to the first enabled component that implements it.
/// </summary>
public sealed class EventSystem : WorldSystem
{
    private readonly PointerEventData _data = new();
    private readonly List<RaycastResult> _hits = new();
    private readonly List<SceneObject> _oldChain = new();
    private readonly List<SceneObject> _newChain = new();
    private SceneObject? _hovered;
    private Vector2 _lastPosition;
    private bool _havePosition;
    private bool _selecting;
    private string _lastComposition = "";

    /// <summary>Where the pointer comes from; by default the world's input system.</summary>
    public IPointerSource? Pointer { get; set; }

    protected override void OnAttached() => Pointer ??= new InputPointerSource(World);

    /// <summary>Pixels the pointer must move from the press before a drag begins.</summary>
    public float DragThreshold { get; set; } = 5f;

    public SceneObject? SelectedObject { get; private set; }

    /// <summary>The top object under the pointer at the last update.</summary>
    public SceneObject? HoveredObject => _hovered;

    public PointerEventData CurrentPointer => _data;

    private UiSystem Ui => UiSystem.Of(World);

    public override void BeginFrame()
    {
        var source = Pointer;
        if (source is null) return;
        try { Process(source); }
        finally { source.AfterRead(); }
    }

    /// <summary>True when a raycast target lies under the window pixel.</summary>
    public bool IsPointerOverUi(Vector2 screenPoint)
    {
        Ui.RaycastAll(screenPoint, _hits);
        return _hits.Count > 0;
    }

    public bool IsPointerOverUi() => Pointer is { } p && IsPointerOverUi(p.Position);

    public void RaycastAll(Vector2 screenPoint, List<RaycastResult> results) => Ui.RaycastAll(screenPoint, results);

    public void SetSelected(SceneObject? selected)
    {
        if (_selecting || selected == SelectedObject) return;
        _selecting = true;
        try
        {
            var old = SelectedObject;
            SelectedObject = selected;
            if (old.Exists())
                foreach (var s in old.GetComponents<Selectable>())
                {
                    s.IsSelected = false;
                    Guard(s, static x => x.OnDeselect());
                }
            if (selected.Exists())
                foreach (var s in selected.GetComponents<Selectable>())
                {
                    s.IsSelected = true;
                    Guard(s, static x => x.OnSelect());
                }
        }
        finally { _selecting = false; }
    }

    private void Process(IPointerSource source)
    {
        var pos = source.Position;
        var d = _data;
        d.Delta = _havePosition ? pos - _lastPosition : Vector2.Zero;
        _lastPosition = pos;
        _havePosition = true;
        d.Position = pos;
        d.Button = PointerButton.Left;
        d.ScrollDelta = source.Scroll;

        Ui.RaycastAll(pos, _hits);
        var top = _hits.Count > 0 ? _hits[0].SceneObject : null;
        d.Canvas = _hits.Count > 0 ? _hits[0].Canvas : null;
        if (SelectedObject is not null && !SelectedObject.ActiveInHierarchy) SetSelected(null);

        UpdateHover(top);
        if (source.GetButtonDown(PointerButton.Left)) Press(top);
        else if (source.GetButton(PointerButton.Left) && d.PointerDrag is not null) Drag();
        if (source.GetButtonUp(PointerButton.Left)) Release(top);

        if (d.ScrollDelta != 0f && FindHandler<IScrollHandler>(top) is { } scroll)
            Execute<IScrollHandler>(scroll, static (h, e) => h.OnScroll(e));

        string typed = source.TypedText ?? "", composition = source.Composition ?? "";
        if ((typed.Length > 0 || composition != _lastComposition) && SelectedObject.Exists() && SelectedObject.ActiveInHierarchy)
        {
            foreach (var c in SelectedObject.ComponentList.ToArray())
                if (c is ITextInputHandler h && c.IsActiveAndEnabled)
                {
                    try { h.OnTextInput(typed, composition); }
                    catch (Exception ex) { World.ReportFailure(ex, c, "text input"); }
                }
        }
        _lastComposition = composition;
    }

    private void Press(SceneObject? top)
    {
        var d = _data;
        d.PressPosition = d.Position;
        d.EligibleForClick = true;
        d.Dragging = false;
        d.RawPointerPress = top;
        d.ClickCount++;

        // pressing elsewhere moves the selection (to nothing when nothing selectable is hit)
        SceneObject? selectable = null;
        for (var t = top?.Transform; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<Selectable>() is { IsActiveAndEnabled: true } s && s.IsInteractable()) { selectable = t.SceneObject; break; }
        SetSelected(selectable);

        var down = FindHandler<IPointerDownHandler>(top);
        if (down is not null) Execute<IPointerDownHandler>(down, static (h, e) => h.OnPointerDown(e));
        d.PointerPress = down ?? FindHandler<IPointerClickHandler>(top);
        d.PointerDrag = FindHandler<IDragHandler>(top);
        if (d.PointerDrag is null) return;
        if (DragThreshold <= 0f) BeginDrag();
    }

    private void Drag()
    {
        var d = _data;
        if (d.PointerDrag is null) return;
        if (!d.PointerDrag.Exists()) { d.PointerDrag = null; d.Dragging = false; return; }
        if (!d.Dragging && Vector2.Distance(d.Position, d.PressPosition) >= DragThreshold) BeginDrag();
        if (d.Dragging && d.Delta != Vector2.Zero) Execute<IDragHandler>(d.PointerDrag, static (h, e) => h.OnDrag(e));
    }

    private void BeginDrag()
    {
        var d = _data;
        d.Dragging = true;
        Execute<IBeginDragHandler>(d.PointerDrag!, static (h, e) => h.OnBeginDrag(e));
        // dragging something other than what was pressed (a list under a button) cancels the press
        if (d.PointerPress is not null && d.PointerPress != d.PointerDrag)
        {
            Execute<IPointerUpHandler>(d.PointerPress, static (h, e) => h.OnPointerUp(e));
            d.EligibleForClick = false;
            d.PointerPress = null;
        }
    }

    private void Release(SceneObject? top)
    {
        var d = _data;
        var pressed = d.PointerPress;
        if (pressed.Exists()) Execute<IPointerUpHandler>(pressed, static (h, e) => h.OnPointerUp(e));
        var clickTarget = FindHandler<IPointerClickHandler>(top);
        if (pressed.Exists() && pressed == clickTarget && d.EligibleForClick)
            Execute<IPointerClickHandler>(pressed, static (h, e) => h.OnPointerClick(e));
        if (d.Dragging && d.PointerDrag.Exists())
            Execute<IEndDragHandler>(d.PointerDrag, static (h, e) => h.OnEndDrag(e));
        d.PointerPress = null;
        d.PointerDrag = null;
        d.RawPointerPress = null;
        d.Dragging = false;
        d.EligibleForClick = false;
    }

    private void UpdateHover(SceneObject? top)
    {
        if (top == _hovered && (top is null || top.Exists())) return;
        _oldChain.Clear();
        _newChain.Clear();
        for (var t = _hovered.Exists() ? _hovered.Transform : null; t is not null; t = t.Parent) _oldChain.Add(t.SceneObject);
        for (var t = top?.Transform; t is not null; t = t.Parent) _newChain.Add(t.SceneObject);
        _hovered = top;
        _data.PointerEnter = top;
        // objects above both stay entered; the rest leave or enter, deepest first
        foreach (var o in _oldChain)
            if (!_newChain.Contains(o)) Execute<IPointerExitHandler>(o, static (h, e) => h.OnPointerExit(e));
        foreach (var o in _newChain)
            if (!_oldChain.Contains(o)) Execute<IPointerEnterHandler>(o, static (h, e) => h.OnPointerEnter(e));
    }

    private static SceneObject? FindHandler<T>(SceneObject? start) where T : class
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
        {
            var comps = t.SceneObject.ComponentList;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].IsActiveAndEnabled) return t.SceneObject;
        }
        return null;
    }

    private void Execute<T>(SceneObject target, Action<T, PointerEventData> call) where T : class
    {
        var comps = target.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not T h || !comps[i].IsActiveAndEnabled) continue;
            try { call(h, _data); }
            catch (Exception ex) { World.ReportFailure(ex, comps[i], "pointer event"); }
        }
    }

    private static void Guard(Selectable s, Action<Selectable> call)
    {
        try { call(s); }
        catch (Exception ex) { Log.Error($"{s.GetType().Name} on '{s.Name}' failed in a selection step: {ex}"); }
    }
}
