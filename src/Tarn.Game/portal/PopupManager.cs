using Tarn.Engine.UI;

namespace Tarn;

/// <summary>
/// The single modal message pop-up for the portal's fatal messages. Its references come from
/// its template; one made on first use without a template builds the standard pop-up itself.
/// </summary>
public class PopupManager : SingletonDonDestoryMono<PopupManager>
{
    public SceneObject? popupBox;
    public SceneObject? cancelButton;
    public Text? message;
    public Action? confirm;
    public Action? cancel;

    public bool IsOpen => popupBox.Exists() && popupBox.ActiveSelf;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (IsDestroyed || SceneObject.IsDestroyed) return;
        if (!popupBox.Exists()) PopupTemplate.BuildInto(this);
        if (popupBox.Exists()) popupBox.SetActive(false);
    }

    /// <summary>Shows the message unless the pop-up is already showing; an absent action keeps the stored one.</summary>
    public void PopupOpen(bool isCancel, string msg, Action? confirmAction, Action? cancelAction)
    {
        if (IsOpen) return;
        if (cancelButton.Exists()) cancelButton.SetActive(isCancel);
        if (message.Exists()) message.Value = msg ?? "";
        if (confirmAction is not null) confirm = confirmAction;
        if (cancelAction is not null) cancel = cancelAction;
        if (popupBox.Exists()) popupBox.SetActive(true);
    }

    public void ConfirmButton() => confirm?.Invoke();

    public void CancelButton() => cancel?.Invoke();

    public void ClosePopup()
    {
        if (popupBox.Exists()) popupBox.SetActive(false);
        confirm = null;
        cancel = null;
    }
}
