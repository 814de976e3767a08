namespace Tarn.Game.Tests.map;

/// <summary>
/// The in-game windows and the stage map as the map's units reach them (through their Instance),
/// recording what was asked of them. Each sits on an inactive object, so none of the real
/// window's creation runs.
/// </summary>
public sealed class RecordingMainWindow : EmWindow_MainGame
{
    public int RetryPopups;
    public readonly List<int> ItemsRemoved = new();
    public readonly List<int> AvatarsRemoved = new();

    public override void OpenRetryPopup()
    {
        RetryPopups++;
        EmNetDataCenter.GameState = eGameState.Pause;
    }

    public override void RemoveMiniMapItem(int key) => ItemsRemoved.Add(key);

    public override void RemoveMiniMapAvatar(int key) => AvatarsRemoved.Add(key);
}

public sealed class RecordingTutorialWindow : EmWindow_Tutorial
{
    public readonly List<string> Opened = new();

    public override void Open(string popupName) => Opened.Add(popupName);
}

public sealed class RecordingInitTutorial : EmWindow_InitTutorial
{
    public int Opened;

    public override void Open() => Opened++;
}

public static class StandIns
{
    public static T Install<T>(string name) where T : Component, new()
    {
        var so = new SceneObject(name);
        so.SetActive(false);
        return so.AddComponent<T>();
    }
}
