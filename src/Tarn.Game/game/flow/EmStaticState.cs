namespace Tarn;

/// <summary>
/// Every process-wide reference and value the game keeps, in one list. A world's boot resets them
/// all (<see cref="ResetForBoot"/>), so a new world, a restarted host or a test, inherits nothing
/// from the one before. The deployment settings the App gives before the boot (the portal's
/// origin and guest account, the mail server) are kept; <see cref="ResetAll"/> forgets them too.
/// </summary>
/// <remarks>
/// Kept on purpose, and why:
/// <list type="bullet">
/// <item>the managers made on first use (<c>KSingleton&lt;T&gt;</c>, <c>SingletonDonDestoryMono&lt;T&gt;</c>,
/// <c>KScheduler</c>): each finds or makes its instance again when the current world changes;</item>
/// <item>what the App sets before the boot: the pupil's settings (<c>EmSettings</c>, loaded from their file), the
/// music's readiness hooks (<c>KSoundManager.IsReadyToLoad</c>, <c>GameBoot.WarmUpMusicAtBoot</c>);</item>
/// <item>the deployment settings: the portal's (<c>NetworkManager.Configure</c>), <c>KUtil.MailSettings</c>,
/// <c>KWebBase.BaseUrl</c>, <c>KEngineBase.ContentServerUrl</c>;</item>
/// <item><c>KWebClient</c>'s shared HTTP clients (a connection pool, no game state);</item>
/// <item><c>KMainContextUtil</c>: recorded by its own <c>Install</c>, which the game never calls
/// (the current world's context stands in);</item>
/// <item>the synthesised clips of <c>GameAudio</c> (they never change once made) and the scheduler that
/// limits the music's synthesis to one core fewer than the machine has;</item>
/// <item>the built templates and the textures drawn by code (the gas fog's) that the content builders cache: they never change once built; the id
/// counters and the random source of <c>KUtil</c>.</item>
/// </list>
/// </remarks>
public static class EmStaticState
{
    public static void ResetForBoot()
    {
        // the shared game state and the game's clocks
        EmNetDataCenter.ResetForNewRun();
        EmScene_MainGame.TimeScale = 1f;
        EmScene_MainGame.DeltaTime = 0f;
        EmEffectManager.TimeScale = 1f;
        EmEffectManager.DeltaTime = 0f;
        EmEffectBase._overlap_shake.Clear();
        InitTutorialFlag.ResetForNewRun();
        EmPractice.ResetForNewRun();

        // the single instances, each set again when its component is created
        EmRoot.Instance = null;
        KSceneManager.Instance = null;
        KScene.Current = null;
        EmScene_MainGame.Instance = null;
        EmStageGameMap.Instance = null;
        EmAvatarPlayerController.Instance = null;
        EmEffectManager.Instance = null;
        EmWindow_Lobby.Instance = null;
        EmWindow_MainGame.Instance = null;
        EmWindow_Tutorial.Instance = null;
        EmWindow_InitTutorial.Instance = null;
        KWindow_Loading.Instance = null;
        KSoundManager.Instance = null;
        KInputSystem.Instance = null;
        EmSettingsPopup.Current = null;
        EmBadgeCard.Current = null;
        StarDataManager.ResetForNewRun();

        // the event bus, and the hooks the framework offers the game (filled again at boot)
        KEventHandler.ResetForNewRun();
        KWindow_base.OnFocusWindow = null;
        KWindowManager.PlayButtonSound = null;
        EmPlayerKeyboardInput.WindowJoystick = null;
        NetworkManager.SelectLobbyStage = null;

        // framework settings the root sets when it is created
        KAssetManager.ResetForNewRun();
        KWindow_base.GuiPath = "";
        KEngineBase.Sound = true;
        KSoundManager.EffectBasePath = ".";

        // the portal session (its star table lives on StarDataManager above)
        NetworkManager.ResetSession();
    }

    /// <summary>As at boot, and what the App gives before the boot too (the portal, the pupil's settings, the music hooks); for tests.</summary>
    public static void ResetAll()
    {
        ResetForBoot();
        NetworkManager.ResetForNewRun();
        EmSettings.ResetForNewRun();
        KSoundManager.IsReadyToLoad = null;
        GameBoot.WarmUpMusicAtBoot = true;
    }
}
