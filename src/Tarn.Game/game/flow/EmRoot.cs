using Tarn.Engine.Tweening;
using Tarn.Engine.UI;

namespace Tarn;

/// <summary>Boots the game and holds the references every game component reaches through it.</summary>
public class EmRoot : Behaviour
{
    public static EmRoot? Instance;

    public NManager Manager = new();
    public NGameSetting GameSetting = new();
    public EmDataInfo_Item[] ItemInfos = new EmDataInfo_Item[(int)eItemType.Max];

    public class NManager
    {
        public KSceneManager? SceneManager;
        public KSoundManager? SoundManager;
        public EmScene_Lobby? Scene_Lobby;
        public EmScene_MainGame? Scene_MainGame;

        /// <summary>The player's firefighter; one avatar serves every level.</summary>
        public EmAvatar? MainAvatar;
    }

    public class NGameSetting
    {
        public bool Sound = true;
        public bool FadeInOut = true;
        public int StartStage = 1;
        public float GameSpeed = 1f;
        public int MaxLevelPerStage = 5;
        public string StartScene = "EmScene_Lobby";
        public Image? FadeInOutImage;
    }

    public EmScene_Lobby? Scene_Lobby => Manager.Scene_Lobby;
    public EmScene_MainGame? Scene_MainGame => Manager.Scene_MainGame;
    public EmAvatar? MainAvatar => Manager.MainAvatar;

    /// <summary>The main avatar's controller when it is the player's, else none.</summary>
    public EmAvatarPlayerController? MainAvatarController => Manager.MainAvatar.Exists() ? Manager.MainAvatar.PlayerController : null;

    /// <summary>The camera that renders the level; stored by the player controller when it is enabled.</summary>
    public Camera? MainCamera { get; set; }

    public EmDataInfo_Item GetItemInfo(eItemType itemType) => ItemInfos[(int)itemType];

    protected override void OnCreate()
    {
        Instance = this;
        KAssetManager.DefaultAssetType = eAssetType.EngineResources;
        KWindow_base.GuiPath = "05. Gui/";
        EmNetDataCenter.InitVirtualDatas();
        // the pupil's saved sound, text size and screen settings, before anything is shown
        EmSettings.Apply();
    }

    protected override void OnStart()
    {
        try { Manager.SceneManager!.ChangeScene(GameSetting.StartScene, null, null, false); }
        catch (Exception ex) { KLogger.WriteError("Switching to the start scene failed: {0}", ex); }
    }

    public void ChangeToLobby()
    {
        try { Manager.SceneManager!.ChangeScene("EmScene_Lobby", null, null, false); }
        catch (Exception ex) { KLogger.WriteError("Switching to the lobby failed: {0}", ex); }
    }

    /// <summary>The popup type of the lobby's stage selection.</summary>
    public const int StageSelectPopupType = 4;

    /// <summary>Back to the lobby with its stage selection open.</summary>
    public void ChangeToStageSelect()
    {
        ChangeToLobby();
        // the scene change is complete here: the lobby window has closed its popups, so this one stays open
        var window = Scene_Lobby.Exists() ? Scene_Lobby.Window_Lobby : null;
        var open = window.Exists() ? FindPopupOpener(window) : null;
        if (open is null)
        {
            KLogger.WriteWarning("EmRoot: the lobby has no window with ActivePopUp; the stage selection was not opened.");
            return;
        }
        open(StageSelectPopupType);
    }

    // the lobby window's own ActivePopUp(int), found by name as the template bindings are
    private static Action<int>? FindPopupOpener(SceneObject window)
    {
        foreach (var c in window.Components)
        {
            var method = c.GetType().GetMethod("ActivePopUp", [typeof(int)]);
            if (method is not null) return i => method.Invoke(c, [i]);
        }
        return null;
    }

    /// <summary>Fades the screen to the fade image over one second; the image stays up.</summary>
    public void FadeIn(Action? onComplete)
    {
        var image = GameSetting.FadeInOutImage;
        if (!image.Exists())
        {
            KLogger.WriteWarning("EmRoot: no fade image; going on without the fade.");
            onComplete?.Invoke();
            return;
        }
        // a fade still running would fight this one over the alpha
        Tween.Kill(image);
        image.SceneObject.SetActive(true);
        image.DoFade(1f, 1f).SetEase(Ease.InCirc).OnComplete(() => onComplete?.Invoke());
    }

    /// <summary>Fades the fade image away over one second, then hides it; at once when it is not up.</summary>
    public void FadeOut(Action? onComplete)
    {
        var image = GameSetting.FadeInOutImage;
        if (!image.Exists() || !image.SceneObject.ActiveSelf)
        {
            onComplete?.Invoke();
            return;
        }
        Tween.Kill(image);
        image.DoFade(0f, 1f).SetEase(Ease.InCirc).OnComplete(() =>
        {
            try { onComplete?.Invoke(); }
            finally { image.SceneObject.SetActive(false); }
        });
    }
}
