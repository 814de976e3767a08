using Tarn.Engine.Core;
using Tarn.Engine.Timing;
using Tarn;

namespace Tarn.App;

/// <summary>
/// The message box check: once the game is up it shows a yes/no box, asks for a screenshot while
/// the box shows, waits for the box's answer (a click fed through the engine's input) and prints
/// it on stdout as "messagebox result=YES", or "messagebox result=none" when no answer came.
/// </summary>
public sealed class MessageBoxCheck : Behaviour
{
    public const string Message = "종료시간이 되어 게임이 종료됩니다.";
    public const int ShowFrame = 10;
    public const int ScreenshotFrame = 30;
    public const int ClickFrame = 40;

    /// <summary>The default script when none is given: press the yes button.</summary>
    public static readonly string[] DefaultScript = [$"{ClickFrame} click @ButtonYes"];

    public Action<string>? RequestScreenshot;
    public string? ScreenshotPath;
    public int TimeoutFrame = 600;

    /// <summary>0 when the box answered, 1 otherwise.</summary>
    public int ExitCode { get; private set; } = 1;

    private eMessageBoxButton? _result;
    private bool _done;

    protected override void OnUpdate()
    {
        if (_done) return;
        int frame = Time.FrameCount;
        if (frame == ShowFrame)
            KWindowManager.Instance?.ShowMessageBox(eMessageBoxType.YESNO, Message, b => _result = b);
        if (frame == ScreenshotFrame) Shot();
        if (_result is { } answer)
        {
            Finish($"messagebox result={answer}", 0);
            return;
        }
        if (frame >= TimeoutFrame) Finish("messagebox result=none", 1);
    }

    /// <summary>Reports a run that ended (frame limit, closed window) before the box answered.</summary>
    public void EndWithoutAnswer()
    {
        if (_done) return;
        _done = true;
        ExitCode = 1;
        Console.Out.WriteLine("messagebox result=none");
    }

    private void Shot()
    {
        var box = KWindowManager.Instance?.MessageBox;
        bool shown = box.Exists() && box.SceneObject.ActiveInHierarchy;
        Console.Out.WriteLine(shown
            ? $"messagebox shown type={box!.Type} yes={box.ButtonYes?.ActiveSelf} no={box.ButtonNo?.ActiveSelf} ok={box.ButtonOk?.ActiveSelf}"
            : "messagebox shown=none");
        if (ScreenshotPath is not null) RequestScreenshot?.Invoke(ScreenshotPath);
    }

    private void Finish(string line, int code)
    {
        _done = true;
        ExitCode = code;
        Console.Out.WriteLine(line);
        Console.Out.Flush();
        World!.Quit();
    }
}
