/*
 * Puts a controllable fault between the game and a local portal. StartAsync brings up two loopback
 * peers: the front one, whose requests all go to AnswerAsync, and the thief, which is the target
 * of redirects. AnswerAsync reads Mode and either answers with the chosen fault or hands the
 * request to ForwardAsync, which replays it against the portal and copies the reply back. Tests
 * switch Mode while the peer runs and read the fault counters, which request threads update, to
 * learn whether a fault was really met.
 */
using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Http;
using Tarn.LocalPortal;

namespace Tarn.Game.Tests.Net;

/// <summary>How the fault-injection peer answers.</summary>
public enum FaultMode { Normal, Refused, Fail500, Reset, NonJson, Hang, Slow, Huge, Redirect }

/// <summary>
/// A Kestrel peer on loopback in front of a real local portal: in Normal mode it passes every
/// request through, otherwise it fails in the chosen way. Refused is a closed port, so the game
/// is pointed at <see cref="ClosedOrigin"/> for it.
/// </summary>
public sealed class FaultPeer : IAsyncDisposable
{
    public static readonly TimeSpan SlowDelay = TimeSpan.FromMilliseconds(700);
    /// <summary>
    /// 64 MiB, which SendHugeAsync sends as 1024 chunks of 64 KiB.
    /// </summary>
    public const int HugeBytes = 64 * 1024 * 1024;

    private readonly LoopbackPeer _front;
    private readonly HttpClient _forward;
    private int _faulted;

    private FaultPeer(LoopbackPeer front, LoopbackPeer thief, LocalPortalServer portal)
    {
        _front = front;
        Thief = thief;
        Portal = portal;
        // No proxy, so a proxy configured on the machine cannot take these loopback calls.
        // Redirects are not followed here either; the portal's own status goes back to the game.
        _forward = new HttpClient(new SocketsHttpHandler { UseProxy = false, AllowAutoRedirect = false }) { Timeout = TimeSpan.FromSeconds(10) };
        ClosedOrigin = $"http://127.0.0.1:{ClosedPort()}";
    }

    /// <summary>
    /// Owned by the caller: DisposeAsync leaves it running.
    /// </summary>
    public LocalPortalServer Portal { get; }

    /// <summary>Where a redirect points; it must never be reached.</summary>
    public LoopbackPeer Thief { get; }

    /// <summary>
    /// Read once at the start of each request, so a change applies to requests that arrive later,
    /// while one already hanging stays as it is.
    /// </summary>
    public FaultMode Mode { get; set; }

    public string Origin => _front.Origin;

    public string ClosedOrigin { get; }

    /// <summary>Requests answered with a fault so far.</summary>
    public int Faulted => Volatile.Read(ref _faulted);

    /// <summary>Requests to a path (the part after the origin, e.g. "api/game/prog/save") answered with a fault so far.</summary>
    public int FaultedOn(string path) => _faultedByPath.Count(p => p.EndsWith(path, StringComparison.Ordinal));

    /// <summary>
    /// Entries hold the path with its query and leading slash, which is why FaultedOn compares
    /// endings. A path given without a query matches requests that had none.
    /// </summary>
    private readonly System.Collections.Concurrent.ConcurrentQueue<string> _faultedByPath = new();


    public static async Task<FaultPeer> StartAsync(LocalPortalServer portal)
    {
        // A well-formed success reply, so a client that followed the redirect would end up with
        // the uuid "stolen" and not with a parse error.
        var thief = await LoopbackPeer.StartAsync((_, ctx) => ctx.Response.WriteAsync("{\"code\":1,\"data\":{\"uuid\":\"stolen\"}}"));
        FaultPeer? self = null;
        // The handler captures self before it is set. That holds because the front's origin is not
        // handed out until StartAsync returns, when self is assigned.
        var front = await LoopbackPeer.StartAsync((request, ctx) => self!.AnswerAsync(request, ctx));
        self = new FaultPeer(front, thief, portal);
        return self;
    }

    private async Task AnswerAsync(PeerRequest request, HttpContext ctx)
    {
        var mode = Mode;
        // Slow is not counted as a fault: the request is late but still gets the portal's real
        // answer.
        if (mode is not (FaultMode.Normal or FaultMode.Slow))
        {
            Interlocked.Increment(ref _faulted);
            _faultedByPath.Enqueue(request.PathAndQuery);
        }
        switch (mode)
        {
            case FaultMode.Fail500:
                ctx.Response.StatusCode = 500;
                ctx.Response.ContentType = "application/json";
                await ctx.Response.WriteAsync("{\"timestamp\":\"now\",\"status\":500,\"error\":\"Internal Server Error\",\"path\":\"x\"}");
                return;
            case FaultMode.Reset:
            case FaultMode.Refused:
                // Refused normally never gets here, as the game is pointed at ClosedOrigin; a
                // request that does arrive is dropped like Reset, without a response.
                ctx.Abort();
                return;
            case FaultMode.NonJson:
                ctx.Response.ContentType = "text/html; charset=utf-8";
                await ctx.Response.WriteAsync("<html><body>학교 인터넷 로그인이 필요합니다</body></html>");
                return;
            case FaultMode.Hang:
                // Held until the client gives up or the connection goes. That cancellation is the
                // expected end, so it is swallowed.
                try { await Task.Delay(Timeout.Infinite, ctx.RequestAborted); }
                catch (OperationCanceledException) { }
                return;
            case FaultMode.Huge:
                await SendHugeAsync(ctx);
                return;
            case FaultMode.Redirect:
                // 307 makes a following client repeat the same method and body, so a followed
                // login would hand its content to the thief.
                ctx.Response.StatusCode = 307;
                ctx.Response.Headers.Location = Thief.Url(request.PathAndQuery.TrimStart('/'));
                return;
            case FaultMode.Slow:
                await Task.Delay(SlowDelay, ctx.RequestAborted);
                // Leaves the switch and not the method, so the delayed request goes on to
                // ForwardAsync as in Normal.
                break;
        }
        await ForwardAsync(request, ctx);
    }

    private async Task SendHugeAsync(HttpContext ctx)
    {
        ctx.Response.ContentType = "application/json";
        var chunk = new byte[64 * 1024];
        // Spaces are legal whitespace before a JSON value, so the bytes give a parser no early
        // reason to reject the reply; the reader's own limit has to stop it.
        Array.Fill(chunk, (byte)' ');
        try
        {
            // Ends at the full size or as soon as the client leaves. A write caught by that
            // departure throws, and the filter below treats it as a normal end.
            for (long sent = 0; sent < HugeBytes && !ctx.RequestAborted.IsCancellationRequested; sent += chunk.Length)
                await ctx.Response.Body.WriteAsync(chunk, ctx.RequestAborted);
        }
        catch (Exception ex) when (ex is OperationCanceledException or IOException or ObjectDisposedException)
        {
        }
    }

    private async Task ForwardAsync(PeerRequest request, HttpContext ctx)
    {
        var target = new Uri(new Uri(Portal.BaseAddress.GetLeftPart(UriPartial.Authority)), request.PathAndQuery);
        using var message = new HttpRequestMessage(new HttpMethod(request.Method), target) { Content = new ByteArrayContent(request.Body) };
        if (request.ContentType is not null) message.Content.Headers.TryAddWithoutValidation("Content-Type", request.ContentType);
        // Of the request's headers, the session is the one passed on besides the content type;
        // without it the portal could not tie the call to a login.
        if (request.Headers.TryGetValue(NetworkManager.SessionHeader, out var session)) message.Headers.Add(NetworkManager.SessionHeader, session);
        using var reply = await _forward.SendAsync(message, ctx.RequestAborted);
        // Status and content type must be set before the first body write, which sends the
        // headers.
        ctx.Response.StatusCode = (int)reply.StatusCode;
        ctx.Response.ContentType = reply.Content.Headers.ContentType?.ToString();
        await ctx.Response.Body.WriteAsync(await reply.Content.ReadAsByteArrayAsync(ctx.RequestAborted), ctx.RequestAborted);
    }

    private static int ClosedPort()
    {
        // Port 0 lets the system pick a free port. The listener is closed on return, so
        // connections to that port are refused as long as nothing else takes it.
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    public async ValueTask DisposeAsync()
    {
        // Set first, so a request arriving during shutdown is not given a new fault such as Hang.
        Mode = FaultMode.Normal;
        _forward.Dispose();
        await _front.DisposeAsync();
        await Thief.DisposeAsync();
    }
}
