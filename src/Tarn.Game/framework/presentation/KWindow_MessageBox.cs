/*
 * Shows a message with a choice of buttons and reports which one was pressed. Open and
 * OpenErrorMessage only pass the request on to KWindowManager; SetType and SetMessage fill in the
 * box's own widgets. The three click handlers meet in Answer, which plays the button sound and
 * gives the pressed button to KWindowManager.CloseMessageBox, so this class never calls fun_res
 * itself.
 */
using Tarn.Engine.UI;

namespace Tarn;

/// <summary>The framework's message box: a message and, by type, yes and no, one OK, or no buttons.</summary>
public class KWindow_MessageBox : KWindow_base
{
    [Serialized] private string _sound_button = "Sfx_Button_Touch";
    [Serialized] private eMessageBoxType _type = eMessageBoxType.None;
    [Serialized] private Text? _message;
    [Serialized] private SceneObject? _button_yes;
    [Serialized] private SceneObject? _button_no;
    [Serialized] private SceneObject? _button_ok;

    // the largest size the template gives the message; long messages shrink from it to fit the card
    [Serialized] private float _message_size;

    public eMessageBoxType Type => _type;
    public string Message => _message?.Value ?? "";
    public Text? MessageText => _message;
    public SceneObject? ButtonYes => _button_yes;
    public SceneObject? ButtonNo => _button_no;
    public SceneObject? ButtonOk => _button_ok;

    /// <summary>Wires the template's widgets; used by the template builder.</summary>
    internal void Setup(Text message, SceneObject yes, SceneObject no, SceneObject ok)
    {
        _message = message;
        // Taken before any shrinking, so each later message is fitted from the full size and not
        // from the size a long message left behind.
        _message_size = message.FontSize;
        _button_yes = yes;
        _button_no = no;
        _button_ok = ok;
    }

    public void SetType(eMessageBoxType type)
    {
        _type = type;
        // None passes none of these tests, so all three buttons are switched off.
        _button_yes?.SetActive(type == eMessageBoxType.YESNO);
        _button_no?.SetActive(type == eMessageBoxType.YESNO);
        _button_ok?.SetActive(type == eMessageBoxType.OK);
    }

    internal void SetMessage(string text)
    {
        if (_message is null) return;
        _message.Value = text;
        // A stored size of 0, as when Setup has not run, falls back to the text's present font
        // size.
        KWindowText.ShrinkToFit(_message, _message_size > 0f ? _message_size : _message.FontSize);
    }

    public static void Open(eMessageBoxType mbtype, string text, Action<eMessageBoxButton>? fun_res = null) =>
        KWindowManager.Instance?.ShowMessageBox(mbtype, text, fun_res);

    public void OpenErrorMessage(string text, Action<eMessageBoxButton>? fun_res = null) =>
        KWindowManager.Instance?.ShowMessageBox(eMessageBoxType.None, text, fun_res);

    public void OnClick_OK() => Answer(eMessageBoxButton.OK);

    public void OnClick_Yes() => Answer(eMessageBoxButton.YES);

    public void OnClick_No() => Answer(eMessageBoxButton.NO);

    private void Answer(eMessageBoxButton button)
    {
        // An empty sound name only silences the press; the answer is still delivered.
        if (!string.IsNullOrEmpty(_sound_button)) KWindowManager.PlayButtonSound?.Invoke(_sound_button);
        KWindowManager.Instance?.CloseMessageBox(button);
    }
}
