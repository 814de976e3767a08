/*
 * Runs an HTTP server inside the calling process and answers form posts with JSON built from a
 * stored database. StartAsync is the way to get an instance: it checks the options, opens and
 * seeds the store, builds the pipeline and returns once the listener is bound. A request passes an
 * outer step that turns exceptions into a 500 reply, then one that records it, limits its rate and
 * applies the chosen misbehaviour, and at last an endpoint that hands the parsed form to
 * PortalApi. The runtime object is shared by the public properties and the pipeline, so mode and
 * delay can change while requests are served. StopAsync or DisposeAsync ends it and releases the
 * store after the web app.
 */
using System.Globalization;
using System.Net;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Unicode;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Tarn.LocalPortal;

/// <summary>The stand-in school portal, run in-process on its own Kestrel listener.</summary>
public sealed class LocalPortalServer : IAsyncDisposable
{
    /// <summary>
    /// 65,536 bytes, used both as Kestrel's body limit and as the multipart limit. Reading a larger
    /// body throws, which ReadForm turns into an empty form.
    /// </summary>
    private const int MaxBodyBytes = 64 * 1024;

    private static readonly JsonSerializerOptions ReplyJson = new()
    {
        // keep Korean texts readable in the replies
        Encoder = JavaScriptEncoder.Create(UnicodeRanges.All),
    };

    /// <summary>
    /// Going over one of these limits makes the form read throw, so a handler sees an empty form
    /// and not a cut-off one. The value limit is twice the star document length, so a document just
    /// over its own limit is not stopped by this one.
    /// </summary>
    private static readonly FormOptions FormLimits = new()
    {
        ValueCountLimit = 32,
        KeyLengthLimit = 64,
        ValueLengthLimit = PortalApi.MaxStarDocumentLength * 2,
        MultipartBodyLengthLimit = MaxBodyBytes,
    };

    private readonly WebApplication _app;
    /// <summary>
    /// Owned by this server: StopAsync disposes it, or StartAsync does when the start fails.
    /// </summary>
    private readonly PortalStore _store;
    private readonly PortalRuntime _runtime;
    /// <summary>
    /// Cancelled at the start of StopAsync to wake requests that are waiting out the slow delay.
    /// </summary>
    private readonly CancellationTokenSource _stopping = new();
    /// <summary>
    /// 0 while running, 1 once a stop has begun; swapped atomically so that one caller does the
    /// teardown.
    /// </summary>
    private int _stopped;
    /// <summary>
    /// A rate of 0 lets everything through. StartAsync puts the configured limiter here before the
    /// listener opens, so requests meet that one.
    /// </summary>
    private ClientRateLimit _rateLimit = new(0, 0);

    private LocalPortalServer(WebApplication app, PortalStore store, PortalRuntime runtime)
    {
        _app = app;
        _store = store;
        _runtime = runtime;
    }

    /// <summary>Origin and path prefix with a trailing slash: append "game/login" and the like.</summary>
    public Uri BaseAddress { get; private set; } = null!;

    /// <summary>How the next requests are answered.</summary>
    public PortalMisbehaviour Misbehaviour
    {
        // The pipeline reads the mode once per request, so a switch does not alter a request
        // already past that point.
        get => _runtime.Misbehaviour;
        set => _runtime.Misbehaviour = value;
    }

    /// <summary>Delay of each reply in <see cref="PortalMisbehaviour.Slow"/>.</summary>
    public TimeSpan SlowDelay
    {
        get => _runtime.SlowDelay;
        // Read when a slow request begins its wait; a wait under way keeps its old length.
        set => _runtime.SlowDelay = value;
    }

    /// <summary>The daily shut-down window that "game/userInfo" reports from now on.</summary>
    public void SetShutDownWindow(TimeOnly? start, TimeOnly? end) => _runtime.ShutDownWindow = (start, end);

    /// <summary>The last requests received (at most 1000), oldest first.</summary>
    public IReadOnlyList<PortalRequestRecord> ReceivedRequests => _runtime.Records;

    public void ClearReceivedRequests() => _runtime.ClearRecords();

    /// <summary>The stored star document of an account, or null.</summary>
    public string? GetStarDocument(string loginId, int gameId = 16) =>
        _store.FindAccount(loginId) is { } account ? _store.GetStarDocument(account.UserNo, gameId) : null;

    /// <summary>The user number of an account, or null.</summary>
    public long? FindUserNo(string loginId) => _store.FindAccount(loginId)?.UserNo;

    /// <summary>How many sessions of an account are live now.</summary>
    public int CountSessions(string loginId) =>
        _store.FindAccount(loginId) is { } account ? _store.CountSessions(account.UserNo) : 0;

    /// <summary>The levels an account has cleared.</summary>
    public IReadOnlyList<PortalLevelProgress> GetProgress(string loginId) =>
        _store.FindAccount(loginId) is { } account ? _store.GetProgress(account.UserNo) : [];

    /// <summary>How many play-time reports ("game/over") an account has sent.</summary>
    public int CountPlayReports(string loginId) =>
        _store.FindAccount(loginId) is { } account ? _store.CountPlayReports(account.UserNo) : 0;

    public static async Task<LocalPortalServer> StartAsync(LocalPortalOptions options, CancellationToken ct = default)
    {
        // These checks, with the prefix and seed checks below, come before the database is opened,
        // so a bad option throws with nothing to clean up.
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(options.ListenAddress);
        ArgumentOutOfRangeException.ThrowIfLessThan(options.Port, 0);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(options.Port, IPEndPoint.MaxPort);
        ArgumentOutOfRangeException.ThrowIfLessThan(options.PasswordIterations, PasswordHasher.MinIterations);
        ArgumentOutOfRangeException.ThrowIfLessThan(options.SlowDelay, TimeSpan.Zero);
        var prefix = NormalisePrefix(options.PathPrefix);
        var seeds = CheckSeeds(options);

        var runtime = new PortalRuntime(options);
        // The store opens before a logger exists, so its damage message is kept here and reported
        // once the app is built.
        string? damage = null;
        var store = new PortalStore(options.DatabasePath, options.SessionLifetime, line => damage = line);
        WebApplication? app = null;
        try
        {
            // full-strength hashes take a while each: a first start makes them side by side
            Parallel.ForEach(seeds, s => store.SeedAccount(s.Seed, s.IsGuest, options.PasswordIterations));

            // The empty builder brings no default server, log providers or configuration sources,
            // so Kestrel, routing and logging are added by hand below.
            var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { ApplicationName = typeof(LocalPortalServer).Assembly.GetName().Name });
            builder.WebHost.UseKestrelCore().ConfigureKestrel(kestrel =>
            {
                kestrel.AddServerHeader = false;
                kestrel.Limits.MaxRequestBodySize = MaxBodyBytes;
                kestrel.Listen(options.ListenAddress, options.Port);
            });
            builder.Services.AddRoutingCore();
            // Stopping waits at most this long for running requests to finish.
            builder.Services.Configure<HostOptions>(host => host.ShutdownTimeout = TimeSpan.FromSeconds(5));
            options.ConfigureLogging?.Invoke(builder.Logging);

            app = builder.Build();
            var logger = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Tarn.LocalPortal");
            if (damage is not null)
            {
                logger.LogWarning("{Damage}", damage);
                options.OnDatabaseReplaced?.Invoke(damage);
            }
            var api = new PortalApi(store, runtime, options, logger);
            var server = new LocalPortalServer(app, store, runtime);
            server._rateLimit = new ClientRateLimit(options.ClientRequestsPerSecond, options.ClientRequestBurst);
            TeacherPage.Map(app, store, options, logger);
            server.Configure(app, api, prefix, logger);

            await app.StartAsync(ct).ConfigureAwait(false);
            // The bound address is known after the start; with port 0 this is where the port
            // picked by the system appears.
            var address = app.Services.GetRequiredService<IServer>().Features.GetRequiredFeature<IServerAddressesFeature>().Addresses.First();
            // Port 51000 with prefix "api/" gives an address ending in ":51000/api/". The final
            // slash matters: without it, Uri would replace "api" with "game/login" when combining
            // them.
            server.BaseAddress = new Uri(new Uri(address.TrimEnd('/') + "/"), prefix);
            logger.LogInformation("Local portal listening on {BaseAddress}", server.BaseAddress);
            return server;
        }
        catch
        {
            // The app is still null when seeding or building failed. Seeding errors reach the
            // caller as an AggregateException, because they come out of Parallel.ForEach.
            if (app is not null)
                await app.DisposeAsync().ConfigureAwait(false);
            store.Dispose();
            throw;
        }
    }

    private void Configure(WebApplication app, PortalApi api, string prefix, ILogger logger)
    {
        // "api/" becomes "/api/" and an empty prefix becomes "/", so the base starts and ends with
        // a slash.
        var endpointBase = "/" + prefix;

        // Registered ahead of the step below, so it also catches what that step and the endpoints
        // throw. Once the reply has started or the client has gone, no error body can be sent and
        // the exception passes on.
        app.Use(async (context, next) =>
        {
            try
            {
                await next(context).ConfigureAwait(false);
            }
            catch (Exception ex) when (!context.Response.HasStarted && !context.RequestAborted.IsCancellationRequested)
            {
                // the exception only: the body may hold a password
                logger.LogError(ex, "Request to {Path} failed", context.Request.Path);
                await WriteError(context, StatusCodes.Status500InternalServerError, "Internal Server Error").ConfigureAwait(false);
            }
        });

        app.Use(async (context, next) =>
        {
            // Must be set before the first read for the limits to apply. The feature keeps the
            // parsed form, so the endpoint's own ReadForm gets it without reading the body twice.
            context.Features.Set<IFormFeature>(new FormFeature(context.Request, FormLimits));
            var form = await ReadForm(context).ConfigureAwait(false);
            var path = context.Request.Path.Value ?? "";
            // With prefix "api/", "/api/game/login" becomes "game/login", while "/teacher" lies
            // outside the prefix and is kept whole.
            var endpoint = path.StartsWith(endpointBase, StringComparison.Ordinal) ? path[endpointBase.Length..] : path;
            var mode = _runtime.Misbehaviour;
            // Recorded before the rate limit and the mode switch, so refused and aborted requests
            // show up in ReceivedRequests too.
            _runtime.Record(new PortalRequestRecord(endpoint, PortalApi.Describe(form), mode));

            // logins and progress saves are what a misbehaving client would hammer
            if ((endpoint is "game/login" or "game/prog/save") && !_rateLimit.TryTake(context.Connection.RemoteIpAddress))
            {
                // With a burst of 30 and 10 per second, the 31st request at the same instant ends
                // here, and about 0.1 seconds later one more is let through. The check precedes
                // the mode switch, so 429 wins even over Refuse.
                logger.LogWarning("Too many requests to {Endpoint} from one client; refused for now", endpoint);
                await WriteError(context, StatusCodes.Status429TooManyRequests, "Too Many Requests").ConfigureAwait(false);
                return;
            }

            switch (mode)
            {
                case PortalMisbehaviour.Refuse:
                    // Drops the connection, so the client sees a network failure and not a status
                    // code.
                    context.Abort();
                    return;
                case PortalMisbehaviour.Fail500:
                    await WriteError(context, StatusCodes.Status500InternalServerError, "Internal Server Error").ConfigureAwait(false);
                    return;
                case PortalMisbehaviour.Garbage:
                    // The status says success, so a client fails at parsing the body and not at
                    // checking the status.
                    context.Response.StatusCode = StatusCodes.Status200OK;
                    context.Response.ContentType = "text/html; charset=utf-8";
                    await context.Response.WriteAsync("<html><body>서버를 점검하고 있어요</body></html>", context.RequestAborted).ConfigureAwait(false);
                    return;
                case PortalMisbehaviour.Slow:
                    // The wait ends early when the client leaves or the server stops. Disposing
                    // the linked source also removes its registration from the long-lived stop
                    // token.
                    using (var delay = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, _stopping.Token))
                    {
                        try
                        {
                            await Task.Delay(_runtime.SlowDelay, delay.Token).ConfigureAwait(false);
                        }
                        catch (OperationCanceledException)
                        {
                            // A broken-off wait drops the connection and skips the endpoint, so
                            // nothing is saved for that request.
                            context.Abort();
                            return;
                        }
                    }
                    break;
            }
            // Reached in Normal mode and after a full slow wait; the other modes have returned, so
            // their requests do not run an endpoint.
            await next(context).ConfigureAwait(false);
        });

        var group = app.MapGroup(endpointBase);
        group.MapPost("game/login", Handle(api.Login));
        group.MapPost("game/userInfo", Handle(api.UserInfo));
        // The session argument is null when the header is absent, which lets SaveProgress tell
        // that from an empty session.
        group.MapPost("game/prog/save", Handle(form => api.SaveProgress(form, null), (form, session) => api.SaveProgress(form, session)));
        group.MapPost("game/over", Handle(api.GameOver));
        group.MapPost("game/prog/detail/save", Handle(api.SaveStarDocument));
        group.MapPost("game/get/prog/detail", Handle(api.GetStarDocument));
        // The default fallback pattern leaves out paths that look like file names, such as
        // "a.txt"; those get a bare 404 without this body.
        app.MapFallback(context => WriteError(context, StatusCodes.Status404NotFound, "Not Found"));
    }

    /// <summary>Header in which the game sends its session id where the form has no field for it.</summary>
    public const string SessionHeader = "X-Portal-Session";

    /// <summary>
    /// What the handler returns goes out with status 200, so a refusal has to be told in the JSON
    /// itself. An exception becomes the 500 of the outer step.
    /// </summary>
    private static RequestDelegate Handle(Func<IFormCollection, JsonObject> handler) => async context =>
    {
        var form = await ReadForm(context).ConfigureAwait(false);
        await WriteJson(context, StatusCodes.Status200OK, handler(form)).ConfigureAwait(false);
    };

    private static RequestDelegate Handle(Func<IFormCollection, JsonObject> plain, Func<IFormCollection, string, JsonObject> withSession) => async context =>
    {
        var form = await ReadForm(context).ConfigureAwait(false);
        var session = context.Request.Headers[SessionHeader];
        // No header takes the plain handler and one header passes its value. Several pass an empty
        // session, so no choice is made between conflicting ids.
        var reply = session.Count == 0 ? plain(form) : withSession(form, session.Count == 1 ? session[0] ?? "" : "");
        await WriteJson(context, StatusCodes.Status200OK, reply).ConfigureAwait(false);
    };

    /// <summary>The request's form, or an empty one when the body is not a readable form.</summary>
    private static async Task<IFormCollection> ReadForm(HttpContext context)
    {
        // ReadFormAsync throws InvalidOperationException for a body of another content type, which
        // the catch below does not cover, so such requests are turned away first.
        if (!HttpMethods.IsPost(context.Request.Method) || !context.Request.HasFormContentType)
            return FormCollection.Empty;
        try
        {
            return await context.Request.ReadFormAsync(context.RequestAborted).ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is InvalidDataException or IOException or BadHttpRequestException)
        {
            // A malformed or oversized body counts as one without fields and is left to the
            // handler to judge. Cancellation is not caught here and ends the request.
            return FormCollection.Empty;
        }
    }

    private static Task WriteJson(HttpContext context, int status, JsonObject body)
    {
        // Status and content type must be set before the write, since the headers are fixed once
        // the body starts.
        context.Response.StatusCode = status;
        context.Response.ContentType = "application/json; charset=utf-8";
        return context.Response.WriteAsync(body.ToJsonString(ReplyJson), context.RequestAborted);
    }

    // the school portal's error body
    private static Task WriteError(HttpContext context, int status, string error) => WriteJson(context, status, new JsonObject
    {
        ["timestamp"] = DateTimeOffset.Now.ToString("yyyy-MM-dd'T'HH:mm:ss.fffzzz", CultureInfo.InvariantCulture),
        ["status"] = status,
        ["error"] = error,
        ["path"] = context.Request.Path.Value ?? "",
    });

    /// <summary>
    /// "/api/" and "api" both give "api/"; null, blank and "/" give an empty string. Configure and
    /// BaseAddress rely on this form: no leading slash, and one trailing slash unless empty.
    /// </summary>
    private static string NormalisePrefix(string? prefix)
    {
        var trimmed = (prefix ?? "").Trim().Trim('/');
        if (trimmed.Length == 0)
            return "";
        if (trimmed.Contains("//", StringComparison.Ordinal) || trimmed.Any(c => c is '?' or '#' or '\\' || char.IsWhiteSpace(c)))
            throw new ArgumentException($"Path prefix '{prefix}' is not a plain path.", nameof(prefix));
        return trimmed + "/";
    }

    /// <summary>
    /// Puts the guest first, flagged true, then the pupils, and checks them before hashing begins.
    /// A login ID of spaces is refused, while a password of spaces passes. The limits in the
    /// messages are plain text and must follow the PortalApi constants.
    /// </summary>
    private static List<(PortalSeedAccount Seed, bool IsGuest)> CheckSeeds(LocalPortalOptions options)
    {
        var seeds = new List<(PortalSeedAccount, bool)>();
        if (options.Guest is { } guest)
            seeds.Add((guest, true));
        seeds.AddRange(options.Pupils.Select(p => (p, false)));
        foreach (var (seed, _) in seeds)
        {
            if (string.IsNullOrWhiteSpace(seed.LoginId) || seed.LoginId.Length > PortalApi.MaxIdLength)
                throw new ArgumentException("Every seed account needs a login ID of at most 64 characters.", nameof(options));
            if (string.IsNullOrEmpty(seed.Password) || seed.Password.Length > PortalApi.MaxPasswordLength)
                throw new ArgumentException($"Seed account '{seed.LoginId}' needs a password of at most 128 characters.", nameof(options));
        }
        return seeds;
    }

    public async Task StopAsync(CancellationToken ct = default)
    {
        // The first caller sees 0 and does the work. A later one returns at once, perhaps before
        // that work is done.
        if (Interlocked.Exchange(ref _stopped, 1) != 0)
            return;
        // Comes before the app stops, because the host waits for running requests and slow ones
        // would hold it up.
        await _stopping.CancelAsync().ConfigureAwait(false);
        try
        {
            await _app.StopAsync(ct).ConfigureAwait(false);
        }
        finally
        {
            // Runs even when stopping throws or is cancelled. The app goes first because its
            // requests use the store and the stop token.
            await _app.DisposeAsync().ConfigureAwait(false);
            _store.Dispose();
            _stopping.Dispose();
        }
    }

    /// <summary>
    /// Shares the guard in StopAsync, so disposing after an explicit stop does nothing more.
    /// </summary>
    public async ValueTask DisposeAsync() => await StopAsync().ConfigureAwait(false);
}
