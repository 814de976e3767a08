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

    private PortalSetup(LocalPortalServer? server) => _server = server;

    /// <summary>The embedded portal, or null when a real origin is used or it could not start.</summary>
    public LocalPortalServer? Server => _server;

    public static PortalSetup Start(IConfiguration settings)
    {
        var origin = settings["Portal:Origin"];
        if (string.IsNullOrWhiteSpace(origin)) origin = Embedded;
        float retryDelay = float.TryParse(settings["Portal:RetryDelaySeconds"], NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && d >= 0f
            ? d : PortalSettings.DefaultRetryDelaySeconds;
        float retryMax = float.TryParse(settings["Portal:RetryMaxDelaySeconds"], NumberStyles.Float, CultureInfo.InvariantCulture, out var m) && m >= 0f
            ? m : PortalSettings.DefaultRetryMaxDelaySeconds;
        int timeout = int.TryParse(settings["Portal:RequestTimeoutSeconds"], NumberStyles.None, CultureInfo.InvariantCulture, out var t)
            ? t : PortalSettings.DefaultRequestTimeoutSeconds;

        if (!string.Equals(origin.Trim(), Embedded, StringComparison.OrdinalIgnoreCase))
        {
            NetworkManager.Configure(new PortalSettings
            {
                Origin = origin.Trim(),
                GuestLoginId = settings["Portal:GuestLoginId"] ?? "",
                GuestLoginPw = settings["Portal:GuestLoginPw"] ?? "",
                RetryDelaySeconds = retryDelay,
                RetryMaxDelaySeconds = retryMax,
                RequestTimeoutSeconds = timeout,
            });
            return new PortalSetup(null);
        }

        LocalPortalServer server;
        LocalPortalOptions options;
        try
        {
            var portalSettings = new ConfigurationBuilder().AddJsonFile(LocalPortalOptions.DefaultSettingsFile, optional: true).Build();
            options = LocalPortalOptions.FromConfiguration(portalSettings);
            options.ListenAddress = IPAddress.Loopback;
            options.Port = 0;
            options.PathPrefix = "api/";
            var database = settings["Portal:DatabasePath"];
            options.DatabasePath = string.IsNullOrWhiteSpace(database) ? Path.Combine(SettingsLoader.UserDataFolder(), "portal.db") : database;
            options.OnDatabaseReplaced = line => Log.Warning("[Portal] " + line);
            // started before the world exists, so nothing waits on the main loop
            server = Finish(Task.Run(() => LocalPortalServer.StartAsync(options)), StartTimeout);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException or ArgumentException
                                       or InvalidOperationException or Microsoft.Data.Sqlite.SqliteException or System.Net.Sockets.SocketException or TimeoutException)
        {
            Log.Error($"[Portal] The local portal could not start; the game plays without it: {ex.Message}");
            return new PortalSetup(null);
        }

        NetworkManager.Configure(new PortalSettings
        {
            Origin = server.BaseAddress.GetLeftPart(UriPartial.Authority),
            GuestLoginId = options.Guest?.LoginId ?? "",
            GuestLoginPw = options.Guest?.Password ?? "",
            RetryDelaySeconds = retryDelay,
            RetryMaxDelaySeconds = retryMax,
            RequestTimeoutSeconds = timeout,
        });
        Log.Info($"[Portal] Local portal started, database {options.DatabasePath}");
        return new PortalSetup(server);
    }

    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(30);
    private static readonly TimeSpan StopTimeout = TimeSpan.FromSeconds(10);

    // the App's start and end run outside the frame loop; a portal that hangs must not hang them for ever
    private static T Finish<T>(Task<T> task, TimeSpan limit)
    {
        if (Task.WaitAny([task], limit) < 0) throw new TimeoutException($"The local portal did not answer within {limit.TotalSeconds:0} s.");
#pragma warning disable RS0030 // the task is complete: this reads its result (or rethrows its failure) without blocking
        return task.GetAwaiter().GetResult();
#pragma warning restore RS0030
    }

    public void Dispose()
    {
        var server = Interlocked.Exchange(ref _server, null);
        if (server is null) return;
        try { Finish(Task.Run(async () => { await server.StopAsync(); return true; }), StopTimeout); }
        catch (Exception ex) when (ex is IOException or InvalidOperationException or OperationCanceledException or ObjectDisposedException or TimeoutException)
        {
            Log.Warning($"[Portal] The local portal did not stop cleanly: {ex.Message}");
        }
    }
}
