using Tarn.Engine.Physics;

namespace Tarn;

/// <summary>Builds the root scene's template: root component, scene switcher with the two scenes, sound manager, star results, item table, the player's avatar, the in-game window.</summary>
public static class RootTemplate
{
    public const string Path = "00. Root/Root";

    /// <summary>Where the player's avatar waits outside the levels.</summary>
    public static readonly Vector3 AvatarParkingPosition = new(0f, 0f, -1000f);

    private static readonly (eItemType Type, string Name)[] s_items =
    [
        (eItemType.Extinguisher, "분말 소화기"),
        (eItemType.LiquidExtinguisher, "강화액 소화기"),
        (eItemType.ThrowExtinguisher, "투척용 소화기"),
        (eItemType.LoudSpeaker, "확성기"),
        (eItemType.GasMask, "방독면"),
        (eItemType.FireAx, "소방 도끼"),
    ];

    /// <summary>Sort order of the lobby-to-level fade: over the scenes' UI, under the windows' canvas.</summary>
    public const int FadeSortOrder = 90;

    public static SceneObject Build()
    {
        var root = SceneObject.CreateTemplate("Root");

        var rootObject = new SceneObject("EmRoot", root.Transform);
        var emRoot = rootObject.AddComponent<EmRoot>();
        foreach (var (type, name) in s_items)
            emRoot.ItemInfos[(int)type] = new EmDataInfo_Item { ItemType = type, ItemName = name };

        // before the scenes, so that a scene's enable step finds the sound manager
        var soundManager = new SceneObject("KSoundManager", root.Transform).AddComponent<KSoundManager>();
        // the star results live for the whole run: the lobby shows them, a cleared level records them
        new SceneObject("StarDataManager", root.Transform).AddComponent<StarDataManager>();

        var switcher = new SceneObject("KSceneManager", root.Transform);
        var sceneManager = switcher.AddComponent<KSceneManager>();
        var lobby = new SceneObject("EmScene_Lobby", switcher.Transform).AddComponent<EmScene_Lobby>();
        var main = new SceneObject("EmScene_MainGame", switcher.Transform).AddComponent<EmScene_MainGame>();
        lobby.Window_Lobby = LobbyTemplate.BuildInto(lobby.Transform).SceneObject;
        // the in-game window and the tutorial layer live in the main game scene, switched with it
        main.Setting.Window_MainGame = MainGameWindowTemplate.BuildInto(main.Transform);
        main.Setting.Window_Tutorial = TutorialWindowTemplate.BuildInto(main.Transform);

        emRoot.Manager.SceneManager = sceneManager;
        emRoot.Manager.SoundManager = soundManager;
        emRoot.Manager.Scene_Lobby = lobby;
        emRoot.Manager.Scene_MainGame = main;
        emRoot.GameSetting.FadeInOutImage = BuildFade(root.Transform);

        // the portal's pieces that live for the whole run: its pop-up and deep links (the star results are placed above)
        var popup = new SceneObject("PopupManager", root.Transform);
        PopupTemplate.BuildInto(popup.AddComponent<PopupManager>());
        new SceneObject("DeepLinkManager", root.Transform).AddComponent<DeepLinkManager>();

        // the HUD widgets' own canvas, under every window, set in the scene so the manager borrows no other
        var hud = new SceneObject(typeof(KHeadUpDisplayManager).FullName!, root.Transform);
        var hudCanvas = UiFactory.Canvas(hud.Transform, "HeadUpDisplayCanvas", KHeadUpDisplayManager.OwnCanvasSortOrder);
        hud.AddComponent<KHeadUpDisplayManager>().SetDefaultCanvas(hudCanvas);

        // until a level moves it to its start, the avatar stands on a floor of its own, far from any level
        var parking = new SceneObject("AvatarParking", root.Transform) { Layer = Layers.BGGround };
        parking.Transform.LocalPosition = AvatarParkingPosition - new Vector3(0f, 0.5f, 0f);
        parking.AddComponent<BoxCollider>().Size = new Vector3(8f, 1f, 8f);
        var avatar = CharacterContent.BuildFirefighter(root.Transform);
        avatar.Transform.LocalPosition = AvatarParkingPosition;
        emRoot.Manager.MainAvatar = avatar.GetComponent<EmAvatar>();
        return root;
    }

    // the fade image on a full-screen canvas of its own, hidden until a fade starts
    private static Tarn.Engine.UI.Image BuildFade(Transform parent)
    {
        var canvas = UiFactory.Canvas(parent, "FadeCanvas", FadeSortOrder);
        var image = UiFactory.Backdrop(canvas.Transform, "FadeInOutImage", UiStyle.Hex(0x1E140E, 0f));
        image.SceneObject.SetActive(false);
        return image;
    }
}
