/*
 * Opens one level from start to play: OpenLevel drops the old level, loads the template, starts
 * the tutorials, hands the map its start, fills the minimap and then sets the game playing.
 * Openings can overlap, since a restart may begin while a template still loads, so each takes a
 * number from _openVersion and gives up when that has moved on. A level that arrives too late goes
 * to DiscardStaleLevel, which restores the newer level's hold on the shared state.
 */
using System.Globalization;

namespace Tarn;

// Opening a level: the template, its tutorials, its start, the minimap icons and the first-play question.
public partial class EmScene_MainGame
{
    public async Task OpenLevel(int stage, int level)
    {
        // Taken before any await: if this opening gets 4 and a restart raises the field to 5, this
        // one sees 4 != 5 after its load and stops.
        int version = ++_openVersion;
        // Stored at once because RestartLevel and OpenNextLevel take the stage and level from
        // here.
        EmNetDataCenter.Stage = stage;
        EmNetDataCenter.GameLevel = level;
        if (_gameLevelRoot.Exists()) Destroy(_gameLevelRoot.SceneObject);

        await PreloadAssets();
        if (version != _openVersion) return;

        string path = LevelPath(stage, level);
        var levelObject = await KAssetManager.InstantiateAsync(path, Vector3.Zero, Quaternion.Identity, Transform, false);
        if (version != _openVersion)
        {
            // a restart (or the next level) began while this one loaded: only the newest opening survives
            DiscardStaleLevel(levelObject);
            return;
        }

        var tutorial = EmWindow_Tutorial.Instance
            ?? throw new InvalidOperationException("There is no tutorial window to load the level's tutorials.");
        // Started only after the stale check, and not awaited: a tutorial that fails is logged and
        // the level still opens. Stage 2, level 3 asks for "Popup_2-3".
        StartWithoutWaiting(tutorial.CreateTutorial(string.Format(CultureInfo.InvariantCulture, LevelTutorialFormat, stage, level)), "CreateTutorial");
        if (level == 1)
            StartWithoutWaiting(tutorial.CreateTutorial(string.Format(CultureInfo.InvariantCulture, CauseTutorialFormat, stage)), "CreateTutorial");

        // A throw from here on ends in the log through StartWithoutWaiting, and PlayLevel is not
        // reached.
        _gameLevelRoot = (levelObject ?? throw new InvalidOperationException($"The level template '{path}' is missing."))
            .GetComponent<EmStageGameMap>() ?? throw new InvalidOperationException($"The level template '{path}' has no stage map.");
        _gameLevelRoot.OnStartGameLevel();

        var window = EmWindow_MainGame.Instance ?? throw new InvalidOperationException("There is no in-game window for the minimap.");
        BuildMiniMapIcons(window, _gameLevelRoot.MapInfos);

        var initTutorial = window.Popup_InitTutorial.Root?.GetComponentInChildren<EmWindow_InitTutorial>(includeInactive: true)
            ?? throw new InvalidOperationException("The in-game window has no first-play tutorial.");
        initTutorial.PopupChooseTutorial();
        initTutorial.CurrentDialogIndex = -1;

        if (EmPractice.IsOn) EmPractice.PlaceMarkers(_gameLevelRoot);
        EmHazardPattern.AddTo(_gameLevelRoot);
        Setting.Window_MainGame!.RefreshWindow();
        // The countdown and the map's clear check run only in the Playing state, so it is set
        // after the stock, window and markers are ready.
        PlayLevel();
    }

    /// <summary>One icon per item and per dinosaur, at the item's or dinosaur's slot (its key).</summary>
    private static void BuildMiniMapIcons(EmWindow_MainGame window, EmStageGameMap.MapInfo infos)
    {
        var items = infos.Items!.Transform;
        var avatars = infos.AIAvatars!.Transform;
        window.MiniMap_Items = new EmWindow_MainGame.NMiniMap_Icon?[items.ChildCount];
        window.MiniMap_Avatars = new EmWindow_MainGame.NMiniMap_Icon?[avatars.ChildCount];
        float scale = window.MiniMapScale(infos);
        var templates = window.MiniMap_IconTemplates!.Transform;

        for (int i = 0; i < items.ChildCount; i++)
        {
            var child = items.GetChild(i);
            // The item's type picks its icon by child position, so the templates must stay in the
            // order of eItemType.
            var item = child.SceneObject.GetComponent<EmMapItem>()
                ?? throw new InvalidOperationException($"The map item '{child.SceneObject.Name}' has no item component.");
            window.MiniMap_Items[i] = new EmWindow_MainGame.NMiniMap_Icon
            {
                Key = item.NetData.Key,
                IconObject = PlaceIcon(window, templates.GetChild((int)item.NetData.ItemType), child.Position, scale),
            };
        }

        for (int j = 0; j < avatars.ChildCount; j++)
        {
            var child = avatars.GetChild(j);
            var ai = child.SceneObject.GetComponent<EmAvatarAIController>();
            // Leaves a null entry at j, so the later icons keep the index of their child and
            // readers must expect gaps.
            if (ai is null) continue;
            window.MiniMap_Avatars[j] = new EmWindow_MainGame.NMiniMap_Icon
            {
                // read from the avatar component: a dinosaur switched off in the level has no controller state yet
                Key = child.SceneObject.GetComponent<EmAvatar>()?.Key ?? j,
                IconObject = PlaceIcon(window, templates.GetChild(EmWindow_MainGame.DinosaurIconIndex), child.Position, scale),
            };
        }
    }

    private static SceneObject PlaceIcon(EmWindow_MainGame window, Transform template, Vector3 worldPosition, float scale)
    {
        var icon = Instantiate(template.SceneObject, window.MiniMap_Icons!.Transform);
        icon.SetActive(true);
        EmWindow_MainGame.SetAnchored(icon, scale, worldPosition);
        return icon;
    }

    private void DiscardStaleLevel(SceneObject? levelObject)
    {
        if (levelObject is null) return;
        // Fetched before the destroy, because the check below compares it with the instance. While
        // the newer level is itself still loading there is no root to reclaim, and that level
        // takes the instance when it is created.
        var map = levelObject.GetComponent<EmStageGameMap>();
        levelObject.SetActive(false);
        Destroy(levelObject);
        // its creation took over the stage map's instance, the avatar and the window's panel: give them back
        if (map is not null && EmStageGameMap.Instance == map && _gameLevelRoot.Exists()) _gameLevelRoot.Reclaim();
    }
}
