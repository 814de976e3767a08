namespace Tarn;

// Message boxes: one box, loaded on the first show and reused; its answer is raised as the
// per-target event "CloseWindow" on the box's scene object.
public partial class KWindowManager
{
    public const string CloseWindowEvent = "CloseWindow";

    private Task<KWindow_MessageBox?>? _messageBoxLoading;

    /// <summary>Shows the box; returns before it is shown when it has to be loaded first.</summary>
    public void ShowMessageBox(eMessageBoxType mbtype, string text, Action<eMessageBoxButton>? fun_res = null) =>
        ShowMessageBoxAsync(mbtype, text, fun_res).Forget("Showing a message box");

    public void ShowErrorMessage(string text, Action<eMessageBoxButton>? fun_res = null) =>
        ShowMessageBox(eMessageBoxType.None, text, fun_res);

    internal async Task ShowMessageBoxAsync(eMessageBoxType mbtype, string text, Action<eMessageBoxButton>? fun_res)
    {
        if (!_messageBox.Exists())
        {
            // a second request while the box loads waits for the same load: one box, every handler on it
            var loading = _messageBoxLoading ??= OpenWindowAsync<KWindow_MessageBox>(false);
            KWindow_MessageBox? loaded;
            try { loaded = await loading; }
            finally { if (_messageBoxLoading == loading) _messageBoxLoading = null; }
            if (!_messageBox.Exists()) _messageBox = loaded;
            if (!_messageBox.Exists()) return;
        }
        var box = _messageBox;
        box.SceneObject.SetActive(true);
        // a box shown again must not stay behind a window opened since
        box.Transform.SetAsLastSibling();
        box.SetType(mbtype);
        box.SetMessage(text);
        if (fun_res is not null) KEventHandler.RegisterEvent(box.SceneObject, CloseWindowEvent, fun_res);
    }

    /// <summary>Hides the box, then raises "CloseWindow" on it with <paramref name="btnType"/>.</summary>
    public void CloseMessageBox(eMessageBoxButton btnType = eMessageBoxButton.OK)
    {
        var box = _messageBox;
        if (!box.Exists()) return;
        var so = box.SceneObject;
        so.SetActive(false);
        // each result callback answers the showing it came with, once: the ones raised now are
        // dropped, so a later box's answer never reaches them (a handler may show the next box)
        var raised = KEventHandler.GetDelegate(so, CloseWindowEvent);
        try { KEventHandler.ExecuteEvent(so, CloseWindowEvent, btnType); }
        finally
        {
            if (raised is not null)
                foreach (var h in raised.GetInvocationList())
                    KEventHandler.UnregisterEvent(so, CloseWindowEvent, h);
        }
    }

    public void SetMessageBox(KWindow_MessageBox msgbox) => _messageBox = msgbox;
}
