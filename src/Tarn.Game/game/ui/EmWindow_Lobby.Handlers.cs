using System.Globalization;
using Tarn.Engine.UI;

namespace Tarn;

// Button handlers: the bindings to the widgets are set in the lobby's template.
public partial class EmWindow_Lobby
{
    /// <summary>Template path of a stage's level, as the main game scene opens it.</summary>
    public static string LevelPath(int stage, int level) =>
        string.Format(CultureInfo.InvariantCulture, "01. Levels/Level{0:00}-{1:00}", stage, level);

    // set while a level's fade runs, so a second press cannot start a second switch
    private bool _startingLevel;

    /// <summary>The first screen's start button: on to the menu once logged in, else the login form.</summary>
    public void OnClick_Start()
    {
        if (NetworkManager.isLogin || NetworkManager.uuid.Length > 0) OnClickLevel_Select();
        else OnClick_Login();
    }

    public void OnClick_Login() => OpenPopup(ePopupType.Login);

    /// <summary>The guest popup on top; the login popup stays shown under it.</summary>
    public void OnClickLogin_GuestLogin() => ActivePopUp(ePopupType.Guest);

    public void OnClickGuest_GradeScrollDown()
    {
        if (GuestPopup.GradeScroll.Exists()) GuestPopup.GradeScroll.SetActive(true);
    }

    public void OnClickGuest_GradeScrollUp()
    {
        if (GuestPopup.GradeScroll.Exists()) GuestPopup.GradeScroll.SetActive(false);
    }

    public void OnClickGuest_GradeSelect(string grade)
    {
        foreach (var entry in GuestPopup.Grades)
        {
            if (!entry.Exists() || entry.Transform.ChildCount == 0) continue;
            var check = entry.Transform.GetChild(0).SceneObject;
            check.SetActive(GradeLabel(entry) == grade);
        }
        if (GuestPopup.CurrentGrade.Exists()) GuestPopup.CurrentGrade.Value = grade ?? "";
    }

    // the entry's own text, or the first text outside its check mark
    private static string? GradeLabel(SceneObject entry)
    {
        if (entry.GetComponent<Text>() is { } own) return own.Value;
        for (int i = 1; i < entry.Transform.ChildCount; i++)
            if (entry.Transform.GetChild(i).SceneObject.GetComponentInChildren<Text>(includeInactive: true) is { } text)
                return text.Value;
        return null;
    }

    public void OnClickGuest_ClosePopup() => OpenPopup(ePopupType.Login);

    public void OnClick_OpenMainPopup() => OpenPopup(ePopupType.Main);

    public void OnClickMain_StageSelection() => OpenPopup(ePopupType.Stage);

    public void OnClickMain_UserInfo() => OpenPopup(ePopupType.UserInfo);

    public void OnClickMain_Rank() => OpenPopup(ePopupType.Rank);

    public void OnClickStage_Close() => OpenPopup(ePopupType.Main);

    public void OnClickLevel_Close() => OpenPopup(ePopupType.Main);

    public void OnClickUserInfo_Close() => OpenPopup(ePopupType.Main);

    public void OnClickRank_Close() => OpenPopup(ePopupType.Main);

    public void OnClickUserInfo_Badges()
    {
        if (UserInfoPopup.Badges.Exists()) UserInfoPopup.Badges.SceneObject.SetActive(true);
    }

    public void OnClickBadges_Close()
    {
        if (UserInfoPopup.Badges.Exists()) UserInfoPopup.Badges.SceneObject.SetActive(false);
    }

    /// <summary>An earned badge's card; a badge not earned yet opens nothing.</summary>
    public void OnClickBadges_Open(int stage)
    {
        if (EmStageBadges.IsEarned(stage)) EmBadgeCard.Open(stage);
    }

    public void OnClick_ClosePopup() => CloseAllPopup();

    public void OnClickStage_Select(int stage)
    {
        EmNetDataCenter.Stage = stage;
        OpenPopup(ePopupType.Level);
    }

    /// <summary>Starts a level of the chosen stage: level music, the fade, then the main game scene.</summary>
    public void OnClickLevel_Select(int level) => StartLevel(level, practice: false);

    /// <summary>The level card's "연습" button: the same level as a practice run (no timer, nothing recorded).</summary>
    public void OnClickLevel_Practice(int level) => StartLevel(level, practice: true);

    private void StartLevel(int level, bool practice)
    {
        if (_startingLevel) return;
        // a level that is not made yet is announced kindly instead of opening an empty scene
        if (World is { } world && !world.Resources.Contains(LevelPath(EmNetDataCenter.Stage, level)))
        {
            KLogger.WriteWarning("[Lobby] Level {0}-{1} is not available yet.", EmNetDataCenter.Stage, level);
            if (LevelPopup.Cards.Exists()) LevelPopup.Cards.ShowComingSoon();
            return;
        }

        _startingLevel = true;
        EmPractice.IsOn = practice;
        KSoundManager.Instance?.PlayBGM(EmBase.StageBGMSoundFileName, true, false);
        EmNetDataCenter.GameLevel = level;
        var root = EmRoot.Instance;
        if (root.Exists()) root.FadeIn(EnterMainGame);
        else
        {
            KLogger.WriteWarning("[Lobby] No game root; the level opens without the fade.");
            EnterMainGame();
        }
    }

    private void EnterMainGame()
    {
        _startingLevel = false;
        Close();
        try
        {
            var scenes = KSceneManager.Instance ?? throw new InvalidOperationException("There is no scene switcher.");
            scenes.ChangeScene("EmScene_MainGame", null, null, false);
        }
        catch (Exception ex) { KLogger.WriteError("[Lobby] Switching to the main game failed: {0}", ex); }
    }

    /// <summary>Going on from the first screen: starts the portal session if needed and opens the menu.</summary>
    public void OnClickLevel_Select()
    {
        EmNetDataCenter.Stage = KUtil.GetStageInUrl();
        if (!NetworkManager.isLogin) NetworkManager.Login();
        OpenPopup(EmNetDataCenter.Stage > 0 ? ePopupType.Level : ePopupType.Main);
    }

    public void OnClick_Exit() => World?.Quit();

    public void OnClick_Settings() => EmSettingsPopup.Open();
}
