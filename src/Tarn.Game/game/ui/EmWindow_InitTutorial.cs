using Tarn.Engine.Input;
using Tarn.Engine.UI;

namespace Tarn;

/// <summary>
/// The first-play tutorial of level 1-1: asks whether to begin, then types ten scripted lines one
/// character at a time, highlights three spots of the screen in turn, and hands play back between
/// its steps; picking up the tutorial extinguisher and putting out the fire open it again.
/// </summary>
public partial class EmWindow_InitTutorial : KWindow_base
{
    public const float TypingInterval = 0.07f;
    public const float BlockSeconds = 2f;
    public const int FocusTargets = 3;

    public static EmWindow_InitTutorial? Instance;

    public NSetting Setting = new();

    private int _currentDialogIndex = -1;

    /// <summary>Template references: the focus targets' ring, arrow and overlay, and the dialogue's parts.</summary>
    public class NSetting
    {
        public SceneObject?[] Circle = new SceneObject?[FocusTargets];
        public SceneObject?[] Arrow = new SceneObject?[FocusTargets];
        public SceneObject?[] Masks = new SceneObject?[FocusTargets];
        public SceneObject? DialogNextImg;
        public SceneObject? Dialog;
        public SceneObject? Block;
        public SceneObject? Tutorial;
        public SceneObject? ChooseBeginTutorial;
        public Text? DialogText;
    }

    /// <summary>Index of the script line last started; −1 before the first.</summary>
    public int CurrentDialogIndex
    {
        get => _currentDialogIndex;
        set => _currentDialogIndex = value;
    }

    /// <summary>Whether the first-play tutorial is running (the in-game window's Popup_InitTutorial.IsTutorial).</summary>
    public static bool IsTutorial
    {
        get => InitTutorialFlag.Get();
        set => InitTutorialFlag.Set(value);
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        Instance = this;
    }

    protected override void OnUpdate()
    {
        if (!IsTutorial) return;
        if (!IsShown(Setting.Dialog) || IsShown(Setting.Block) || !IsShown(Setting.DialogNextImg)) return;
        if (PressedThisFrame()) NextDialogScript();
    }

    // the pointer (or first finger) as the game's buttons take it; Space and Enter for keyboard players
    private static bool PressedThisFrame() =>
        Input.GetMouseButtonDown(0) || Input.GetKeyDown(Key.Space) || Input.GetKeyDown(Key.Enter);

    /// <summary>At level 1-1, holds the game and asks whether to begin; anywhere else the tutorial is off.</summary>
    public void PopupChooseTutorial()
    {
        if (EmNetDataCenter.Stage == 1 && EmNetDataCenter.GameLevel == 1)
        {
            EmNetDataCenter.GameState = eGameState.Pause;
            EmScene_MainGame.TimeScale = 0f;
            Show(Setting.ChooseBeginTutorial, true);
        }
        else
        {
            IsTutorial = false;
        }
    }

    public void OnClick_YesButton()
    {
        IsTutorial = true;
        Show(Setting.ChooseBeginTutorial, false);
        Show(Setting.Tutorial, true);
        Open();
    }

    public void OnClick_NoButton()
    {
        EmNetDataCenter.GameState = eGameState.Playing;
        EmScene_MainGame.TimeScale = 1f;
        Show(Setting.ChooseBeginTutorial, false);
        IsTutorial = false;
    }

    public override void Open()
    {
        // asked again while a line is on screen (a spray frame at 3000 repeats every frame): the line stays
        if (IsShown(Setting.Dialog)) return;
        SceneObject.SetActive(true);
        EmNetDataCenter.GameState = eGameState.Pause;
        EmScene_MainGame.TimeScale = 0f;
        Show(Setting.Tutorial, true);
        OpenDialog();
        NextDialogScript();
    }

    /// <summary>Hides the tutorial layer and resumes play; the window itself stays active.</summary>
    public override void Close()
    {
        Show(Setting.Tutorial, false);
        EmNetDataCenter.GameState = eGameState.Playing;
        EmScene_MainGame.TimeScale = 1f;
        CloseDialog();
    }

    public void OpenDialog()
    {
        if (Setting.DialogText is not null) Setting.DialogText.Value = DialogScript(_currentDialogIndex);
        Show(Setting.Dialog, true);
    }

    public void CloseDialog() => Show(Setting.Dialog, false);

    public void SetFocusUI(int index, bool view)
    {
        if (index < 0 || index >= FocusTargets) return;
        Show(At(Setting.Circle, index), view);
        Show(At(Setting.Arrow, index), view);
        Show(At(Setting.Masks, index), view);
        // placed at once, so the hole never shows a frame at its template spot
        if (view && At(Setting.Masks, index)?.Transform.Parent?.SceneObject.GetComponent<EmTutorialFocus>() is { } focus) focus.Follow();
    }

    private static SceneObject? At(SceneObject?[] objects, int index) => index < objects.Length ? objects[index] : null;

    private static bool IsShown(SceneObject? so) => so.Exists() && so.ActiveInHierarchy;

    private static void Show(SceneObject? so, bool view)
    {
        if (so.Exists()) so.SetActive(view);
    }
}
