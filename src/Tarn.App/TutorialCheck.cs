using System.Numerics;
using Tarn.Engine.Core;
using Tarn.Engine.Timing;
using Tarn;

namespace Tarn.App;

/// <summary>
/// The tutorial checks: once the game is up they place the two tutorial windows (with a stand-in
/// item button) and show either the cause-of-fire popup or the first-play dialogue with the item
/// button in focus; the run's own --screenshot then captures it.
/// </summary>
public sealed class TutorialCheck : Behaviour
{
    public const int SetupFrame = 5;
    public const int ShowFrame = 20;
    public const string CausePopup = "Popup_1_Cause_of_the_fire";

    public bool Dialog;
    public string Popup = CausePopup;
    public int Page = 1;

    private EmWindow_Tutorial? _tutorial;
    private EmWindow_InitTutorial? _init;

    public static bool Handles(string? check) => check is Checks.TutorialPopup or Checks.TutorialDialog;

    /// <summary>Popup names only: letters, digits, '_' and '-', so the name never reaches a path as anything else.</summary>
    public static bool IsPopupName(string name) =>
        name.StartsWith("Popup_", StringComparison.Ordinal) && name.Length <= 64 && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-');

    public static void Attach(string check, string? popup = null, int page = 1)
    {
        var driver = new SceneObject("TutorialCheck");
        driver.KeepAcrossSceneLoads();
        var c = driver.AddComponent<TutorialCheck>();
        c.Dialog = check == Checks.TutorialDialog;
        c.Popup = popup ?? CausePopup;
        c.Page = page;
    }

    protected override void OnUpdate()
    {
        int frame = Time.FrameCount;
        if (frame == SetupFrame) Setup();
        if (frame == ShowFrame) Show();
    }

    private void Setup()
    {
        var template = SceneObject.CreateTemplate("TutorialWindows");
        TutorialTemplates.BuildTutorialWindow(template.Transform);
        var canvas = UiFactory.Canvas(template.Transform, "GameCanvas", 30);
        var item = UiFactory.RoundButton(canvas.Transform, "ItemButton_Extinguisher", "", new Vector2(760f, -390f), 150f, UiStyle.Danger);
        UiFactory.FillLabel(item.Transform, "Label", "소화기", UiStyle.SmallSize, UiStyle.White);
        var root = UiFactory.Fill(canvas.Transform, "Popup_InitTutorial");
        InitTutorialTemplate.Build(root.Transform, item.GetComponent<Tarn.Engine.UI.RectTransform>());
        var live = Instantiate(template);
        live.KeepAcrossSceneLoads();
        _tutorial = live.GetComponentInChildren<EmWindow_Tutorial>();
        _init = live.GetComponentInChildren<EmWindow_InitTutorial>();
        if (!Dialog) _tutorial?.CreateTutorial(Popup).Forget("Loading " + Popup);
    }

    private void Show()
    {
        if (!Dialog)
        {
            _tutorial?.Open(Popup);
            for (int i = 1; i < Page; i++) _tutorial?.OnClickNextButton();
            Console.Out.WriteLine($"tutorial popup shown={_tutorial?.CurrentPopups.ContainsKey(Popup)} pages={_tutorial?.MaxPage}");
            return;
        }
        if (_init is null) return;
        EmNetDataCenter.Stage = 1;
        EmNetDataCenter.GameLevel = 1;
        _init.PopupChooseTutorial();
        _init.OnClick_YesButton();
        // straight to the second part: the pickup opens line 5 with the item button in focus
        _init.Close();
        _init.CurrentDialogIndex = 4;
        _init.Open();
        Console.Out.WriteLine($"tutorial dialogue index={_init.CurrentDialogIndex}");
    }
}
