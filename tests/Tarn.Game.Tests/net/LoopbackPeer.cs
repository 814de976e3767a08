/*
 * Runs an in-process HTTP server for tests, records what it receives and answers through a
 * delegate the test can swap. StartAsync is the way to get an instance: it builds the app, starts
 * it and only then learns the address. Each request is read whole, queued as a PeerRequest and
 * handed to the current Handler. Server threads fill the queue while the test thread reads it.
 */
using System.Collections.Concurrent;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.DependencyInjection;

namespace Tarn.Game.Tests.Net;

/// <summary>A request as a loopback peer received it.</summary>
public sealed record PeerRequest(string Method, string PathAndQuery, string? ContentType, byte[] Body, IReadOnlyDictionary<string, string> Headers)
{
    public string BodyText => System.Text.Encoding.UTF8.GetString(Body);
}

/// <summary>A real Kestrel server on a free loopback port whose answers a test chooses.</summary>
public sealed class LoopbackPeer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly ConcurrentQueue<PeerRequest> _requests = new();

    private LoopbackPeer(WebApplication app) => _app = app;

    /// <summary>
    /// Null until StartAsync has bound the port; the private constructor keeps a half-started peer
    /// from reaching a test.
    /// </summary>
    public Uri BaseAddress { get; private set; } = null!;

    /// <summary>Scheme, host and port, no trailing slash.</summary>
    public string Origin => BaseAddress.GetLeftPart(UriPartial.Authority);

    /// <summary>
    /// Each read copies the queue, so a test can enumerate the result while further requests
    /// arrive.
    /// </summary>
    public IReadOnlyList<PeerRequest> Requests => _requests.ToArray();

    /// <summary>What the peer answers; replaceable while it runs.</summary>
    public Func<PeerRequest, HttpContext, Task> Handler { get; set; } = (_, ctx) => ctx.Response.WriteAsync("OK");

    public static async Task<LoopbackPeer> StartAsync(Func<PeerRequest, HttpContext, Task>? handler = null)
    {
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        builder.WebHost.UseKestrelCore().ConfigureKestrel(k =>
        {
            k.Limits.MaxRequestBodySize = 64L * 1024 * 1024;
            // Port 0 lets the system pick a free port, so peers in parallel tests don't collide.
            k.Listen(IPAddress.Loopback, 0);
        });
        var app = builder.Build();
        var peer = new LoopbackPeer(app);
        // Set before the server starts, so even the first request meets the chosen handler.
        if (handler is not null) peer.Handler = handler;
        app.Run(async ctx =>
        {
            using var body = new MemoryStream();
            await ctx.Request.Body.CopyToAsync(body);
            var headers = ctx.Request.Headers.ToDictionary(h => h.Key, h => h.Value.ToString(), StringComparer.OrdinalIgnoreCase);
            var request = new PeerRequest(ctx.Request.Method, ctx.Request.Path + ctx.Request.QueryString, ctx.Request.ContentType, body.ToArray(), headers);
            // Queued before the handler runs, so a request counts as received even when the
            // handler stalls or throws.
            peer._requests.Enqueue(request);
            await peer.Handler(request, ctx);
        });
        await app.StartAsync();
        // The address list holds the real port only after StartAsync has completed.
        var address = app.Services.GetRequiredService<IServer>().Features.GetRequiredFeature<IServerAddressesFeature>().Addresses.First();
        peer.BaseAddress = new Uri(address.TrimEnd('/') + "/");
        return peer;
    }

    public string Url(string path) => new Uri(BaseAddress, path).ToString();

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
