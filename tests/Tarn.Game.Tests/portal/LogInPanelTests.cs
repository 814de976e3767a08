/*
 * Tests the login form without any portal: the text rules of CheckString, the show-password
 * button, clearing on enable, and the button wiring. Most tests get their form from the Form
 * helper, which instantiates the template under a canvas; the wiring test uses BuildInto to cover
 * the other way of making one. Everything runs synchronously, so each result is checked straight
 * after the call.
 */
using Tarn.Engine.UI;

namespace Tarn.Game.Tests.Portal;

public sealed class LogInPanelTests
{
    /// <summary>
    /// The four flags say whether digits, spaces, special characters and Korean are allowed. Length
    /// is checked first and both bounds are inclusive: "abc" passes with 3 to 3. The last two rows
    /// forbid everything: "하 늘_7" reports the space, and without the space the underscore is
    /// reported ahead of the digit and the Korean. A full-width ７ does not count as a digit, while
    /// 火 is reported as Korean.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, true, "", 1, 10, LogInPanel.TooShortOrLong)]
    [InlineData(true, true, true, true, "abc", 3, 3, null)]
    [InlineData(true, true, true, true, "abcd", 1, 3, LogInPanel.TooShortOrLong)]
    [InlineData(true, false, true, true, "a b", 1, 10, LogInPanel.HasSpace)]
    [InlineData(true, true, true, true, "a b", 1, 10, null)]
    [InlineData(true, true, false, true, "a_b", 1, 10, LogInPanel.HasSpecial)]
    [InlineData(true, true, false, true, "하늘7", 1, 10, null)]
    [InlineData(true, true, false, true, "fire🔥", 1, 10, LogInPanel.HasSpecial)]
    [InlineData(false, true, true, true, "a7", 1, 10, LogInPanel.HasDigit)]
    [InlineData(false, true, true, true, "a７", 1, 10, null)]
    [InlineData(true, true, true, false, "하늘", 1, 10, LogInPanel.HasKorean)]
    [InlineData(true, true, true, false, "火", 1, 10, LogInPanel.HasKorean)]
    [InlineData(true, true, true, false, "fire", 1, 10, null)]
    [InlineData(false, false, false, false, "하 늘_7", 1, 10, LogInPanel.HasSpace)]
    [InlineData(false, true, false, false, "하늘_7", 1, 10, LogInPanel.HasSpecial)]
    public void CheckString_stops_at_the_first_rule_that_fails(bool number, bool space, bool special, bool korean, string text, int min, int max, string? message)
    {
        using var kit = GameKit.Empty();
        var panel = new SceneObject("Form").AddComponent<LogInPanel>();
        bool ok = panel.CheckString(number, space, special, korean, text, min, max);

        Assert.Equal(message is null, ok);
        var logged = kit.LogSink.Entries.Select(e => e.Message).ToList();
        // A failure must log exactly one message, which shows that checking ended at the first
        // broken rule; a pass logs nothing.
        if (message is null) Assert.Empty(logged);
        else Assert.Equal([message], logged);
    }

    [Fact]
    public void The_show_button_does_nothing_while_empty_then_shows_and_masks_in_turn()
    {
        using var kit = GameKit.Empty();
        var form = Form();
        var pw = form.passwordInput!;
        Assert.True(pw.IsPassword);

        // With no text, a press must change neither the mask nor isViewPW; otherwise the first
        // characters typed later would be readable.
        form.viewPassword!.Press();
        Assert.True(pw.IsPassword);
        Assert.False(form.isViewPW);

        pw.Text = "불꽃";
        form.viewPassword.Press();
        Assert.False(pw.IsPassword);
        Assert.Equal("불꽃", pw.TextComponent!.Value);
        form.viewPassword.Press();
        Assert.True(pw.IsPassword);
        // The mask shows one asterisk for each character, so the two of "불꽃" become "**".
        Assert.Equal("**", pw.TextComponent!.Value);
    }

    [Fact]
    public void Enabling_the_form_again_clears_both_fields_and_keeps_the_error_line()
    {
        using var kit = GameKit.Empty();
        var form = Form();
        form.idInput!.Text = "pupil1";
        form.passwordInput!.Text = "secret";
        form.ErrorPopup("아이디나 비밀번호가 맞지 않아요. 다시 확인해 주세요.");

        // Switching off and on again is what triggers the clearing. The error must outlive it, so
        // the pupil can still read why the login failed.
        form.SceneObject.SetActive(false);
        form.SceneObject.SetActive(true);

        Assert.Equal("", form.idInput.Text);
        Assert.Equal("", form.passwordInput.Text);
        Assert.True(form.errorObject!.ActiveSelf);
        Assert.Equal("아이디나 비밀번호가 맞지 않아요. 다시 확인해 주세요.", form.errorText!.Value);
    }

    [Fact]
    public void The_form_built_live_wires_its_buttons_to_the_portal_login()
    {
        using var kit = GameKit.Empty();
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var root = new SceneObject("Login", canvas.Transform);
        var form = LogInPanelTemplate.BuildInto(root);

        // Exactly one listener each: none would leave a button dead, and two would run its action
        // twice for one press.
        Assert.Equal(1, form.loginButton!.OnClick.ListenerCount);
        Assert.Equal(1, form.guestButton!.OnClick.ListenerCount);
        Assert.Equal(1, form.viewPassword!.OnClick.ListenerCount);
    }

    /// <summary>
    /// Returns an instance of the template. The canvas is created first because the form is placed
    /// under its transform, and a GameKit must already exist in the calling test.
    /// </summary>
    private static LogInPanel Form()
    {
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        return EngineObject.Instantiate(LogInPanelTemplate.Build(), canvas.Transform).GetComponent<LogInPanel>()!;
    }
}
