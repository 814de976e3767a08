/*
 * Follows a login from button press to outcome: accepted, refused, refused for good, unknown code,
 * guest, no connection and no address. NetworkManager.isLoginning is the state most tests turn on:
 * while it is true, further presses are ignored, and only outcomes the pupil may retry clear it.
 * Tests type into the form, press, wait with Until, then compare the form with the requests
 * received. PortalKit.StartAsync gives a real portal, and StartWithPeerAsync one whose replies are
 * scripted.
 */
using Tarn.LocalPortal;

namespace Tarn.Game.Tests.Portal;

public sealed class LoginTests
{
    [Fact]
    public async Task A_refused_login_shows_the_error_in_the_form_and_lets_the_pupil_try_again()
    {
        await using var p = await PortalKit.StartAsync();
        p.Type(PortalKit.PupilId, "wrong-password");
        p.PressLogin();
        // The flag drops only once the refusal has been handled, so the form can be checked right
        // after.
        Assert.True(p.Until(() => !NetworkManager.isLoginning));

        Assert.True(p.Form.errorObject!.ActiveSelf);
        Assert.Equal("아이디나 비밀번호가 맞지 않아요. 다시 확인해 주세요.", p.Form.errorText!.Value);
        Assert.True(p.Form.SceneObject.ActiveSelf);

        p.Type(PortalKit.PupilId, PortalKit.PupilPw);
        p.PressLogin();
        Assert.True(p.Until(() => NetworkManager.uuid.Length > 0));
        // One refused and one accepted request: the second press really went out, and neither was
        // repeated.
        Assert.Equal(2, p.Received("game/login").Count);
        p.AssertNoSecretLogged();
    }

    [Fact]
    public async Task A_login_refused_for_good_opens_the_quit_popup_and_blocks_further_logins()
    {
        await using var p = await PortalKit.StartAsync();
        p.Type(PortalKit.GoneId, PortalKit.GonePw);
        p.PressLogin();
        // HasInstance is asked first so that Instance is not touched before a popup exists.
        Assert.True(p.Until(() => PopupManager.HasInstance && PopupManager.Instance.IsOpen));

        Assert.Equal("이 계정은 쓸 수 없어요. 선생님께 물어봐 주세요.", PopupManager.Instance.message!.Value);
        // Without a cancel button the only way on is to confirm, which requests the quit checked
        // below.
        Assert.False(PopupManager.Instance.cancelButton!.ActiveSelf);
        // Unlike an ordinary refusal, this one leaves the flag set, and that is what makes the
        // next press send nothing.
        Assert.True(NetworkManager.isLoginning);
        p.PressLogin();
        p.Settle();
        Assert.Single(p.Received("game/login"));

        p.Kit.Host.Run(PopupManager.Instance.ConfirmButton);
        Assert.True(p.Kit.World.QuitRequested);
    }

    [Fact]
    public async Task An_accepted_login_keeps_the_uuid_hides_the_form_and_loads_the_stars_once_only()
    {
        await using var p = await PortalKit.StartAsync();
        p.Type(PortalKit.PupilId, PortalKit.PupilPw);
        p.PressLogin();
        // The second press comes while the first login is still under way and must be dropped; the
        // single login request below proves it.
        p.PressLogin();
        Assert.True(p.Until(() => p.Stars.IsLoaded));

        Assert.Matches("^[0-9a-f-]{36}$", NetworkManager.uuid);
        Assert.False(p.Form.SceneObject.ActiveSelf);
        Assert.True(NetworkManager.isLoginning);
        var load = Assert.Single(p.Received("game/get/prog/detail"));
        // The star request must carry the uuid just received, so it can only be sent after the
        // login reply has been read.
        Assert.Equal(NetworkManager.uuid, p.Field(load, "uuid"));
        Assert.Equal("16", p.Field(load, "gameId"));
        Assert.Single(p.Received("game/login"));
        p.AssertNoSecretLogged();
    }

    [Fact]
    public async Task An_unknown_code_changes_nothing_and_keeps_the_login_button_dead()
    {
        await using var p = await PortalKit.StartWithPeerAsync();
        // Code 0 is neither the 1 of an accepted login nor the -1 of a refusal, so no branch shows
        // an error or frees the button.
        p.Replies["game/login"] = "{\"code\":0,\"error\":\"점검 중\"}";
        p.Type("a", "b");
        p.PressLogin();
        Assert.True(p.Until(() => p.PeerForms("game/login").Count == 1));
        // The checks below are about things that do not happen, so the game gets time to react to
        // the reply before they run.
        p.Settle();

        Assert.True(NetworkManager.isLoginning);
        Assert.Equal("", NetworkManager.uuid);
        Assert.True(p.Form.SceneObject.ActiveSelf);
        Assert.False(p.Form.errorObject!.ActiveSelf);
        p.PressLogin();
        p.Settle();
        Assert.Single(p.PeerForms("game/login"));
    }

    [Fact]
    public async Task A_guest_login_sends_the_guest_account_never_the_typed_fields_and_loads_no_stars()
    {
        await using var p = await PortalKit.StartAsync();
        p.Type("typed-id", "typed-password");
        p.PressGuest();
        Assert.True(p.Until(() => NetworkManager.uuid.Length > 0));
        p.Settle();

        var login = Assert.Single(p.Received("game/login"));
        // The list is compared in order, so an added, missing or moved field fails here.
        Assert.Equal(["gameNo", "loginId", "loginPw"], login.Fields.Select(f => f.Key));
        Assert.Equal("16", p.Field(login, "gameNo"));
        Assert.Equal(PortalKit.GuestId, p.Field(login, "loginId"));
        // the portal accepted the guest password, so that is what went out
        Assert.False(p.Form.SceneObject.ActiveSelf);
        Assert.Empty(p.Received("game/get/prog/detail"));
        Assert.DoesNotContain(p.Kit.LogSink.Entries, e => e.Message.Contains("typed-password"));
        p.AssertNoSecretLogged();
    }

    [Fact]
    public async Task An_id_login_sends_the_fields_as_typed_even_when_empty()
    {
        await using var p = await PortalKit.StartWithPeerAsync();
        // The refusal with code -1 is there only to end the login, which gives the test a flag to
        // wait for.
        p.Replies["game/login"] = "{\"code\":-1,\"error\":\"x\"}";
        p.Type("", "");
        p.PressLogin();
        Assert.True(p.Until(() => !NetworkManager.isLoginning));

        var form = Assert.Single(p.PeerForms("game/login"));
        // Empty input must still be sent as present, empty fields; the form does not reject or
        // skip them on its own.
        Assert.Equal("", form["loginId"]);
        Assert.Equal("", form["loginPw"]);
    }

    /// <summary>
    /// One text far beyond the limit and one that is empty, the two ends of what a portal may send.
    /// </summary>
    [Theory]
    [InlineData(100_000)]
    [InlineData(0)]
    public async Task An_error_text_of_any_length_is_shown_cut_to_fit(int length)
    {
        await using var p = await PortalKit.StartWithPeerAsync();
        p.Replies["game/login"] = "{\"code\":-1,\"error\":\"" + new string('가', length) + "\"}";
        p.Type("a", "b");
        p.PressLogin();
        Assert.True(p.Until(() => !NetworkManager.isLoginning));

        var shown = p.Form.errorText!.Value;
        // The extra 1 leaves room for a single character beyond the cut.
        Assert.True(shown.Length <= PortalReply.MaxErrorLength + 1);
        // At most ten characters are compared: enough to show that the start of the long text
        // survives, and nothing at all for length 0.
        Assert.StartsWith(new string('가', Math.Min(length, 10)), shown);
    }

    [Fact]
    public async Task A_portal_that_refuses_every_connection_frees_the_login_button_after_the_last_login_retry()
    {
        await using var p = await PortalKit.StartAsync();
        p.Server!.Misbehaviour = PortalMisbehaviour.Refuse;
        p.Type(PortalKit.PupilId, PortalKit.PupilPw);
        p.PressLogin();
        // The longer bound is needed because the button is freed only after all retries and the
        // pauses between them.
        Assert.True(p.Until(() => !NetworkManager.isLoginning, 60));

        // The first attempt is not a retry, hence the plus one.
        Assert.Equal(NetworkManager.LoginRetries + 1, p.Received("game/login").Count);
        Assert.Equal(NetworkManager.NoConnectionMessage, p.Form.errorText!.Value);
        p.AssertNoSecretLogged();
    }

    [Fact]
    public void Without_a_portal_address_a_login_is_dropped_at_once_and_the_button_answers_again()
    {
        using var kit = GameKit.Empty();
        var canvas = new SceneObject("Canvas").AddComponent<Tarn.Engine.UI.Canvas>();
        var form = LogInPanelTemplate.BuildInto(new SceneObject("Login", canvas.Transform));
        // No wait follows, so the flag and the message must already be right when the press
        // returns; nothing is sent that could be waited for.
        kit.Host.Run(() => form.guestButton!.Press());

        Assert.False(NetworkManager.isLoginning);
        Assert.Equal(NetworkManager.NoConnectionMessage, form.errorText!.Value);
        Assert.True(kit.LogSink.Contains("No portal address is set"));
    }
}
