namespace Tarn;

/// <summary>Base of game components that reach the root's managers and scenes.</summary>
public class EmBaseObject : Behaviour
{
    public EmRoot Root => EmRoot.Instance!;
    public EmScene_Lobby? Scene_Lobby => Root.Manager.Scene_Lobby;
    public EmScene_MainGame? Scene_MainGame => Root.Manager.Scene_MainGame;
    public EmAvatar? MainAvatar => Root.Manager.MainAvatar;
    public EmAvatarPlayerController? MainAvatarController => Root.MainAvatarController;
}
