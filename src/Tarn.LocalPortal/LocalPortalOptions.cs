using System.Globalization;
using System.Net;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;

namespace Tarn.LocalPortal;

/// <summary>How the portal answers; switchable while the server runs.</summary>
public enum PortalMisbehaviour
{
    /// <summary>Answers every request properly.</summary>
    Normal,
    /// <summary>Drops the connection without an HTTP reply.</summary>
    Refuse,
    /// <summary>Answers 500 with the portal's error body.</summary>
    Fail500,
    /// <summary>Answers 200 with a body that is not JSON.</summary>
    Garbage,
    /// <summary>Answers properly after <see cref="LocalPortalOptions.SlowDelay"/>.</summary>
    Slow,
}

/// <summary>An account the portal creates at start when its login ID is not stored yet.</summary>
public sealed class PortalSeedAccount
{
    public string LoginId { get; set; } = "";
    public string Password { get; set; } = "";
    public string Name { get; set; } = "";
    public int SchoolGrade { get; set; }
    /// <summary>A disabled account is refused for good at login.</summary>
    public bool Disabled { get; set; }
}

public sealed class LocalPortalOptions
{
    /// <summary>Database path that keeps everything in memory for the server's lifetime.</summary>
    public const string InMemoryDatabase = ":memory:";

    public static string DefaultDatabasePath =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Tarn", "portal.db");

    /// <summary>Where the portal's own appsettings.json lands in the build output.</summary>
    public static string DefaultSettingsFile => Path.Combine(AppContext.BaseDirectory, "portal", "appsettings.json");

    /// <summary>SQLite file, or <see cref="InMemoryDatabase"/>.</summary>
    public string DatabasePath { get; set; } = DefaultDatabasePath;

    /// <summary>Address to listen on; loopback unless told otherwise.</summary>
    public IPAddress ListenAddress { get; set; } = IPAddress.Loopback;

    /// <summary>0 picks a free port.</summary>
    public int Port { get; set; }

    /// <summary>Path before the endpoint names, e.g. "api/"; empty for none.</summary>
    public string PathPrefix { get; set; } = "api/";

    public PortalSeedAccount? Guest { get; set; }

    public IList<PortalSeedAccount> Pupils { get; set; } = new List<PortalSeedAccount>();

    /// <summary>Who may open the teacher's page at /teacher.</summary>
    public IList<PortalTeacherAccount> Teachers { get; set; } = new List<PortalTeacherAccount>();

    /// <summary>How long a teacher's login lasts without use.</summary>
    public TimeSpan TeacherSessionLifetime { get; set; } = TimeSpan.FromMinutes(30);

    /// <summary>Daily shut-down window; either end may be absent.</summary>
    public TimeOnly? ShutDownStart { get; set; }

    public TimeOnly? ShutDownEnd { get; set; }

    public PortalMisbehaviour Misbehaviour { get; set; } = PortalMisbehaviour.Normal;

    public TimeSpan SlowDelay { get; set; } = TimeSpan.FromSeconds(2);

    /// <summary>PBKDF2 iterations for newly stored passwords; weaker stored hashes are redone at the next good login.</summary>
    public int PasswordIterations { get; set; } = DefaultPasswordIterations;

    public const int DefaultPasswordIterations = 600_000;

    /// <summary>A school day: a session ends this long after its login.</summary>
    public static readonly TimeSpan DefaultSessionLifetime = TimeSpan.FromHours(8);

    public TimeSpan SessionLifetime { get; set; } = DefaultSessionLifetime;

    /// <summary>Wrong passwords in a row before an account's logins are held for <see cref="LoginLockTime"/>.</summary>
    public int LoginFailuresBeforeLock { get; set; } = 5;

    public TimeSpan LoginLockTime { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>Logins and progress saves one client may send per second, on average; 0 for no limit.</summary>
    public double ClientRequestsPerSecond { get; set; } = 10;

    /// <summary>How many such requests a client may send at once before the average applies.</summary>
    public int ClientRequestBurst { get; set; } = 30;

    /// <summary>Told, in one line, when a damaged database was moved aside and a fresh one started.</summary>
    public Action<string>? OnDatabaseReplaced { get; set; }

    /// <summary>Adds log providers; without it the server logs nothing.</summary>
    public Action<ILoggingBuilder>? ConfigureLogging { get; set; }

    /// <summary>
    /// Reads the keys of <see cref="Keys"/>: Url, DatabasePath, PathPrefix, ShutDownStart, ShutDownEnd,
    /// SlowDelayMs, PasswordIterations, SessionHours, LoginLockSeconds, ClientRequestsPerSecond,
    /// Guest:{LoginId,Password,Name,SchoolGrade,Disabled}, Pupils:N:{...},
    /// Teachers:N:{LoginId,Name,PasswordHash or Password} and TeacherSessionMinutes.
    /// </summary>
    public static LocalPortalOptions FromConfiguration(IConfiguration configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        var options = new LocalPortalOptions();

        var url = configuration["Url"];
        if (!string.IsNullOrWhiteSpace(url))
        {
            if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttp)
                throw new FormatException($"Url must be an absolute http URL, got '{url}'.");
            var host = uri.Host.Trim('[', ']');
            options.ListenAddress = string.Equals(host, "localhost", StringComparison.OrdinalIgnoreCase)
                ? IPAddress.Loopback
                : IPAddress.TryParse(host, out var address)
                    ? address
                    : throw new FormatException($"Url host must be an IP address or localhost, got '{uri.Host}'.");
            options.Port = uri.Port;
        }

        var path = configuration["DatabasePath"];
        if (!string.IsNullOrWhiteSpace(path))
            options.DatabasePath = path;

        var prefix = configuration["PathPrefix"];
        if (prefix is not null)
            options.PathPrefix = prefix;

        options.ShutDownStart = ParseTime(configuration["ShutDownStart"], "ShutDownStart");
        options.ShutDownEnd = ParseTime(configuration["ShutDownEnd"], "ShutDownEnd");

        if (int.TryParse(configuration["SlowDelayMs"], NumberStyles.None, CultureInfo.InvariantCulture, out var slowMs))
            options.SlowDelay = TimeSpan.FromMilliseconds(slowMs);

        if (int.TryParse(configuration["PasswordIterations"], NumberStyles.None, CultureInfo.InvariantCulture, out var iterations))
            options.PasswordIterations = iterations;

        if (double.TryParse(configuration["SessionHours"], NumberStyles.Float, CultureInfo.InvariantCulture, out var hours) && hours > 0)
            options.SessionLifetime = TimeSpan.FromHours(hours);

        if (int.TryParse(configuration["LoginLockSeconds"], NumberStyles.None, CultureInfo.InvariantCulture, out var lockSeconds))
            options.LoginLockTime = TimeSpan.FromSeconds(lockSeconds);

        if (double.TryParse(configuration["ClientRequestsPerSecond"], NumberStyles.Float, CultureInfo.InvariantCulture, out var rate) && rate >= 0)
            options.ClientRequestsPerSecond = rate;

        var guest = configuration.GetSection("Guest");
        if (guest.Exists())
            options.Guest = ReadAccount(guest);

        foreach (var pupil in configuration.GetSection("Pupils").GetChildren())
            options.Pupils.Add(ReadAccount(pupil));

        foreach (var teacher in configuration.GetSection("Teachers").GetChildren())
            options.Teachers.Add(PortalTeacherAccount.FromConfiguration(teacher));
        if (int.TryParse(configuration["TeacherSessionMinutes"], NumberStyles.None, CultureInfo.InvariantCulture, out var minutes) && minutes > 0)
            options.TeacherSessionLifetime = TimeSpan.FromMinutes(minutes);

        return options;
    }

    /// <summary>The top-level settings a configuration may hold (Guest and Pupils are sections).</summary>
    public static readonly IReadOnlyList<string> Keys =
    [
        "Url", "DatabasePath", "PathPrefix", "ShutDownStart", "ShutDownEnd", "SlowDelayMs", "PasswordIterations",
        "SessionHours", "LoginLockSeconds", "ClientRequestsPerSecond", "TeacherSessionMinutes",
    ];

    /// <summary>Accepts "H:mm" or "HH:mm"; empty means no time.</summary>
    public static TimeOnly? ParseTime(string? text, string what = "time")
    {
        if (string.IsNullOrWhiteSpace(text))
            return null;
        if (TimeOnly.TryParseExact(text.Trim(), ["HH:mm", "H:mm"], CultureInfo.InvariantCulture, DateTimeStyles.None, out var time))
            return time;
        throw new FormatException($"{what} must be a time of day as HH:mm, got '{text}'.");
    }

    private static PortalSeedAccount ReadAccount(IConfiguration section) => new()
    {
        LoginId = section["LoginId"] ?? "",
        Password = section["Password"] ?? "",
        Name = section["Name"] ?? "",
        SchoolGrade = int.TryParse(section["SchoolGrade"], NumberStyles.None, CultureInfo.InvariantCulture, out var grade) ? grade : 0,
        Disabled = bool.TryParse(section["Disabled"], out var disabled) && disabled,
    };
}
