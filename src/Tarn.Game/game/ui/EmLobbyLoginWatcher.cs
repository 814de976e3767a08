using Tarn.Engine.UI;

namespace Tarn;

/// <summary>
/// Helper of the lobby's login popup: goes on to the menu once the portal has accepted the login
/// (the form hides itself then), brings a refused guest login's message into view, and says
/// what the login is doing.
/// </summary>
public class EmLobbyLoginWatcher : Behaviour
{
    public const string Connecting = "로그인하는 중이에요…";
    public const string NoPortal = "지금은 학교 포털에 연결할 수 없어요. 선생님께 알려 주세요.";

    public EmWindow_Lobby? Window;
    public LogInPanel? Form;
    public Text? Status;

    private string _seenError = "";

    protected override void OnEnable()
    {
        _seenError = ErrorText();
        Refresh();
    }

    protected override void OnUpdate() => Refresh();

    private void Refresh()
    {
        if (!Window.Exists() || !Form.Exists()) return;
        // an accepted login hides the form; the session and the menu come next
        if (!Form.SceneObject.ActiveSelf && NetworkManager.uuid.Length > 0)
        {
            Window.OnClickLevel_Select();
            return;
        }

        string error = ErrorText();
        if (error != _seenError)
        {
            _seenError = error;
            // the guest popup covers the form's error line
            if (error.Length > 0 && Window.IsPopupShown(EmWindow_Lobby.ePopupType.Guest)) Window.OnClickGuest_ClosePopup();
        }

        if (Status.Exists())
            Status.Value = NetworkManager.gameUrl.Length == 0 ? NoPortal
                : NetworkManager.isLoginning && Form.SceneObject.ActiveSelf ? Connecting
                : "";
    }

    private string ErrorText() =>
        Form.Exists() && Form.errorObject.Exists() && Form.errorObject.ActiveSelf && Form.errorText.Exists() ? Form.errorText.Value : "";
}
