using Tarn.Engine.Logging;

namespace Tarn;

/// <summary>
/// The game's link to the school portal. All state and operations are static; the one
/// component only hosts the frame routines that carry the requests and checks the shut-down
/// window every frame.
/// </summary>
public partial class NetworkManager : SingletonDonDestoryMono<NetworkManager>
{
    public const int gameId = 16;

    public const string ShutDownMessage = "종료시간이 되어 게임이 종료됩니다.";

    public static string uuid = "";
    public static string? userNo;
    public static bool isLogin;
    public static bool isLoginning;
    public static bool isGuestLogin;
    public static DateTime shutDownStartDateTime = DateTime.MinValue;
    public static DateTime shutDownEndDateTime = DateTime.MinValue;

    public static string guestLoginId = "";
    public static string guestLoginPw = "";

    private static PortalSettings s_settings = new();

    // values never to appear in a log line, whatever is logged
    private static readonly HashSet<string> s_secrets = new(StringComparer.Ordinal);

    /// <summary>The portal's origin (scheme and host, no trailing "/"); empty until configured.</summary>
    public static string serverUrl { get; private set; } = "";

    /// <summary>Prefix of every endpoint path.</summary>
    public static string gameUrl = "";

    /// <summary>The local date and time the session and the shut-down window use.</summary>
    public static Func<DateTime> LocalClock = () => TimeProvider.System.GetLocalNow().DateTime;

    /// <summary>
    /// Opens the level choice of a stage in the lobby window (<c>EmWindow_Lobby.OnClickStage_Select</c>);
    /// set by the lobby window. While it is unset the lobby window counts as missing.
    /// </summary>
    public static Action<int>? SelectLobbyStage;

    public static PortalSettings Settings => s_settings;

    /// <summary>Takes the deployment settings; an origin that is refused leaves the link without an address.</summary>
    public static bool Configure(PortalSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        s_settings = settings;
        guestLoginId = settings.GuestLoginId ?? "";
        guestLoginPw = settings.GuestLoginPw ?? "";
        s_secrets.Clear();
        AddSecret(guestLoginPw);

        var origin = PortalSettings.CheckOrigin(settings.Origin, out var reason);
        if (origin is null)
        {
            serverUrl = "";
            gameUrl = "";
            Log.Error($"[Portal] The portal origin was refused: {reason}. The game plays without the portal.");
            return false;
        }
        serverUrl = origin;
        gameUrl = serverUrl + "/api/";
        Log.Info($"[Portal] Portal at {serverUrl}");
        return true;
    }

    public static string GetServerURL() => serverUrl;

    /// <summary>No platform source of an identifier exists.</summary>
    public static string getUUid() => "";

    /// <summary>The session back to a fresh run's (no login, no shut-down window); the deployment settings stay.</summary>
    public static void ResetSession()
    {
        uuid = "";
        userNo = null;
        isLogin = isLoginning = isGuestLogin = false;
        shutDownStartDateTime = shutDownEndDateTime = DateTime.MinValue;
        SelectLobbyStage = null;
    }

    /// <summary>Back to the state of a fresh run, the deployment settings and the clock included; for tests.</summary>
    public static void ResetForNewRun()
    {
        ResetSession();
        LocalClock = () => TimeProvider.System.GetLocalNow().DateTime;
        s_settings = new PortalSettings();
        guestLoginId = guestLoginPw = "";
        serverUrl = gameUrl = "";
        s_secrets.Clear();
    }

    /// <summary>The text with every secret value replaced, for log lines that carry outside text.</summary>
    public static string Redact(string text)
    {
        if (string.IsNullOrEmpty(text)) return text ?? "";
        foreach (var secret in s_secrets)
            text = text.Replace(secret, "***", StringComparison.Ordinal);
        // the session id is as good as a password while it lives
        if (uuid.Length >= 3) text = text.Replace(uuid, "***", StringComparison.Ordinal);
        return text;
    }

    private static void AddSecret(string? value)
    {
        // very short values would blank out ordinary text; they are masked by field name instead
        if (!string.IsNullOrEmpty(value) && value.Length >= 3) s_secrets.Add(value);
    }

    protected override void OnUpdate() => CheckShutDownWindow();

    protected override void OnQuit() => QuitGame();

    private static void QuitApplication() => World.Current?.Quit();
}
