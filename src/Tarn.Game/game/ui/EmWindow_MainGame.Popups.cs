using System.Globalization;
using Tarn.Engine.Tweening;
using Tarn.Engine.UI;

namespace Tarn;

// The popups that hold or end play, and the buttons that leave the level.
public partial class EmWindow_MainGame
{
    /// <summary>Seconds between the clear and the result popup.</summary>
    public const float ResultPopupDelay = 2f;

    public const float ClearConditionSlideTime = 0.5f;

    // the help popup's pages, buttons and dots
    private readonly EmPagedPopup _helpPages = new();

    public int PageIndex => _helpPages.PageIndex;
    public int MaxPage => _helpPages.MaxPage;

    public void OnClick_Pause()
    {
        Popup_Pause.Root?.SetActive(true);
        HoldUnlessGraded();
        EmScene_MainGame.TimeScale = 0f;
        HudOwner?.DestroyAllHUD();
    }

    public void OnClickPause_Continue()
    {
        Popup_Pause.Root?.SetActive(false);
        PlayUnlessGraded();
        EmScene_MainGame.TimeScale = 1f;
        RaiseTimeScale(1f);
    }

    /// <summary>Starts the level again from the pause popup, as the retry popup does.</summary>
    public void OnClickPause_Retry()
    {
        Popup_Pause.Root?.SetActive(false);
        EmNetDataCenter.GameState = eGameState.Playing;
        OnClickRetry_Retry();
    }

    public void OnClickPause_Exit()
    {
        DestroyMiniMapIcons();
        Popup_Pause.Root?.SetActive(false);
        // running again before the scene goes, so every character still listening hears it
        EmNetDataCenter.GameState = eGameState.Playing;
        EmScene_MainGame.TimeScale = 1f;
        RaiseTimeScale(1f);
        Root.ChangeToStageSelect();
        Close();
    }

    public void OpenHelpPopup()
    {
        Popup_Help.Root?.SetActive(true);
        HoldUnlessGraded();
        EmScene_MainGame.TimeScale = 0f;
        HudOwner?.DestroyAllHUD();
        InitHelpButton();
    }

    public void CloseHelpPopup()
    {
        Popup_Help.Root?.SetActive(false);
        PlayUnlessGraded();
        EmScene_MainGame.TimeScale = 1f;
        RaiseTimeScale(1f);
    }

    // a cleared level stays graded: pause or help in the seconds before the result popup must not
    // set it playing again, or the stage map would clear, grade and report it a second time
    private static void HoldUnlessGraded()
    {
        if (EmNetDataCenter.GameState != eGameState.Result) EmNetDataCenter.GameState = eGameState.Pause;
    }

    private static void PlayUnlessGraded()
    {
        if (EmNetDataCenter.GameState != eGameState.Result) EmNetDataCenter.GameState = eGameState.Playing;
    }

    /// <summary>Back to the first page each time the popup opens; the page buttons page once per click.</summary>
    public void InitHelpButton() => _helpPages.Init(Popup_Help.Root!);

    public void ChangePage(int pageIndex) => _helpPages.ChangePage(pageIndex);

    public void OnClickPrevButton() => _helpPages.Prev();

    public void OnClickNextButton() => _helpPages.Next();

    // ---- clear-condition panel ----

    public void OnClick_ClearConditionWindow()
    {
        if (ClearConditionWindow.isOpened) CloseClearConditionWindow();
        else OpenClearConditionWindow();
    }

    public void OpenClearConditionWindow()
    {
        var c = ClearConditionWindow;
        c.ClearConditionRoot!.Transform.DoLocalMoveX(c._positionX, ClearConditionSlideTime);
        c.isOpened = true;
    }

    public void CloseClearConditionWindow()
    {
        var c = ClearConditionWindow;
        c.ClearConditionRoot!.Transform.DoLocalMoveX(-c._positionX, ClearConditionSlideTime);
        c.isOpened = false;
    }

    // ---- retry and result ----

    public virtual void OpenRetryPopup() => OpenRetryPopup(null);

    /// <summary>The retry popup; <paramref name="why"/> replaces its kind words (a level that can no longer be finished says why).</summary>
    public virtual void OpenRetryPopup(string? why)
    {
        EmNetDataCenter.GameState = eGameState.Pause;
        Popup_Retry.Root?.SetActive(true);
        SetText(Popup_Retry.Root?.Transform.Find("Card/Body")?.SceneObject.GetComponent<Text>(), why ?? InGameTexts.RetryBody);
        SetText(Popup_Retry.CurScore, string.Format(CultureInfo.InvariantCulture, "{0}", EmNetDataCenter.Score));
        SetText(Popup_Retry.ReaminTime, MinutesAndSeconds(EmNetDataCenter.GameTimer));
        EmScene_MainGame.TimeScale = 0f;
        RaiseTimeScale(0f);
        DestroyMiniMapIcons();
    }

    public void OnClickRetry_Retry()
    {
        EmScene_MainGame.Instance!.RestartLevel();
        RefreshWindow();
        EmScene_MainGame.TimeScale = 1f;
        RaiseTimeScale(1f);
        DestroyMiniMapIcons();
    }

    public void OnClick_Retry() => OnClickRetry_Retry();

    public void OnClickRetry_Close()
    {
        // running again before the scene goes, so every character still listening hears it
        EmScene_MainGame.TimeScale = 1f;
        RaiseTimeScale(1f);
        HudOwner?.DestroyAllHUD();
        Root.ChangeToStageSelect();
        Close();
    }

    public void OpenLevelClearPopup()
    {
        if (EmNetDataCenter.GameState == eGameState.Result) return;
        EmNetDataCenter.GameState = eGameState.Result;
        int remain = (int)EmNetDataCenter.GameTimer;
        int stars = EmNetDataCenter.StarCount(remain);
        int stage = EmNetDataCenter.Stage, level = EmNetDataCenter.GameLevel;
        // a practice run is neither graded nor recorded nor reported
        _earnedBadge = 0;
        if (EmPractice.IsOn) stars = remain = 0;
        else if (!NetworkManager.isGuestLogin)
        {
            bool hadBadge = EmStageBadges.IsEarned(stage);
            if (StarDataManager.Instance is { } starData) starData.CheckNewRecord(0, stage - 1, level - 1, stars);
            // the clear that completes a stage earns its badge, shown once over the result
            if (!hadBadge && EmStageBadges.IsEarned(stage)) _earnedBadge = stage;
            else KLogger.WriteWarning("[EmWindow_MainGame] No star results are placed; the grade was not recorded.");
        }
        HudOwner?.DestroyAllHUD();
        if (!NetworkManager.isGuestLogin && !EmPractice.IsOn) NetworkManager.StageClear(0, stage, level);
        StageClearStar(remain);
        StartRoutine(OpenLevelClearPopupLater());
    }

    /// <summary>The number of won stars the result popup shows for the whole seconds left.</summary>
    public void StageClearStar(int remaintime)
    {
        var icons = Popup_Result.ClearIcon;
        for (int k = 0; k < icons.Length; k++)
        {
            if (!icons[k].Exists()) continue;
            icons[k]!.Sprite = Popup_Result.ClearIcon_back;
            if (k < EmNetDataCenter.StarCount(remaintime)) icons[k]!.Sprite = Popup_Result.ClearIcon_fill;
        }
    }

    private IEnumerator OpenLevelClearPopupLater()
    {
        yield return new WaitSeconds(ResultPopupDelay);
        openLevelClearPopupImpl();
    }

    private void openLevelClearPopupImpl()
    {
        OffscreenMarkersCameraScript.Remove();
        Popup_Result.Root?.SetActive(true);
        SetText(Popup_Result.CurScore, string.Format(CultureInfo.InvariantCulture, "{0}", EmNetDataCenter.Score));
        SetText(Popup_Result.ReaminTime, EmPractice.IsOn ? EmPractice.TimerText : MinutesAndSeconds(EmNetDataCenter.GameTimer));
        if (_earnedBadge > 0) EmBadgeCard.Open(_earnedBadge);
        _earnedBadge = 0;
        StartRoutine(PopWonStars(EmNetDataCenter.StarCount((int)EmNetDataCenter.GameTimer)));
    }

    /// <summary>Seconds between one won star popping in and the next.</summary>
    public const float StarPopInterval = 0.4f;

    public const float StarPopTime = 0.3f;

    // the won stars come one by one, each growing past its size and settling, with a chime
    private IEnumerator PopWonStars(int stars)
    {
        var icons = Popup_Result.ClearIcon;
        for (int k = 0; k < icons.Length; k++)
            if (icons[k].Exists()) icons[k]!.Transform.LocalScale = k < stars ? Vector3.Zero : Vector3.One;
        for (int k = 0; k < stars && k < icons.Length; k++)
        {
            yield return new WaitSeconds(StarPopInterval);
            if (!icons[k].Exists()) continue;
            KSoundManager.Instance?.PlayEffect("Sfx_Star");
            for (float t = 0f; t < StarPopTime; t += Time.DeltaTime)
            {
                float u = t / StarPopTime;
                // ease out with a small overshoot
                float s = 1f + 2.2f * MathF.Pow(u - 1f, 3f) + 1.2f * MathF.Pow(u - 1f, 2f);
                icons[k]!.Transform.LocalScale = new Vector3(s, s, 1f);
                yield return null;
            }
            icons[k]!.Transform.LocalScale = Vector3.One;
        }
    }

    // the stage whose badge the last clear earned, until its card opens
    private int _earnedBadge;

    public void OnClickLevelClear_NextLevel()
    {
        DestroyMiniMapIcons();
        if (!EmScene_MainGame.Instance!.OpenNextLevel())
        {
            Root.ChangeToStageSelect();
            Close();
        }
        Popup_Result.Root?.SetActive(false);
    }

    public void OnClickLevelClear_Close()
    {
        DestroyMiniMapIcons();
        Root.ChangeToStageSelect();
        Close();
    }

    public void OnClick_ToLobby() => Root.ChangeToLobby();

    /// <summary>The settings popup over the pause popup; the game stays held under both.</summary>
    public void OnClickPause_Settings() => EmSettingsPopup.Open();

    /// <summary>"m : s", both cut toward zero and not zero-filled: 125.7 seconds give "2 : 5".</summary>
    public static string MinutesAndSeconds(float seconds) =>
        string.Format(CultureInfo.InvariantCulture, "{0} : {1}", (int)(seconds / 60f), (int)(seconds % 60f));
}
