using Tarn.Engine.Core;
using Tarn;

namespace Tarn.App;

/// <summary>
/// For screenshots of the lobby (<c>--lobby-popup N</c>): once the lobby window is up it opens
/// popup N (an <see cref="EmWindow_Lobby.ePopupType"/> value), the level popup through the stage
/// choice of <c>--lobby-stage</c>, after writing <c>--lobby-stars</c> into that stage's results.
/// </summary>
public sealed class LobbyPopupOpener : Behaviour
{
    public int Popup;
    public int Stage = 1;
    public int[] Stars = [];

    private bool _done;

    protected override void OnUpdate()
    {
        if (_done) return;
        var window = EmWindow_Lobby.Instance;
        if (!window.Exists() || !window.SceneObject.ActiveInHierarchy) return;
        _done = true;

        var results = StarDataManager.Instance;
        if (results.Exists())
            for (int level = 0; level < Stars.Length && level < StarDataManager.MAX_LEVEL; level++)
                results.StarDatas[0, Stage - 1, level] = Stars[level];

        switch ((EmWindow_Lobby.ePopupType)Popup)
        {
            case EmWindow_Lobby.ePopupType.Guest:
                window.OnClick_Login();
                window.OnClickLogin_GuestLogin();
                break;
            case EmWindow_Lobby.ePopupType.Stage:
                EmNetDataCenter.Stage = Stage;
                window.OpenPopup(EmWindow_Lobby.ePopupType.Stage);
                break;
            case EmWindow_Lobby.ePopupType.Level:
                window.OnClickStage_Select(Stage);
                break;
            default:
                window.OpenPopup((EmWindow_Lobby.ePopupType)Popup);
                break;
        }
    }
}
