using Tarn.Engine.Logging;
using Tarn.Engine.UI;

namespace Tarn;

/// <summary>
/// The lobby scene's window: eight popups (login, sign-up, guest, main menu, stage and level
/// selection, user information, rank) over the first screen, shown one at a time as a rule.
/// Its handlers move between them, keep the chosen stage and level in the game data, play the
/// lobby and level music, and start a level with a fade and a switch to the main game scene.
/// </summary>
public partial class EmWindow_Lobby : KWindow_base
{
    public enum ePopupType
    {
        Login = 0,
        SignUp = 1,
        Guest = 2,
        Main = 3,
        Stage = 4,
        Level = 5,
        UserInfo = 6,
        Rank = 7,
        Max = 8,
    }

    /// <summary>The lobby window created last.</summary>
    public static EmWindow_Lobby? Instance;

    public NBaseSetting BaseSetting = new();
    public NLoginPopup LoginPopup = new();
    public NSignUpPopup SignUpPopup = new();
    public NGuestPopup GuestPopup = new();
    public NMainPopup MainPopup = new();
    public NStagePopup StagePopup = new();
    public NLevelPopup LevelPopup = new();
    public NUserInfoPopup UserInfoPopup = new();
    public NRankPopup RankPopup = new();

    private NPopupBase[] _popups = [];

    public class NBaseSetting
    {
        /// <summary>The first screen's start button, shown whenever the window is enabled.</summary>
        public SceneObject? StarButton;
    }

    public class NPopupBase
    {
        public SceneObject? Root;
    }

    public class NLoginPopup : NPopupBase
    {
        public LogInPanel? LogInPanel;
    }

    public class NSignUpPopup : NPopupBase
    {
    }

    public class NGuestPopup : NPopupBase
    {
        /// <summary>The drop-down list of school grades.</summary>
        public SceneObject? GradeScroll;

        /// <summary>The chosen grade.</summary>
        public Text? CurrentGrade;

        /// <summary>One entry per grade: a text with the grade's label and, as its first child, a check mark.</summary>
        public SceneObject?[] Grades = [];
    }

    public class NMainPopup : NPopupBase
    {
    }

    public class NStagePopup : NPopupBase
    {
    }

    public class NLevelPopup : NPopupBase
    {
        public StarActiveManager? StarActive;
        public EmLobbyLevelCards? Cards;
    }

    public class NUserInfoPopup : NPopupBase
    {
        /// <summary>The badge shelf shown over the pupil's stars.</summary>
        public EmLobbyBadges? Badges;
    }

    public class NRankPopup : NPopupBase
    {
    }

    /// <summary>The popup of each <see cref="ePopupType"/>, indexed by its value.</summary>
    public IReadOnlyList<NPopupBase> Popups => _popups;

    protected override void OnCreate()
    {
        base.OnCreate();
        Instance = this;
        _popups = [LoginPopup, SignUpPopup, GuestPopup, MainPopup, StagePopup, LevelPopup, UserInfoPopup, RankPopup];
        NetworkManager.SelectLobbyStage = SelectStageFromPortal;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _startingLevel = false;
        KSoundManager.Instance?.PlayBGM(EmBase.MainBGMSoundFileName, true, false);
        if (BaseSetting.StarButton.Exists()) BaseSetting.StarButton.SetActive(true);
        CloseAllPopup();
    }

    // the portal reaches the window created last, as it would through Instance
    private static void SelectStageFromPortal(int stage)
    {
        var window = Instance;
        if (!window.Exists()) throw new InvalidOperationException("The lobby window is missing.");
        window.OnClickStage_Select(stage);
    }

    /// <summary>Whether the popup of that type is shown.</summary>
    public bool IsPopupShown(ePopupType popupType)
    {
        int i = (int)popupType;
        return i >= 0 && i < _popups.Length && _popups[i].Root is { } root && root.Exists() && root.ActiveSelf;
    }

    public void OpenPopup(ePopupType popupType)
    {
        for (int i = 0; i < _popups.Length; i++)
            SetShown(_popups[i], i == (int)popupType, (ePopupType)i);
    }

    public void CloseAllPopup()
    {
        for (int i = 0; i < _popups.Length; i++) SetShown(_popups[i], false, (ePopupType)i);
    }

    /// <summary>Shows one popup and leaves the others as they are; a value outside the eight does nothing.</summary>
    public void ActivePopUp(ePopupType popupType)
    {
        int i = (int)popupType;
        if (i < 0 || i >= (int)ePopupType.Max || i >= _popups.Length) return;
        SetShown(_popups[i], true, popupType);
    }

    public void ActivePopUp(int popupType) => ActivePopUp((ePopupType)popupType);

    private static void SetShown(NPopupBase popup, bool shown, ePopupType type)
    {
        if (!popup.Root.Exists()) return;
        // the log shows what a click opened, so a run in a real window can be followed from it
        if (shown && !popup.Root!.ActiveSelf) Log.Info($"Lobby popup {type} shown");
        popup.Root.SetActive(shown);
    }
}
