namespace Tarn;

/// <summary>
/// The first-play tutorial of level 1-1, as far as opening a level needs it: the question whether
/// to begin, asked with the game held. The scripted dialogue comes with the tutorials.
/// </summary>
public class EmWindow_InitTutorial : KWindow_base
{
    public static EmWindow_InitTutorial? Instance;

    public NSetting Setting = new();

    private int _currentDialogIndex = -1;

    public class NSetting
    {
        public SceneObject?[] Circle = new SceneObject?[3];
        public SceneObject?[] Arrow = new SceneObject?[3];
        public SceneObject?[] Masks = new SceneObject?[3];
        public SceneObject? DialogNextImg;
        public SceneObject? Dialog;
        public SceneObject? Block;
        public SceneObject? Tutorial;
        public SceneObject? ChooseBeginTutorial;
        public Tarn.Engine.UI.Text? DialogText;
    }

    public int CurrentDialogIndex
    {
        get => _currentDialogIndex;
        set => _currentDialogIndex = value;
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        Instance = this;
    }

    public void PopupChooseTutorial()
    {
        if (EmNetDataCenter.Stage == 1 && EmNetDataCenter.GameLevel == 1)
        {
            EmNetDataCenter.GameState = eGameState.Pause;
            EmScene_MainGame.TimeScale = 0f;
            Setting.ChooseBeginTutorial?.SetActive(true);
            return;
        }
        SetIsTutorial(false);
    }

    public void OnClick_YesButton()
    {
        // the dialogue is not here yet: play goes on as after "no", so the game is never left held
        KLogger.WriteWarning("[EmWindow_InitTutorial] The first-play dialogue is not available; play goes on.");
        OnClick_NoButton();
    }

    public void OnClick_NoButton()
    {
        EmNetDataCenter.GameState = eGameState.Playing;
        EmScene_MainGame.TimeScale = 1f;
        Setting.ChooseBeginTutorial?.SetActive(false);
        SetIsTutorial(false);
    }

    private static void SetIsTutorial(bool value)
    {
        if (EmWindow_MainGame.Instance is { } window) window.Popup_InitTutorial.IsTutorial = value;
    }
}
