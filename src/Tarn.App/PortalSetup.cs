using System.Globalization;
using System.Net;
using Microsoft.Extensions.Configuration;
using Tarn.Engine.Hosting;
using Tarn.Engine.Logging;
using Tarn.LocalPortal;

namespace Tarn.App;

/// <summary>
/// Gives the game its portal: with Portal:Origin "embedded" (the default) the local portal runs
/// in-process on a free loopback port with its database in the user's data folder; any other
/// value is the real portal's origin and nothing is started.
/// </summary>
public sealed class PortalSetup : IDisposable
{
    public const string Embedded = "embedded";

    private LocalPortalServer? _server;
    private Task? _starting;

    private PortalSetup(LocalPortalServer? server) => _server = server;

    /// <summary>The embedded portal, or null when a real origin is used, it could not start or is still starting.</summary>
    public LocalPortalServer? Server => _server;

    /// <summary>Starts the portal and links the game to it before returning.</summary>
    public static PortalSetup Start(IConfiguration settings)
    {
        if (!IsEmbedded(settings)) return LinkToRealPortal(settings);
        var (server, options) = StartEmbedded(settings);
        if (server is not null) Link(settings, server, options!);
        return new PortalSetup(server);
    }

    /// <summary>
    /// Starts the embedded portal on a worker thread, so the window and the splash need not wait for
    /// it; the game is linked to it on the main thread (posted to <paramref name="main"/>) once it
    /// listens. A real origin is linked at once.
    /// </summary>
    public static PortalSetup StartInBackground(IConfiguration settings, SynchronizationContext main)
    {
        if (!IsEmbedded(settings)) return LinkToRealPortal(settings);
        var setup = new PortalSetup(null);
        setup._starting = Task.Run(() =>
        {
            var (server, options) = StartEmbedded(settings);
            if (server is null) return;
            setup._server = server;
            main.Post(_ => Link(settings, server, options!), null);
        });
        return setup;
    }

    private static bool IsEmbedded(IConfiguration settings)
    {
        var origin = settings["Portal:Origin"];
        return string.IsNullOrWhiteSpace(origin) || string.Equals(origin.Trim(), Embedded, StringComparison.OrdinalIgnoreCase);
    }

    private static float RetryDelay(IConfiguration settings) =>
        float.TryParse(settings["Portal:RetryDelaySeconds"], NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && d >= 0f
            ? d : PortalSettings.DefaultRetryDelaySeconds;

    private static float RetryMaxDelay(IConfiguration settings) =>
        float.TryParse(settings["Portal:RetryMaxDelaySeconds"], NumberStyles.Float, CultureInfo.InvariantCulture, out var m) && m >= 0f
            ? m : PortalSettings.DefaultRetryMaxDelaySeconds;

    private static int Timeout(IConfiguration settings) =>
        int.TryParse(settings["Portal:RequestTimeoutSeconds"], NumberStyles.None, CultureInfo.InvariantCulture, out var t)
            ? t : PortalSettings.DefaultRequestTimeoutSeconds;

    private static PortalSetup LinkToRealPortal(IConfiguration settings)
    {
        NetworkManager.Configure(new PortalSettings
        {
            Origin = settings["Portal:Origin"]!.Trim(),
            GuestLoginId = settings["Portal:GuestLoginId"] ?? "",
            GuestLoginPw = settings["Portal:GuestLoginPw"] ?? "",
            RetryDelaySeconds = RetryDelay(settings),
            RetryMaxDelaySeconds = RetryMaxDelay(settings),
            RequestTimeoutSeconds = Timeout(settings),
        });
        return new PortalSetup(null);
    }

    private static (LocalPortalServer? Server, LocalPortalOptions? Options) StartEmbedded(IConfiguration settings)
    {
        try
        {
            var portalSettings = new ConfigurationBuilder().AddJsonFile(LocalPortalOptions.DefaultSettingsFile, optional: true).Build();
            var options = LocalPortalOptions.FromConfiguration(portalSettings);
            options.ListenAddress = IPAddress.Loopback;
            options.Port = 0;
            options.PathPrefix = "api/";
            var database = settings["Portal:DatabasePath"];
            options.DatabasePath = string.IsNullOrWhiteSpace(database) ? Path.Combine(SettingsLoader.UserDataFolder(), "portal.db") : database;
            options.OnDatabaseReplaced = line => Log.Warning("[Portal] " + line);
            // on a worker thread, so nothing waits on the main loop; a portal that hangs is given up
            var server = Finish(Task.Run(() => LocalPortalServer.StartAsync(options)), StartTimeout);
            return (server, options);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException or ArgumentException
                                       or InvalidOperationException or Microsoft.Data.Sqlite.SqliteException or System.Net.Sockets.SocketException or TimeoutException)
        {
            Log.Error($"[Portal] The local portal could not start; the game plays without it: {ex.Message}");
            return (null, null);
        }
    }

    private static void Link(IConfiguration settings, LocalPortalServer server, LocalPortalOptions options)
    {
        NetworkManager.Configure(new PortalSettings
        {
            Origin = server.BaseAddress.GetLeftPart(UriPartial.Authority),
            GuestLoginId = options.Guest?.LoginId ?? "",
            GuestLoginPw = options.Guest?.Password ?? "",
            RetryDelaySeconds = RetryDelay(settings),
            RetryMaxDelaySeconds = RetryMaxDelay(settings),
            RequestTimeoutSeconds = Timeout(settings),
        });
        Log.Info($"[Portal] Local portal started, database {options.DatabasePath}");
    }

    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(30);
    private static readonly TimeSpan StopTimeout = TimeSpan.FromSeconds(10);

    // the App's start and end run outside the frame loop; a portal that hangs must not hang them for ever
    private static T Finish<T>(Task<T> task, TimeSpan limit) => StartupWait.Finish(task, limit, "The local portal");

    public void Dispose()
    {
        // a portal still starting is let finish, so its port and database are released
        try { if (_starting is not null) StartupWait.Finish(_starting, StartTimeout, "The local portal"); }
        catch (Exception ex) when (ex is IOException or InvalidOperationException or OperationCanceledException or TimeoutException)
        {
            Log.Warning($"[Portal] The local portal did not start cleanly: {ex.Message}");
        }
        var server = Interlocked.Exchange(ref _server, null);
        if (server is null) return;
        try { Finish(Task.Run(async () => { await server.StopAsync(); return true; }), StopTimeout); }
        catch (Exception ex) when (ex is IOException or InvalidOperationException or OperationCanceledException or ObjectDisposedException or TimeoutException)
        {
            Log.Warning($"[Portal] The local portal did not stop cleanly: {ex.Message}");
        }
    }
}
