/*
 * Checks which peer a request really reaches, using sockets on loopback instead of mocks. The
 * proxy test sends plain HttpClient calls through the handler that WebRequest.CreateHandler
 * builds, with ProxyPeer standing as the system proxy. The redirect test drives a whole WebRequest
 * through a headless host, whose frames must be pumped by Until for the request to be seen as
 * done. In both tests the proof of the route is each peer's Received queue, and in the proxy test
 * also the reply body, which tells who answered.
 */
using System.Net;
using System.Text;
using Tarn.Engine.Hosting;
using Tarn.Engine.Net;
using WebRequest = Tarn.Engine.Net.WebRequest;

namespace Tarn.Engine.Tests.Net;

/// <summary>Where the shared client's requests go: proxies and redirects.</summary>
public sealed class WebRequestRouteTests
{
    /// <summary>
    /// The client owns the handler and disposes it on return, so each call needs a fresh handler.
    /// The ten second timeout turns a route that hangs into a failed test.
    /// </summary>
    private static async Task<(HttpStatusCode Status, string Body)> SendAsync(HttpMessageHandler handler, string url)
    {
        using var client = new HttpClient(handler, disposeHandler: true) { Timeout = TimeSpan.FromSeconds(10) };
        using var response = await client.GetAsync(url);
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task Loopback_origins_never_go_through_the_system_proxy_while_other_hosts_do()
    {
        using var proxy = new ProxyPeer();
        using var origin = new LoopbackListener((ctx, _) => LoopbackListener.Reply(ctx, 200, "direct"));
        // a proxy as http_proxy without no_proxy gives it: nothing bypassed
        var system = new WebProxy($"http://127.0.0.1:{proxy.Port}/") { BypassProxyOnLocal = false };

        var direct = await SendAsync(WebRequest.CreateHandler(system), origin.Url("api/game/login"));
        Assert.Equal("direct", direct.Body);
        Assert.Empty(proxy.Received);

        // Names under .invalid are reserved and do not resolve, so this call can succeed only if
        // the host name is left to the proxy.
        var remote = await SendAsync(WebRequest.CreateHandler(system), "http://portal.example.invalid/api/x");
        Assert.Equal("proxied GET http://portal.example.invalid/api/x HTTP/1.1", remote.Body);
        Assert.Single(proxy.Received);
    }

    [Fact]
    public void A_redirect_is_not_followed_and_fails_the_request()
    {
        using var elsewhere = new LoopbackListener((ctx, _) => LoopbackListener.Reply(ctx, 200, "{\"code\":1}"));
        using var origin = new LoopbackListener((ctx, _) =>
        {
            // A 307 asks the client to repeat the same method and body, so following it would post
            // the loginPw field to the other listener.
            ctx.Response.StatusCode = 307;
            ctx.Response.RedirectLocation = elsewhere.Url("steal");
            return Task.CompletedTask;
        });
        var host = Kit.NewHost();
        var form = new WebForm();
        form.AddField("loginPw", "secret");
        var request = WebRequest.Post(origin.Url("api/game/login"), form);
        host.Run(() => request.Send());
        Assert.True(Until(host, () => request.IsDone));

        Assert.Equal(WebRequestResult.ProtocolError, request.Result);
        Assert.Equal(307, request.ResponseCode);
        Assert.Empty(elsewhere.Received);
        Assert.Single(origin.Received);
    }

    private static bool Until(HeadlessHost host, Func<bool> condition)
    {
        // Real time sets the limit here, because float.MaxValue switches off the host's own one.
        // Nap is reached only while the condition is false and time remains, and its false keeps
        // the loop going. The condition is read once more at the end to tell success from a
        // timeout.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        host.RunUntil(() => condition() || clock.Elapsed.TotalSeconds > 15 || Nap(), float.MaxValue);
        return condition();
    }

    private static bool Nap()
    {
        Thread.Sleep(1);
        return false;
    }

    /// <summary>A plain TCP peer that answers any request line as a forward proxy would be asked it.</summary>
    private sealed class ProxyPeer : IDisposable
    {
        private readonly System.Net.Sockets.TcpListener _listener = new(IPAddress.Loopback, 0);

        public ProxyPeer()
        {
            _listener.Start();
            Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
            // The accept loop ends through Dispose: stopping the listener makes the pending accept
            // throw, and the catch returns.
            _ = Task.Run(async () =>
            {
                while (true)
                {
                    System.Net.Sockets.TcpClient client;
                    try { client = await _listener.AcceptTcpClientAsync(); }
                    catch (Exception) { return; }
                    _ = Task.Run(async () =>
                    {
                        using (client)
                        {
                            var stream = client.GetStream();
                            using var reader = new StreamReader(stream, Encoding.ASCII, false, 1024, leaveOpen: true);
                            var line = await reader.ReadLineAsync() ?? "";
                            // Skips the headers up to the blank line. A request body is not read,
                            // which is enough for the GET requests sent here.
                            while (!string.IsNullOrEmpty(await reader.ReadLineAsync())) { }
                            // Queued before the reply is written, so a client that holds its reply
                            // can count on finding the request line in Received.
                            Received.Enqueue(line);
                            var body = Encoding.UTF8.GetBytes("proxied " + line);
                            var head = Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n");
                            await stream.WriteAsync(head);
                            await stream.WriteAsync(body);
                        }
                    });
                }
            });
        }

        public int Port { get; }

        public System.Collections.Concurrent.ConcurrentQueue<string> Received { get; } = new();

        public void Dispose() => _listener.Stop();
    }
}
