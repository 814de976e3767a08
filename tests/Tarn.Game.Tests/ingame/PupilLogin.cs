/*
 * Starts a local portal, points the game's portal settings at it, then fills in a real login panel
 * and presses its button. Login takes two waits in a fixed order: the first reply fills
 * NetworkManager.uuid, and only then does NetworkManager.Login open the session and the star data
 * load. The server is returned still running, so the caller has to dispose of it.
 */
using Tarn.Game.Tests.flow;
using Tarn.Game.Tests.Net;
using Tarn.Game.Tests.Portal;
using Tarn.LocalPortal;

namespace Tarn.Game.Tests.ingame;

/// <summary>Logs the demo pupil in through the portal's own form on a local portal started on loopback.</summary>
internal static class PupilLogin
{
    public static async Task<LocalPortalServer> LogInAsync(FlowKit f)
    {
        var server = await LocalPortalServer.StartAsync(PortalKit.Options());
        PortalKit.Configure(server.BaseAddress.GetLeftPart(UriPartial.Authority), PortalKit.GuestId, PortalKit.GuestPw);
        var form = f.Host.Run(() =>
        {
            var canvas = new SceneObject("LoginCanvas").AddComponent<Tarn.Engine.UI.Canvas>();
            return EngineObject.Instantiate(LogInPanelTemplate.Build(), canvas.Transform).GetComponent<LogInPanel>()!;
        });
        form.idInput!.Text = PortalKit.PupilId;
        form.passwordInput!.Text = PortalKit.PupilPw;
        f.Host.Run(() => form.loginButton!.Press());
        Assert.True(f.Host.RunUntilNet(() => NetworkManager.uuid.Length > 0), "no login reply");
        f.Host.Run(NetworkManager.Login);
        Assert.True(f.Host.RunUntilNet(() => NetworkManager.isLogin && StarDataManager.Instance!.IsLoaded), "no session");
        Assert.False(NetworkManager.isGuestLogin);
        // The root is the canvas made above; switching it off takes the whole login form off the
        // screen.
        f.Host.Run(() => form.SceneObject.Transform.Root.SceneObject.SetActive(false));
        return server;
    }
}
