/*
 * Runs WebRequest against a real HTTP server in the same process and checks what goes over the
 * wire and how each outcome is reported. LoopbackListener records a request, then hands it to the
 * answer the test supplied. A test starts its requests inside host.Run and then pumps frames with
 * RunUntilNet until they are done, because the results are meant to arrive in the host's frames.
 * The server works on pool threads, so what it shares with the test goes through a concurrent
 * queue or a TaskCompletionSource.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Text;
using Tarn.Engine.Core;
using Tarn.Engine.Hosting;
using Tarn.Engine.Net;
using WebRequest = Tarn.Engine.Net.WebRequest;

namespace Tarn.Engine.Tests.Net;

/// <summary>A real HTTP peer on a free loopback port.</summary>
internal sealed class LoopbackListener : IDisposable
{
    private readonly HttpListener _listener = new();

    /// <summary>
    /// HttpListener wants a definite port in its prefix, so a TcpListener bound to port 0 lets the
    /// system choose one and is stopped before the same number is used here.
    /// </summary>
    public LoopbackListener(Func<HttpListenerContext, byte[], Task> answer)
    {
        var probe = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        Port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        _listener.Start();
        _ = Task.Run(async () =>
        {
            while (_listener.IsListening)
            {
                HttpListenerContext ctx;
                // Closing the listener in Dispose makes the pending call throw, which is how this
                // loop ends.
                try { ctx = await _listener.GetContextAsync(); }
                catch (Exception) { return; }
                // Each request gets its own task, so an answer that waits does not hold up the
                // next request.
                _ = Task.Run(async () =>
                {
                    using var body = new MemoryStream();
                    await ctx.Request.InputStream.CopyToAsync(body);
                    // The body is read in full and recorded before the answer runs. A test can
                    // therefore watch Received to learn that a request has arrived while its
                    // answer is still held back.
                    Received.Enqueue((ctx.Request.HttpMethod, ctx.Request.ContentType, body.ToArray()));
                    // The response is closed here, so an answer only has to write to it. An answer
                    // that throws cuts the connection instead of ending the reply normally.
                    try { await answer(ctx, body.ToArray()); ctx.Response.Close(); }
                    catch (Exception) { ctx.Response.Abort(); }
                });
            }
        });
    }

    public int Port { get; }

    public ConcurrentQueue<(string Method, string? ContentType, byte[] Body)> Received { get; } = new();

    public string Url(string path = "") => $"http://127.0.0.1:{Port}/{path}";

    public static async Task Reply(HttpListenerContext ctx, int status, string text)
    {
        ctx.Response.StatusCode = status;
        ctx.Response.ContentType = "text/plain; charset=utf-8";
        var bytes = Encoding.UTF8.GetBytes(text);
        await ctx.Response.OutputStream.WriteAsync(bytes);
    }

    public void Dispose() => _listener.Close();
}

public sealed class WebRequestTests
{
    /// <summary>
    /// Pumps frames until the condition holds or the given real seconds have passed; the host's own
    /// limit is out of reach at float.MaxValue. The result is the condition itself, so a timeout
    /// comes back as false.
    /// </summary>
    private static bool RunUntilNet(HeadlessHost host, Func<bool> condition, double seconds = 15)
    {
        var clock = Stopwatch.StartNew();
        host.RunUntil(() => condition() || clock.Elapsed.TotalSeconds > seconds || Nap(), float.MaxValue);
        return condition();
    }

    /// <summary>
    /// Sleeps a millisecond between checks so the pool threads can work, and returns false so that
    /// it does not end the wait.
    /// </summary>
    private static bool Nap()
    {
        Thread.Sleep(1);
        return false;
    }

    [Fact]
    public void A_form_post_sends_its_fields_in_order_and_completes_on_the_main_thread_inside_a_frame()
    {
        using var peer = new LoopbackListener((ctx, body) => LoopbackListener.Reply(ctx, 200, "받음:" + Encoding.UTF8.GetString(body)));
        var host = Kit.NewHost();
        var form = new WebForm();
        form.AddField("gameNo", 16);
        // Holds characters that must be escaped: each Korean syllable becomes three UTF-8 bytes (하
        // is %ED%95%98), the space becomes %20 and not a plus, and the ampersand %26, so it cannot
        // split the field.
        form.AddField("loginId", "하늘 a&b");
        // An empty value must still be sent, as "loginPw=" with nothing after it.
        form.AddField("loginPw", "");

        // Stays null until the code after the await has run, so it serves both as the signal to
        // stop waiting and as the result.
        bool? inFrame = null;
        WebRequest request = null!;
        host.Run(() =>
        {
            request = WebRequest.Post(peer.Url("game/login"), form);
            var op = request.Send();
            Assert.False(request.IsDone);
            // The task is dropped, so an assert failing inside it would go unnoticed. Continue
            // only stores what it saw, and the test thread asserts it later.
            _ = Continue(op);
        });
        async Task Continue(WebRequestOperation op)
        {
            await op;
            inFrame = host.World.InFrame && host.World.MainContext.IsMainThread;
        }

        Assert.True(RunUntilNet(host, () => inFrame is not null));
        Assert.True(inFrame);
        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal(200, request.ResponseCode);
        Assert.Null(request.Error);
        var (method, type, body) = Assert.Single(peer.Received);
        Assert.Equal("POST", method);
        Assert.Equal("application/x-www-form-urlencoded", type);
        Assert.Equal("gameNo=16&loginId=%ED%95%98%EB%8A%98%20a%26b&loginPw=", Encoding.UTF8.GetString(body));
        Assert.Equal("받음:" + Encoding.UTF8.GetString(body), request.Text);
    }

    public enum Failure { NotFound, ClosedPort, Timeout, Aborted }

    /// <summary>
    /// A code of 0 means that no HTTP status came back, as with a closed port, a timeout or an
    /// abort. A 404 is a full reply, so it counts as a protocol error and keeps its code.
    /// </summary>
    [Theory]
    [InlineData(Failure.NotFound, WebRequestResult.ProtocolError, 404)]
    [InlineData(Failure.ClosedPort, WebRequestResult.ConnectionError, 0)]
    [InlineData(Failure.Timeout, WebRequestResult.ConnectionError, 0)]
    [InlineData(Failure.Aborted, WebRequestResult.ConnectionError, 0)]
    public void Failures_end_the_request_with_their_kind_and_code(Failure failure, WebRequestResult result, long code)
    {
        // Holds back the answer in the timeout and abort cases, so neither request can finish by
        // getting a reply.
        var slow = new TaskCompletionSource();
        using var peer = new LoopbackListener(async (ctx, _) =>
        {
            if (failure is Failure.Timeout or Failure.Aborted) await slow.Task;
            await LoopbackListener.Reply(ctx, 404, "{\"status\":404}");
        });
        var url = failure == Failure.ClosedPort ? ClosedPortUrl() : peer.Url("x");
        var host = Kit.NewHost();
        var request = WebRequest.Get(url);
        if (failure == Failure.Timeout) request.TimeoutSeconds = 1;
        host.Run(() => request.Send());
        if (failure == Failure.Aborted)
        {
            // Waits until the peer has the request, so that Dispose aborts one that is under way
            // and not one still to be sent.
            Assert.True(RunUntilNet(host, () => !peer.Received.IsEmpty));
            request.Dispose();
        }

        Assert.True(RunUntilNet(host, () => request.IsDone));
        // Lets the held answer run to its end before the peer is disposed. In the other cases
        // nobody waits on it and the call has no effect.
        slow.TrySetResult();
        Assert.Equal(result, request.Result);
        Assert.Equal(code, request.ResponseCode);
        Assert.False(string.IsNullOrEmpty(request.Error));
        // The body of an error reply stays readable, as games may need the server's own error
        // details.
        if (failure == Failure.NotFound) Assert.Equal("{\"status\":404}", request.Text);
        if (failure == Failure.Timeout) Assert.Equal("Request timeout", request.Error);
        if (failure == Failure.Aborted) Assert.Equal("Request aborted", request.Error);
    }

    [Fact]
    public void A_frame_routine_waits_for_a_request_it_yields()
    {
        using var peer = new LoopbackListener((ctx, _) => LoopbackListener.Reply(ctx, 200, "pong"));
        var host = Kit.NewHost();
        var caller = new SceneObject("Caller").AddComponent<Caller>();
        host.Run(() => caller.StartRoutine(caller.Fetch(peer.Url("ping"))));

        Assert.True(RunUntilNet(host, () => caller.Reply is not null));
        Assert.Equal("pong", caller.Reply);
        Assert.True(caller.FramesWaited > 0);
    }

    private sealed class Caller : Behaviour
    {
        public string? Reply;
        public int FramesWaited;

        /// <summary>
        /// The request is disposed when the routine runs off its end, so the text is copied out
        /// first. Reply is written last because the test waits for it and then reads FramesWaited.
        /// </summary>
        public IEnumerator Fetch(string url)
        {
            using var request = WebRequest.Get(url);
            int start = World!.Clock.FrameCount;
            yield return request.Send();
            FramesWaited = World!.Clock.FrameCount - start;
            Reply = request.Text;
        }
    }

    [Fact]
    public void Multipart_and_put_bodies_reach_the_peer_as_built()
    {
        using var peer = new LoopbackListener((ctx, _) => LoopbackListener.Reply(ctx, 200, "ok"));
        var host = Kit.NewHost();
        var multipart = WebRequest.Post(peer.Url("m"), [new MultipartSection("name", "불꽃"), new MultipartSection("file", [1, 2, 3], "a.bin", "application/octet-stream")],
            Encoding.ASCII.GetBytes("tarn-boundary"));
        var put = WebRequest.Put(peer.Url("p"), new byte[] { 9, 8, 7 });
        host.Run(() => { multipart.Send(); put.Send(); });
        Assert.True(RunUntilNet(host, () => multipart.IsDone && put.IsDone));

        // Both requests leave in the same frame and may arrive in either order, so they are looked
        // up by method and not by position.
        var received = peer.Received.ToArray();
        var form = received.Single(r => r.Method == "POST");
        Assert.Equal("multipart/form-data; boundary=\"tarn-boundary\"", form.ContentType);
        var text = Encoding.UTF8.GetString(form.Body);
        Assert.Contains("name=name", text);
        Assert.Contains("불꽃", text);
        Assert.Contains("filename=a.bin", text);
        Assert.Equal(new byte[] { 9, 8, 7 }, received.Single(r => r.Method == "PUT").Body);
    }

    /// <summary>
    /// Takes a free port and releases it at once, which leaves an address where nothing listens and
    /// a connection is refused.
    /// </summary>
    private static string ClosedPortUrl()
    {
        var probe = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return $"http://127.0.0.1:{port}/";
    }
}
