using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.WebUtilities;
using Tarn.Engine.UI;
using Tarn.Game.Tests.Net;
using Tarn.LocalPortal;

namespace Tarn.Game.Tests.Portal;

/// <summary>
/// A fresh game world linked to a real portal on loopback (the local portal, or a Kestrel peer
/// with chosen replies), with the login form, the star results and a stand-in lobby hook.
/// </summary>
public sealed class PortalKit : IAsyncDisposable
{
    public const string PupilId = "pupil1";
    public const string PupilPw = "pw-pupil-1-secret";
    public const string GuestId = "guest";
    public const string GuestPw = "pw-guest-secret";
    public const string GoneId = "gone";
    public const string GonePw = "pw-gone-secret";

    private PortalKit(GameKit kit, LocalPortalServer? server, LoopbackPeer? peer)
    {
        Kit = kit;
        Server = server;
        Peer = peer;
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        Form = EngineObject.Instantiate(LogInPanelTemplate.Build(), canvas.Transform).GetComponent<LogInPanel>()!;
        Stars = new SceneObject("StarDataManager").AddComponent<StarDataManager>();
        NetworkManager.SelectLobbyStage = SelectedStages.Add;
        NetworkManager.LocalClock = () => Now;
    }

    public GameKit Kit { get; }
    public LocalPortalServer? Server { get; }
    public LoopbackPeer? Peer { get; }
    public LogInPanel Form { get; }
    public StarDataManager Stars { get; }

    /// <summary>Stages the lobby was asked to open.</summary>
    public List<int> SelectedStages { get; } = new();

    /// <summary>The local time the game sees.</summary>
    public DateTime Now { get; set; } = new(2025, 3, 14, 10, 0, 0);

    /// <summary>Replies of the Kestrel peer by endpoint ("game/login"); an endpoint not listed answers {"code":1}.</summary>
    public Dictionary<string, string> Replies { get; } = new();

    public static LocalPortalOptions Options(string database = LocalPortalOptions.InMemoryDatabase) => new()
    {
        DatabasePath = database,
        PasswordIterations = 1_000,
        Guest = new PortalSeedAccount { LoginId = GuestId, Password = GuestPw, Name = "손님" },
        Pupils =
        {
            new PortalSeedAccount { LoginId = PupilId, Password = PupilPw, Name = "김하늘", SchoolGrade = 1 },
            new PortalSeedAccount { LoginId = GoneId, Password = GonePw, Name = "최별", Disabled = true },
        },
    };

    /// <summary>The game against the local portal.</summary>
    public static async Task<PortalKit> StartAsync(LocalPortalOptions? options = null)
    {
        var server = await LocalPortalServer.StartAsync(options ?? Options());
        var kit = GameKit.Empty();
        Configure(server.BaseAddress.GetLeftPart(UriPartial.Authority), GuestId, GuestPw);
        return new PortalKit(kit, server, null);
    }

    /// <summary>The game against a Kestrel peer that answers with <see cref="Replies"/>.</summary>
    public static async Task<PortalKit> StartWithPeerAsync()
    {
        PortalKit? self = null;
        var peer = await LoopbackPeer.StartAsync((request, ctx) =>
        {
            var endpoint = request.PathAndQuery.StartsWith("/api/", StringComparison.Ordinal) ? request.PathAndQuery[5..] : request.PathAndQuery;
            var body = self!.Replies.TryGetValue(endpoint, out var reply) ? reply : "{\"code\":1}";
            ctx.Response.ContentType = "application/json; charset=utf-8";
            return ctx.Response.WriteAsync(body);
        });
        var kit = GameKit.Empty();
        Configure(peer.Origin, GuestId, GuestPw);
        self = new PortalKit(kit, null, peer);
        return self;
    }

    /// <summary>Retries at once, as the many short tests need; the fault tests set their own pauses.</summary>
    public static void Configure(string origin, string guestId, string guestPw, float retryDelay = 0f, int timeout = 15) =>
        Assert.True(NetworkManager.Configure(new PortalSettings
        {
            Origin = origin, GuestLoginId = guestId, GuestLoginPw = guestPw, RetryDelaySeconds = retryDelay, RequestTimeoutSeconds = timeout,
        }));

    public void Type(string id, string password)
    {
        Form.idInput!.Text = id;
        Form.passwordInput!.Text = password;
    }

    public void PressLogin() => Kit.Host.Run(() => Form.loginButton!.Press());

    public void PressGuest() => Kit.Host.Run(() => Form.guestButton!.Press());

    public bool Until(Func<bool> condition, double seconds = 15) => Kit.Host.RunUntilNet(condition, seconds);

    /// <summary>Steps a few frames with real time for replies that should not come.</summary>
    public void Settle(int frames = 30) => Kit.Host.RunUntilNet(() => --frames < 0);

    /// <summary>Logs the pupil in with the form and starts the session.</summary>
    public void LogInAndStartSession(string id = PupilId, string pw = PupilPw)
    {
        Type(id, pw);
        PressLogin();
        Assert.True(Until(() => NetworkManager.uuid.Length > 0), "no login reply");
        Kit.Host.Run(NetworkManager.Login);
        Assert.True(Until(() => NetworkManager.isLogin), "no session reply");
    }

    /// <summary>Requests the local portal received for an endpoint.</summary>
    public List<PortalRequestRecord> Received(string endpoint) =>
        Server!.ReceivedRequests.Where(r => r.Endpoint == endpoint).ToList();

    /// <summary>Form fields of the Kestrel peer's requests to an endpoint.</summary>
    public List<Dictionary<string, string>> PeerForms(string endpoint) =>
        Peer!.Requests.Where(r => r.PathAndQuery == "/api/" + endpoint)
            .Select(r => QueryHelpers.ParseQuery(r.BodyText).ToDictionary(p => p.Key, p => p.Value.ToString()))
            .ToList();

    public string Field(PortalRequestRecord record, string name) => record.Fields.First(f => f.Key == name).Value;

    /// <summary>No log line holds either password.</summary>
    public void AssertNoSecretLogged()
    {
        foreach (var e in Kit.LogSink.Entries)
        {
            Assert.DoesNotContain(GuestPw, e.Message);
            Assert.DoesNotContain(PupilPw, e.Message);
        }
    }

    public async ValueTask DisposeAsync()
    {
        Kit.Dispose();
        if (Server is not null) await Server.DisposeAsync();
        if (Peer is not null) await Peer.DisposeAsync();
    }
}
