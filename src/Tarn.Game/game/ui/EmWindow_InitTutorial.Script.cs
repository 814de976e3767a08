using System.Collections;
using Tarn.Engine.UI;

namespace Tarn;

public partial class EmWindow_InitTutorial
{
    public const string EndText = "endText";

    private Routine? _typing;

    // the firefighter talks to the pupil: kind, short, 해요체; "endText" stands at the steps that
    // close the dialogue and is typed into a box that is being hidden
    private static readonly string[] s_script =
    [
        "주방에 불이 났어요! 함께 불을 끄고 공룡들을 구해요!",
        "불을 끄려면 소화기가 있어야 해요.",
        "WASD 키나 화살표 키, 조이스틱으로 \n소방관을 움직일 수 있어요.",
        "소방관을 움직여서 저기 있는 소화기를 주워 봐요.",
        EndText,
        "잘했어요! 이제 소화기 버튼을 꾹 누르고 불을 꺼 봐요.",
        EndText,
        "잘했어요! 불을 껐어요!",
        "이 버튼을 누르면 게임 방법을 \n다시 볼 수 있어요.",
        "이제 할 일을 확인하고 모이는 곳까지 가 봐요!",
    ];

    /// <summary>The script line at <paramref name="index"/>; "endText" outside 0 to 9.</summary>
    public string DialogScript(int index) => index >= 0 && index < s_script.Length ? s_script[index] : EndText;

    /// <summary>Starts the next line typing, then the step that goes with its index.</summary>
    public void NextDialogScript()
    {
        Show(Setting.DialogNextImg, false);
        _currentDialogIndex += 1;
        // the previous line may still be typing: an "endText" typed into the closing box goes on after
        // the close, and the next part can open before it ends; left running it would overwrite this line
        StopRoutine(_typing);
        _typing = Setting.DialogText is { } text ? StartRoutine(Typing(text, DialogScript(_currentDialogIndex), TypingInterval)) : null;

        switch (_currentDialogIndex)
        {
            case 3:
                SetFocusUI(0, true);
                break;
            case 4:
                SetFocusUI(0, false);
                Close();
                break;
            case 5:
                SetFocusUI(1, true);
                break;
            case 6:
                SetFocusUI(1, false);
                Close();
                break;
            case 7:
                Show(Setting.Block, true);
                EmRoot.Instance?.MainAvatarController?.StopExtinguisher();
                StartRoutine(Unblock());
                break;
            case 8:
                SetFocusUI(2, true);
                break;
            case 9:
                SetFocusUI(2, false);
                break;
            case 10:
                IsTutorial = false;
                Close();
                break;
        }
    }

    // engine time: the game's TimeScale, 0 while the dialogue holds the game, must not stop it
    private IEnumerator Typing(Text text, string message, float interval)
    {
        for (int i = 0; i < message.Length; i++)
        {
            text.Value = message[..(i + 1)];
            yield return new WaitSeconds(interval);
        }
        Show(Setting.DialogNextImg, true);
    }

    private IEnumerator Unblock()
    {
        yield return new WaitSeconds(BlockSeconds);
        Show(Setting.Block, false);
        KLogger.Write("off block");
    }
}
