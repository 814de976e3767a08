using System.Globalization;
using System.Text;
using Tarn.Engine.UI;

namespace Tarn;

/// <summary>
/// The lobby's login form: ID and password fields, a show/hide button for the password, the
/// login and guest buttons and an error line. Its buttons start the portal login.
/// </summary>
public class LogInPanel : Behaviour
{
    public const string TooShortOrLong = "해당 문자는 너무 작습니다.(큽니다)";
    public const string HasSpace = "해당 문자는 공백을 포함하고 있습니다.";
    public const string HasSpecial = "특수문자는 사용할 수 없습니다.";
    public const string HasDigit = "숫자는 사용할 수 없습니다.";
    public const string HasKorean = "한국어는 사용할 수 없습니다.";

    public InputField? idInput;
    public InputField? passwordInput;
    public Text? errorText;
    public SceneObject? errorObject;
    public Button? loginButton;
    public Button? guestButton;
    public Button? viewPassword;

    /// <summary>The argument of the next show/hide press.</summary>
    public bool isViewPW;

    protected override void OnCreate()
    {
        isViewPW = false;
        loginButton?.OnClick.AddListener(() => NetworkManager.AndroidLogin(false));
        guestButton?.OnClick.AddListener(() => NetworkManager.AndroidLogin(true));
        viewPassword?.OnClick.AddListener(() => ViewPassWord(isViewPW));
    }

    protected override void OnEnable()
    {
        if (passwordInput.Exists()) passwordInput.Text = "";
        if (idInput.Exists()) idInput.Text = "";
    }

    public void GameExit() => World?.Quit();

    /// <summary>Shows a refused login's message in the error line.</summary>
    public void ErrorPopup(string error)
    {
        if (errorText.Exists()) errorText.Value = error ?? "";
        if (errorObject.Exists() && !errorObject.ActiveSelf) errorObject.SetActive(true);
    }

    /// <summary>Masks the password when <paramref name="isView"/> is true, shows it otherwise; nothing while it is empty.</summary>
    public void ViewPassWord(bool isView)
    {
        if (!passwordInput.Exists() || passwordInput.Text.Length == 0) return;
        passwordInput.ContentType = isView ? InputContentType.Password : InputContentType.Standard;
        passwordInput.ForceLabelUpdate();
        isViewPW = !isView;
    }

    /// <summary>
    /// Checks an account text; each flag allows that kind of character. The first failing rule
    /// writes its message to the log and gives false.
    /// </summary>
    public bool CheckString(bool number, bool space, bool specialCharacters, bool koreaLanguage, string text, int min, int max)
    {
        text ??= "";
        if (text.Length < min || text.Length > max) return Fail(TooShortOrLong);
        if (!space && text.Any(char.IsWhiteSpace)) return Fail(HasSpace);
        if (!specialCharacters && ContainsSpecialCharacter(text)) return Fail(HasSpecial);
        if (!number)
            for (char d = '0'; d <= '9'; d++)
                if (text.Contains(d)) return Fail(HasDigit);
        if (!koreaLanguage)
            foreach (var r in text.EnumerateRunes())
                if (Rune.GetUnicodeCategory(r) == UnicodeCategory.OtherLetter) return Fail(HasKorean);
        return true;
    }

    private static bool Fail(string message)
    {
        KLogger.Write(message);
        return false;
    }

    /// <summary>A character that is neither a letter or digit nor white space; Hangul syllables are letters.</summary>
    private bool ContainsSpecialCharacter(string input)
    {
        foreach (var r in input.EnumerateRunes())
            if (!Rune.IsLetterOrDigit(r) && !Rune.IsWhiteSpace(r)) return true;
        return false;
    }
}
