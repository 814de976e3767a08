using Tarn.Engine.UI;

namespace Tarn;

/// <summary>
/// Base of every UI window: open, close and toggle, a timed button lock against repeated
/// presses, button groups, a focus hook on presses, and helpers that fill a list container.
/// </summary>
public partial class KWindow_base : KObject, IPointerDownHandler
{
    /// <summary>Whether a press on this window reports it to <see cref="OnFocusWindow"/>.</summary>
    public bool UsingFocusWindow = true;

    /// <summary>Focus hook shared by all windows.</summary>
    public static Action<KWindow_base>? OnFocusWindow;

    /// <summary>Asset folder of window templates; "05. Gui/" once the game has booted.</summary>
    public static string GuiPath { get; set; } = "";

    protected RectTransform? _rectTransform;

    /// <summary>The window's screen rectangle, fetched from its scene object on each read.</summary>
    public RectTransform? RectTransform => SceneObject.GetComponent<RectTransform>();

    protected override void OnCreate()
    {
        base.OnCreate();
        _rectTransform = RectTransform;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        DropStaleLocks();
    }

    public virtual void Open() => SceneObject.SetActive(true);

    public virtual void Close()
    {
        var manager = KWindowManager.Instance;
        if (manager is not null) manager.CloseWindow(this, false);
    }

    /// <summary>Flips the window's own active state; returns the new state.</summary>
    public virtual bool ToggleOpenClose()
    {
        bool now = !SceneObject.ActiveSelf;
        SceneObject.SetActive(now);
        return now;
    }

    /// <summary>Flips <paramref name="go"/>'s own active state; returns the state it had before.</summary>
    public virtual bool ToggleOpenClose(SceneObject go)
    {
        bool before = go.ActiveSelf;
        go.SetActive(!before);
        return before;
    }

    public virtual void SetPosition(Vector2 pos)
    {
        var rt = _rectTransform ?? RectTransform;
        if (rt is not null) rt.AnchoredPosition = new Vector2(pos.X, pos.Y);
    }

    public virtual void RefreshData()
    {
    }

    public virtual void FadeEnd()
    {
    }

    /// <summary>The pointer-down step: runs when the pointer is pressed over the window.</summary>
    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (UsingFocusWindow && OnFocusWindow is not null) OnFocusWindow(this);
    }

    /// <summary>Every button in the window's active hierarchy becomes interactable.</summary>
    public void EnableButton()
    {
        foreach (var b in GetComponentsInChildren<Button>()) b.Interactable = true;
    }

    public void DisableButton()
    {
        foreach (var b in GetComponentsInChildren<Button>()) b.Interactable = false;
    }
}
