using Tarn.Engine.Core;

namespace Tarn.Engine.UI;

/// <summary>A clickable widget: a click (press and release over it) invokes <see cref="OnClick"/> when interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    /// <summary>Bindings (persistent calls) are copied with the widget; runtime listeners are not.</summary>
    public UiEvent OnClick = new();

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (e.Button != PointerButton.Left) return;
        Press();
    }

    /// <summary>Clicks from code, subject to the same rules as a pointer click.</summary>
    public void Press()
    {
        if (!IsInteractable()) return;
        OnClick.Invoke();
    }
}
