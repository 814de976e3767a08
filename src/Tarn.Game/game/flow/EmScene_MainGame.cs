using System.Globalization;

namespace Tarn;

/// <summary>
/// The main game scene: opens the level chosen in the lobby, counts its timer down with the
/// game's time scale, and restarts a level or goes on to the next one for the in-game window.
/// </summary>
public partial class EmScene_MainGame : KScene
{
    public const string LevelPathFormat = "01. Levels/Level{0:00}-{1:00}";
    public const string LevelTutorialFormat = "Popup_{0}-{1}";
    public const string CauseTutorialFormat = "Popup_{0}_Cause_of_the_fire";

    public static EmScene_MainGame? Instance;

    /// <summary>Game time factor: 1 while playing, 0 while a popup holds the game.</summary>
    public static float TimeScale = 1f;

    /// <summary>Frame time multiplied by <see cref="TimeScale"/>, recomputed every frame.</summary>
    public static float DeltaTime;

    public NSetting Setting = new();

    private EmStageGameMap? _gameLevelRoot;
    private Action<float>? _onChangeTimeScale;

    // raised by every opening and by leaving the scene: an opening that finds it changed is stale
    private int _openVersion;

    public class NSetting
    {
        public EmWindow_MainGame? Window_MainGame;
        public EmWindow_Tutorial? Window_Tutorial;
    }

    public EmStageGameMap? GameLevelRoot => _gameLevelRoot;

    public EmRoot Root => EmRoot.Instance!;
    public EmAvatar? MainAvatar => Root.MainAvatar;
    public EmAvatarPlayerController? MainAvatarController => Root.MainAvatarController;

    protected override void OnCreate()
    {
        Instance = this;
        EmWindow_Tutorial.Instance = Setting.Window_Tutorial;
    }

    protected override void OnEnable()
    {
        Current = this;
        EmNetDataCenter.GameState = eGameState.Pause;
        Setting.Window_MainGame!.SceneObject.SetActive(true);
        _onChangeTimeScale ??= OnChangeTimeScale;
        KEventHandler.RegisterEvent(EmBase.OnChangeTimeScale, _onChangeTimeScale);
        StartWithoutWaiting(OpenLevel(EmNetDataCenter.Stage, EmNetDataCenter.GameLevel), "OpenLevel");
        EmRoot.Instance?.FadeOut(null);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // only the scene's own listener: the characters' stay registered under the same name
        if (_onChangeTimeScale is not null) KEventHandler.UnregisterEvent(EmBase.OnChangeTimeScale, _onChangeTimeScale);
        // a level still loading must not appear under the switched-off scene
        _openVersion++;
        if (_gameLevelRoot.Exists()) Destroy(_gameLevelRoot.SceneObject);
        if (Setting.Window_MainGame.Exists()) Setting.Window_MainGame.SceneObject.SetActive(false);
        CloseLevel();
    }

    protected override void OnUpdate()
    {
        DeltaTime = Time.DeltaTime * TimeScale;
        // a practice run has no time limit
        if (EmNetDataCenter.GameState != eGameState.Playing || EmPractice.IsOn) return;
        EmNetDataCenter.GameTimer -= DeltaTime;
        if (EmNetDataCenter.GameTimer < 0f)
        {
            EmNetDataCenter.GameTimer = 0f;
            if (Setting.Window_MainGame.Exists()) Setting.Window_MainGame.OpenRetryPopup();
            else
            {
                // without the window the timer would open nothing, frame after frame
                KLogger.WriteWarning("EmScene_MainGame: no in-game window for the retry popup; the game is held.");
                EmNetDataCenter.GameState = eGameState.Pause;
            }
        }
    }

    public void CloseLevel()
    {
        var tutorial = EmWindow_Tutorial.Instance;
        if (tutorial.Exists()) tutorial.DeleteTutorial();
        else KLogger.WriteWarning("EmScene_MainGame: no tutorial window; no tutorial popups to delete.");
    }

    public void PlayLevel() => EmNetDataCenter.GameState = eGameState.Playing;

    public void PauseLevel() => EmNetDataCenter.GameState = eGameState.Pause;

    public void RestartLevel()
    {
        CloseLevel();
        StartWithoutWaiting(OpenLevel(EmNetDataCenter.Stage, EmNetDataCenter.GameLevel), "OpenLevel");
    }

    /// <summary>Opens the next level of the stage; false (and "Last Level" logged) past the stage's last level.</summary>
    public bool OpenNextLevel()
    {
        EmNetDataCenter.GameLevel += 1;
        if (EmNetDataCenter.GameLevel > Root.GameSetting.MaxLevelPerStage)
        {
            KLogger.Write("Last Level");
            return false;
        }
        StartWithoutWaiting(OpenLevel(EmNetDataCenter.Stage, EmNetDataCenter.GameLevel), "OpenLevel");
        return true;
    }

    /// <summary>Finishes at once: nothing needs loading before a level.</summary>
    public Task PreloadAssets() => Task.CompletedTask;

    public void OnChangeTimeScale(float speed)
    {
    }

    public static string LevelPath(int stage, int level) =>
        string.Format(CultureInfo.InvariantCulture, LevelPathFormat, stage, level);

    /// <summary>Runs a task on its own; a failure inside it goes to the engine log and stops only it.</summary>
    internal static async void StartWithoutWaiting(Task task, string what)
    {
        try { await task; }
        catch (Exception ex) { KLogger.WriteError("{0} failed: {1}", what, ex); }
    }
}
