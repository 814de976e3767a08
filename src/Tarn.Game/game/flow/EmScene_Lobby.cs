namespace Tarn;

/// <summary>The lobby scene: it only shows the lobby window.</summary>
public class EmScene_Lobby : KScene
{
    public SceneObject? Window_Lobby;

    protected override void OnEnable()
    {
        Current = this;
        if (Window_Lobby.Exists()) Window_Lobby.SetActive(true);
    }

    protected override void OnDisable()
    {
        if (Window_Lobby.Exists()) Window_Lobby.SetActive(false);
        base.OnDisable();
    }
}
