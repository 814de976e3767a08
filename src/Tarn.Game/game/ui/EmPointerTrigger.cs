using Tarn.Engine.UI;

namespace Tarn;

/// <summary>
/// Press and release bindings for a widget, set in templates like a button's click; the release
/// reaches the pressed widget even when the pointer has left it.
/// </summary>
public class EmPointerTrigger : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public UiEvent OnDown = new();
    public UiEvent OnUp = new();

    public void OnPointerDown(PointerEventData e)
    {
        if (e.Button == PointerButton.Left && Enabled) OnDown.Invoke();
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (e.Button == PointerButton.Left && Enabled) OnUp.Invoke();
    }
}
