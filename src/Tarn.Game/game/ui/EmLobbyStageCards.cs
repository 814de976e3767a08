using System.Globalization;
using Tarn.Engine.UI;

namespace Tarn;

/// <summary>Helper of the stage selection: each card's stars, or "곧 열려요!" for a stage whose levels are not made yet.</summary>
public class EmLobbyStageCards : Behaviour
{
    /// <summary>Per stage (index 0 = stage 1): the star count text.</summary>
    public Text?[] StarCounts = new Text?[StarDataManager.MAX_STAGE];

    /// <summary>Per stage: the star count's group, hidden while the stage is not open.</summary>
    public SceneObject?[] StarGroups = new SceneObject?[StarDataManager.MAX_STAGE];

    /// <summary>Per stage: the "곧 열려요!" badge.</summary>
    public SceneObject?[] ComingSoon = new SceneObject?[StarDataManager.MAX_STAGE];

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        for (int i = 0; i < StarDataManager.MAX_STAGE; i++)
        {
            int stage = i + 1;
            bool open = IsOpen(World, stage);
            if (At(ComingSoon, i) is { } badge) badge.SetActive(!open);
            if (At(StarGroups, i) is { } group) group.SetActive(open);
            if (At(StarCounts, i) is { } count)
                count.Value = string.Format(CultureInfo.InvariantCulture, "{0} / {1}", EmLobbyStars.Stage(stage), EmLobbyStars.MaxPerStage);
        }
    }

    /// <summary>A stage is open when its first level is in the resource store.</summary>
    public static bool IsOpen(World? world, int stage) =>
        world is not null && world.Resources.Contains(EmWindow_Lobby.LevelPath(stage, 1));

    private static T? At<T>(T?[] items, int i) where T : EngineObject => i < items.Length && items[i].Exists() ? items[i] : null;
}
