/*
 * Plays the lobby's login paths over real HTTP: a pupil's form login, an identifier already
 * present, the guest account, a refusal, and no portal at all. A test starts its server first,
 * then the LobbyKit, then configures the portal address, which is known only once the server
 * listens. Replies arrive while frames run, so results are awaited with lobby.Until and not read
 * straight after a click. The outcome is checked on both sides: popups and NetworkManager in the
 * game, ReceivedRequests on the local portal.
 */
using System.Net.Http;
using Microsoft.AspNetCore.Http;
using Tarn.Game.Tests.Net;
using Tarn.Game.Tests.Portal;
using Tarn.LocalPortal;
using Popup = Tarn.EmWindow_Lobby.ePopupType;

namespace Tarn.Game.Tests.Lobby;

/// <summary>The lobby's way in against a real portal on loopback: the local portal, or a Kestrel peer with chosen replies.</summary>
public sealed class LobbyPortalTests
{
    [Fact]
    public async Task APupilLogsInThroughTheFormAndLandsOnTheMenuWithTheSessionStarted()
    {
        // Declared before the lobby so that it is disposed after it; the game never outlives the
        // server it talks to.
        await using var server = await LocalPortalServer.StartAsync(PortalKit.Options());
        using var lobby = new LobbyKit();
        Link(server.BaseAddress);

        lobby.Click(lobby.Window.BaseSetting.StarButton!);
        Assert.Equal([Popup.Login], lobby.Shown());
        var form = lobby.Window.LoginPopup.LogInPanel!;
        lobby.TypeInto(form.idInput!.SceneObject, PortalKit.PupilId);
        lobby.TypeInto(form.passwordInput!.SceneObject, PortalKit.PupilPw);
        lobby.Click(form.loginButton!.SceneObject);

        // The reply comes over the network, so frames are run until the flag is set.
        Assert.True(lobby.Until(() => NetworkManager.isLogin), "no session");
        Assert.Equal([Popup.Main], lobby.Shown());
        Assert.False(NetworkManager.isGuestLogin);
        // Exactly one session request may be sent, and it has to carry the uuid that the login
        // gave.
        var session = Assert.Single(server.ReceivedRequests, r => r.Endpoint == "game/userInfo");
        Assert.Equal(NetworkManager.uuid, session.Fields.First(f => f.Key == "uuid").Value);
        // The stars arrive separately from the session, so they get a wait of their own.
        Assert.True(lobby.Until(() => StarDataManager.Instance!.IsLoaded), "the stars were not loaded");

        // back on the first screen, the start button goes straight on without a second session
        lobby.Window.OnClick_ClosePopup();
        // With a session already there, the same button that opened the login popup now leads to
        // the menu.
        lobby.Click(lobby.Window.BaseSetting.StarButton!);
        Assert.Equal([Popup.Main], lobby.Shown());
        // The condition is never met, so this just runs the lobby for 0.3 seconds, in which a
        // wrongly sent second request would arrive; the result is left unused on purpose.
        lobby.Until(() => false, 0.3);
        Assert.Single(server.ReceivedRequests, r => r.Endpoint == "game/userInfo");
    }

    [Fact]
    public async Task GoingOnWithoutALoginStartsTheSessionAndOpensTheMenu()
    {
        await using var server = await LocalPortalServer.StartAsync(PortalKit.Options());
        using var lobby = new LobbyKit();
        Link(server.BaseAddress);
        // an identifier from outside the game, as a deep link brings it
        NetworkManager.uuid = await LoginOverHttp(server.BaseAddress, PortalKit.PupilId, PortalKit.PupilPw);

        lobby.Host.Run(() => lobby.Window.OnClickLevel_Select());

        // The menu opens at once, before the session is confirmed, and no stage has been chosen
        // yet.
        Assert.Equal([Popup.Main], lobby.Shown());
        Assert.Equal(0, EmNetDataCenter.Stage);
        Assert.True(lobby.Until(() => NetworkManager.isLogin), "no session");
        Assert.Single(server.ReceivedRequests, r => r.Endpoint == "game/userInfo");
        // Checked again because the arriving session could have moved the lobby on to another
        // popup.
        Assert.Equal([Popup.Main], lobby.Shown());
    }

    [Fact]
    public async Task ASessionThatNamesTheLastStageOpensThatStagesLevels()
    {
        await using var peer = await LoopbackPeer.StartAsync((request, ctx) =>
        {
            ctx.Response.ContentType = "application/json; charset=utf-8";
            // Only the session request succeeds, with lastStage 3; whatever else the game asks for
            // gets code 0, so nothing but this reply can open the level popup.
            return ctx.Response.WriteAsync(request.PathAndQuery == "/api/game/userInfo"
                ? """{"code":1,"data":{"userNo":"7","uuid":"u-7","isGuest":false},"lastGrade":2,"lastStage":3,"lastLevel":2}"""
                : """{"code":0,"error":"none"}""");
        });
        using var lobby = new LobbyKit();
        PortalKit.Configure(peer.Origin, "guest", "pw-guest-secret");
        // Setting the identifier directly stands in for a login, so the handler below can go
        // straight to the session.
        NetworkManager.uuid = "u-7";

        lobby.Host.Run(() => lobby.Window.OnClickLevel_Select());
        // The menu comes first; the jump to the last stage happens only when the reply has been
        // handled.
        Assert.Equal([Popup.Main], lobby.Shown());

        Assert.True(lobby.Until(() => lobby.Window.IsPopupShown(Popup.Level)), "the last stage was not opened");
        Assert.Equal([Popup.Level], lobby.Shown());
        // lastStage 3 from the reply becomes the chosen stage, and the title must belong to it
        // too.
        Assert.Equal(3, EmNetDataCenter.Stage);
        Assert.Equal("3단계 · 주방·보일러실", lobby.Window.LevelPopup.Cards!.Title!.Value);
    }

    [Fact]
    public async Task AGuestPicksAGradeAndStartsWithTheSharedAccount()
    {
        await using var server = await LocalPortalServer.StartAsync(PortalKit.Options());
        using var lobby = new LobbyKit();
        Link(server.BaseAddress);

        lobby.Click(lobby.Window.BaseSetting.StarButton!);
        lobby.Click("LoginPopup/LogInPanel/GuestButton");
        lobby.Click("GuestPopup/Card/GradeDropDown");
        lobby.Click("GuestPopup/Card/GradeScroll/Grade4");
        Assert.Equal("4", lobby.Window.GuestPopup.CurrentGrade!.Value);
        // Opening the popups and picking a grade must not contact the portal; the first request
        // may come from the start button.
        Assert.Empty(server.ReceivedRequests);

        lobby.Click("GuestPopup/Card/GuestStartButton");

        Assert.True(lobby.Until(() => NetworkManager.isLogin), "no session");
        Assert.Equal([Popup.Main], lobby.Shown());
        Assert.True(NetworkManager.isGuestLogin);
        // One login is sent, under the guest id that Link configured, and the player types
        // nothing.
        var login = Assert.Single(server.ReceivedRequests, r => r.Endpoint == "game/login");
        Assert.Equal(PortalKit.GuestId, login.Fields.First(f => f.Key == "loginId").Value);
    }

    [Fact]
    public async Task ARefusedGuestLoginBringsTheFormsMessageIntoView()
    {
        const string refusal = "지금은 손님으로 놀 수 없어요.";
        await using var peer = await LoopbackPeer.StartAsync((_, ctx) =>
        {
            ctx.Response.ContentType = "application/json; charset=utf-8";
            // With two dollar signs, single braces are plain JSON and only the doubled ones insert
            // the refusal text.
            return ctx.Response.WriteAsync($$"""{"code":-1,"error":"{{refusal}}"}""");
        });
        using var lobby = new LobbyKit();
        PortalKit.Configure(peer.Origin, "guest", "pw-guest-secret");
        lobby.Window.OpenPopup(Popup.Login);
        lobby.Host.Step();
        lobby.Click("LoginPopup/LogInPanel/GuestButton");

        lobby.Click("GuestPopup/Card/GuestStartButton");

        // The form's message lies under the guest popup, so that popup has to close before the
        // player can read it.
        Assert.True(lobby.Until(() => !lobby.Window.IsPopupShown(Popup.Guest)), "the guest popup still covers the form");
        Assert.Equal([Popup.Login], lobby.Shown());
        var form = lobby.Window.LoginPopup.LogInPanel!;
        Assert.True(form.errorObject!.ActiveInHierarchy);
        // The portal's own wording must reach the form unchanged.
        Assert.Equal(refusal, form.errorText!.Value);
    }

    [Fact]
    public void WithoutAPortalTheLoginPopupSaysSo()
    {
        using var lobby = new LobbyKit();
        // Link is not called here, so there is no portal to log in to, and the watcher on the
        // popup's root has to report that.
        lobby.Click(lobby.Window.BaseSetting.StarButton!);
        var status = lobby.Window.LoginPopup.Root!.GetComponent<EmLobbyLoginWatcher>()!.Status!;
        Assert.Equal(EmLobbyLoginWatcher.NoPortal, status.Value);
    }

    /// <summary>
    /// Cuts the address down to scheme, host and port. The game adds the /api path itself, as the
    /// peer's request check above shows, so a path left here would be doubled.
    /// </summary>
    private static void Link(Uri portal) =>
        PortalKit.Configure(portal.GetLeftPart(UriPartial.Authority), PortalKit.GuestId, PortalKit.GuestPw);

    /// <summary>
    /// Logs in outside the game to get a uuid the portal will accept. A refused login has no uuid
    /// in its data, so GetProperty throws and the test stops here.
    /// </summary>
    private static async Task<string> LoginOverHttp(Uri portal, string id, string password)
    {
        using var http = new HttpClient { BaseAddress = portal };
        using var form = new FormUrlEncodedContent([new("gameNo", "16"), new("loginId", id), new("loginPw", password)]);
        // Resolved against BaseAddress; a path in that address is kept in full only if it ends in
        // a slash.
        using var reply = await http.PostAsync("game/login", form);
        using var json = System.Text.Json.JsonDocument.Parse(await reply.Content.ReadAsStringAsync());
        return json.RootElement.GetProperty("data").GetProperty("uuid").GetString()!;
    }
}
