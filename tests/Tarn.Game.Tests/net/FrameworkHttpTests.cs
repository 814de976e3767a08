/*
 * Exercises the web layer, KWebBase, KWebClient, KWebRequest, KEngineWebRequest and KWebListener,
 * over real loopback HTTP. Each test sets the peer's Handler to script the reply, makes the call
 * through the kit's Host so that its continuations return to the game's main thread, and then
 * compares the result with the requests the peer recorded and the lines in the log sink.
 * InitializeAsync must have run before a test touches the peer; xUnit sees to that. BaseUrl and
 * SystemProxy are static, so tests that depend on them set them first, and the proxy is put back
 * afterwards.
 */
using System.Net;
using Microsoft.AspNetCore.Http;
using Tarn.Engine.Logging;

namespace Tarn.Game.Tests.Net;

public sealed class FrameworkHttpTests : IAsyncLifetime
{
    private readonly GameKit _kit = GameKit.Empty();
    private LoopbackPeer _peer = null!;

    public async Task InitializeAsync() => _peer = await LoopbackPeer.StartAsync();

    /// <summary>
    /// The peer stops first, so no handler is still answering when the kit goes away.
    /// </summary>
    public async Task DisposeAsync()
    {
        await _peer.DisposeAsync();
        _kit.Dispose();
    }

    /// <summary>
    /// The data half of a reply. Its members are fields, so the parser has to fill public fields
    /// and not just properties.
    /// </summary>
    public record Pupil
    {
        public string Name = "";
        public int Grade;
    }

    /// <summary>
    /// Segments are read in pairs of name and value, and an empty list leaves out the question
    /// mark. Pairs are joined by a comma and not an ampersand, so a comma inside a value must be
    /// escaped too: x&amp;y=1,z becomes x%26y%3D1%2Cz.
    /// </summary>
    [Theory]
    [InlineData(new object[0], "http://b/api/m")]
    [InlineData(new object[] { "a", 1, "b", 2 }, "http://b/api/m?a=1,b=2")]
    [InlineData(new object[] { "q", "x&y=1,z" }, "http://b/api/m?q=x%26y%3D1%2Cz")]
    public void MakeUrl_joins_the_method_and_a_comma_separated_query(object[] segments, string expected) =>
        Assert.Equal(expected, KWebBase.MakeUrl("http://b/api", "m", segments));

    /// <summary>
    /// A reply is a JSON array of status and data. The data may be missing, which gives null, and a
    /// status that is not a string, here 7, reads as null without losing the data after it.
    /// </summary>
    [Theory]
    [InlineData("[\"\",{\"Name\":\"하늘\",\"Grade\":2}]", "", "하늘")]
    [InlineData("[\"Wrong\"]", "Wrong", null)]
    [InlineData("[7,{\"Name\":\"x\"}]", null, "x")]
    public void ParseWebResponse_of_T_reads_status_and_data(string reply, string? status, string? name)
    {
        var (s, data) = KWebBase.ParseWebResponse<Pupil>(reply);
        Assert.Equal(status, s);
        Assert.Equal(name, data?.Name);
    }

    [Fact]
    public void ParseWebResponse_of_a_reply_that_is_not_json_gives_the_failure_and_nothing()
    {
        var (status, data) = KWebBase.ParseWebResponse<Pupil>("<html>점검 중</html>");
        // The typed form reports a parse failure through a non-empty status, whereas the untyped
        // form below returns null, also for valid JSON that is not an array.
        Assert.False(string.IsNullOrEmpty(status));
        Assert.Null(data);
        Assert.Null(KWebBase.ParseWebResponse("<html>"));
        Assert.Null(KWebBase.ParseWebResponse("{\"a\":1}"));
        Assert.Equal(KApiReturnStatus.OK, KWebBase.ParseWebResponse("[\"\",1]"));
    }

    [Fact]
    public async Task A_reply_handed_to_the_main_thread_is_delivered_in_the_next_frame_there()
    {
        _peer.Handler = (_, ctx) => ctx.Response.WriteAsync("답");
        // -1 means never delivered and -2 delivered on the wrong thread; neither can equal a real
        // frame number.
        int deliveredInFrame = -1;
        var task = _kit.Host.Run(async () =>
        {
            var text = await KWebClient.GetStringAsync(_peer.Url("reply"));
            deliveredInFrame = _kit.World.MainContext.IsMainThread ? _kit.World.Clock.FrameCount : -2;
            return text;
        });
        // no frames while the reply travels: once it is complete, its one hand-off waits on the main thread
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (_kit.World.MainContext.Pending == 0 && !task.IsCompleted && clock.Elapsed.TotalSeconds < 15) Thread.Sleep(1);
        // Taken before the step. The hand-off runs while the count still has this value, so the
        // delivery must report the same number.
        int frame = _kit.World.Clock.FrameCount;
        if (task.IsCompleted)
        {
            // a reply that was complete before the first await finished on the main thread at once
            Assert.Equal("답", await task);
            Assert.Equal(frame, deliveredInFrame);
            return;
        }
        // The wait above also ends after 15 seconds; this tells a reply that never came from one
        // that came but was not delivered.
        Assert.True(_kit.World.MainContext.Pending > 0, "the reply never reached the main thread's queue");

        _kit.Host.Step();
        Assert.True(task.IsCompleted, "the reply needed more than the next frame");
        Assert.Equal("답", await task);
        Assert.Equal(frame, deliveredInFrame);
    }

    [Fact]
    public void A_404_to_GetStringAsync_gives_the_empty_text_on_the_main_thread_and_logs_the_retry_line()
    {
        _peer.Handler = (_, ctx) => { ctx.Response.StatusCode = 404; return ctx.Response.WriteAsync("missing"); };
        bool onMain = false;
        var text = _kit.Host.Await(async () =>
        {
            var t = await KWebClient.GetStringAsync(_peer.Url("nothing"));
            // Both conditions matter: the right thread alone would not show that the continuation
            // ran as part of a frame.
            onMain = _kit.World.InFrame && _kit.World.MainContext.IsMainThread;
            return t;
        });
        Assert.Equal("", text);
        Assert.True(onMain);
        // The caller sees no exception and no status, just the empty text, so the log line is the
        // remaining trace of the 404.
        Assert.True(_kit.LogSink.Contains("GetAsync : Retry..?", LogLevel.Info));
    }

    [Fact]
    public void PatchStringAsync_sends_nothing_and_gives_the_empty_text()
    {
        var text = _kit.Host.Await(() => KWebClient.PatchStringAsync(_peer.Url("m"), KWebClient.MakeJsonContent(new Dictionary<string, string> { ["a"] = "1" })));
        Assert.Equal("", text);
        // The empty text alone could also mean a failed request; the peer's empty list shows that
        // nothing was sent.
        Assert.Empty(_peer.Requests);
    }

    [Fact]
    public void An_upload_of_2_5_MiB_goes_in_chunks_of_1_MiB_1_MiB_and_half_a_MiB()
    {
        // 5 × 524,288 = 2,621,440 bytes, chosen so that the last chunk is a partial one.
        var data = new byte[5 * 512 * 1024];
        // The fixed seed repeats the same bytes on each run, and varied content makes a swapped or
        // repeated chunk visible in the comparison.
        new Random(7).NextBytes(data);
        var reports = new List<long>();
        // The callback may come from a thread other than the test's, hence the lock around the
        // list.
        bool ok = _kit.Host.Await(() => KWebClient.BinaryUpload(_peer.Url("upload"), "application/octet-stream", data, (sent, _) => { lock (reports) reports.Add(sent); }));

        Assert.True(ok);
        // Reports are running totals, not chunk sizes: the last step adds 524,288 bytes.
        Assert.Equal([1048576L, 2097152L, 2621440L], reports);
        // The chunks are writes within one request, so the peer sees a single upload with the
        // whole body.
        var received = Assert.Single(_peer.Requests);
        Assert.Equal(data, received.Body);
        // The name is sent with an underscore, so it is a header of its own and has to be looked
        // up in that spelling.
        Assert.Equal("application/octet-stream", received.Headers["Content_Type"]);
        Assert.True(_kit.LogSink.Contains("BinaryUpload Complate"));
    }

    [Fact]
    public void BinaryUpload_with_two_retries_that_always_fails_makes_three_attempts()
    {
        _peer.Handler = (_, ctx) => { ctx.Response.StatusCode = 500; return Task.CompletedTask; };
        bool ok = _kit.Host.Await(() => KWebClient.BinaryUpload(_peer.Url("upload"), "application/octet-stream", new byte[10], 2, null));

        Assert.False(ok);
        // The count of 2 is for retries on top of the first attempt: 1 + 2 = 3 requests, each with
        // its own failure line.
        Assert.Equal(3, _peer.Requests.Count);
        Assert.Equal(3, _kit.LogSink.Count("BinaryUpload Fail : "));
    }

    [Fact]
    public void Web_messages_send_only_the_methods_their_form_supports()
    {
        KWebBase.BaseUrl = _peer.Origin + "/api";
        _peer.Handler = (_, ctx) => ctx.Response.WriteAsync("[\"\",{\"Name\":\"바다\"}]");

        Assert.Equal(KWebRequest.WrongUse, _kit.Host.Await(() => KWebRequest.SendWebMessage(eWebRequestMethod.Post, "m", "id", "7")));
        // The cast fixes the argument's type as object, which decides the overload; a Get cannot
        // carry such content, just as the Post above cannot carry name and value pairs.
        Assert.Equal(KWebRequest.WrongUse, _kit.Host.Await(() => KWebRequest.SendWebMessage(eWebRequestMethod.Get, "m", (object)new Dictionary<string, string>())));
        // Wrong use is caught before anything is sent, so the peer has seen neither call.
        Assert.Empty(_peer.Requests);

        var (status, pupil) = _kit.Host.Await(() => KWebRequest.SendWebMessage<Pupil>(eWebRequestMethod.Get, "m", "id", "7"));
        Assert.Equal(KApiReturnStatus.OK, status);
        Assert.Equal("바다", pupil?.Name);
        // The pair id and 7 travels as the query, and Single confirms that the two refused calls
        // added no request.
        Assert.Equal("/api/m?id=7", Assert.Single(_peer.Requests).PathAndQuery);
    }

    [Fact]
    public void The_engine_form_of_a_post_message_without_parameters_posts_an_empty_body()
    {
        KWebBase.BaseUrl = _peer.Origin + "/api";
        _peer.Handler = (_, ctx) => ctx.Response.WriteAsync("[\"Exists\"]");
        // The reply has a status and no data, which is enough for the form that returns the status
        // alone.
        var status = _kit.Host.Await(() => KEngineWebRequest.SendWebMessage(eWebRequestMethod.Post, "m"));

        Assert.Equal(KApiReturnStatus.Exists, status);
        var sent = Assert.Single(_peer.Requests);
        Assert.Equal("POST", sent.Method);
        Assert.Empty(sent.Body);
    }

    // Each way KWebClient sends, its outcome as one text: the reply, or what became of the call.
    private static async Task<string> CallAsync(string how, string url)
    {
        switch (how)
        {
            case "get": return await KWebClient.GetStringAsync(url);
            case "post": return await KWebClient.PostStringAsync(url, KWebClient.MakeJsonContent(new Dictionary<string, string> { ["loginPw"] = "secret" }));
            case "upload": return await KWebClient.BinaryUpload(url, "application/octet-stream", [1, 2, 3], null) ? "uploaded" : "failed";
            case "longpoll":
                // Long polling lets the exception through where the other calls return a value, so
                // its status becomes the text: a 307 gives "threw 307".
                try { return await KWebClient.LongPollingAsync(url); }
                catch (HttpRequestException ex) { return "threw " + (int?)ex.StatusCode; }
            // A misspelled case fails loudly instead of passing as some outcome.
            default: throw new ArgumentException(how);
        }
    }

    /// <summary>A proxy as http_proxy without no_proxy gives it: every host goes through it.</summary>
    private sealed class EveryHostProxy(Uri address) : IWebProxy
    {
        public ICredentials? Credentials { get; set; }
        public Uri GetProxy(Uri destination) => address;
        /// <summary>
        /// Never bypasses, not even for loopback, so a direct request must come from the client's
        /// own decision.
        /// </summary>
        public bool IsBypassed(Uri host) => false;
    }

    [Theory]
    [InlineData("get", "direct")]
    [InlineData("post", "direct")]
    [InlineData("upload", "uploaded")]
    [InlineData("longpoll", "direct")]
    public async Task A_loopback_request_goes_direct_to_its_peer_while_the_system_proxy_would_take_every_host(string how, string expected)
    {
        await using var proxy = await LoopbackPeer.StartAsync((_, ctx) => ctx.Response.WriteAsync("proxied"));
        _peer.Handler = (_, ctx) => ctx.Response.WriteAsync("direct");
        // SystemProxy is static. Without the restore in finally, later tests would send their
        // requests to a peer that has already been disposed.
        var system = KWebClient.SystemProxy;
        KWebClient.SystemProxy = new EveryHostProxy(proxy.BaseAddress);
        try
        {
            var outcome = _kit.Host.Await(() => CallAsync(how, _peer.Url("api/game/login")));

            Assert.Equal(expected, outcome);
            Assert.Single(_peer.Requests);
            // The peer's one request and the proxy's none together show the route; for an upload
            // the outcome text alone does not tell who answered.
            Assert.Empty(proxy.Requests);
        }
        finally
        {
            KWebClient.SystemProxy = system;
        }
    }

    [Fact]
    public async Task A_request_to_another_host_still_goes_through_the_system_proxy()
    {
        await using var proxy = await LoopbackPeer.StartAsync((_, ctx) => ctx.Response.WriteAsync("proxied"));
        var system = KWebClient.SystemProxy;
        KWebClient.SystemProxy = new EveryHostProxy(proxy.BaseAddress);
        try
        {
            // The .invalid domain is reserved and does not resolve, so a reply to this address can
            // come through the proxy alone.
            var text = _kit.Host.Await(() => KWebClient.GetStringAsync("http://portal.example.invalid/api/x"));

            Assert.Equal("proxied", text);
            Assert.Equal("/api/x", Assert.Single(proxy.Requests).PathAndQuery);
        }
        finally
        {
            KWebClient.SystemProxy = system;
        }
    }

    [Theory]
    [InlineData("get", "", "GetAsync : Retry..?")]
    [InlineData("post", "", "PostAsync : Retry..?")]
    [InlineData("upload", "failed", "BinaryUpload Fail : ")]
    [InlineData("longpoll", "threw 307", null)]
    public async Task A_redirect_to_another_peer_is_not_followed_and_fails_the_call(string how, string expected, string? logged)
    {
        await using var thief = await LoopbackPeer.StartAsync((_, ctx) => ctx.Response.WriteAsync("stolen"));
        _peer.Handler = (_, ctx) =>
        {
            ctx.Response.StatusCode = 307;
            // The target is a live peer with a successful answer, so a followed redirect would
            // show up as "stolen" or as a request in its list.
            ctx.Response.Headers.Location = thief.Url("steal");
            return Task.CompletedTask;
        };

        var outcome = _kit.Host.Await(() => CallAsync(how, _peer.Url("api/game/login")));

        Assert.Equal(expected, outcome);
        // One request also shows that the failed call was not repeated against the first peer.
        Assert.Single(_peer.Requests);
        Assert.Empty(thief.Requests);
        // Long polling has null here because its failure reaches the caller as an exception, so no
        // log line is expected of it.
        if (logged is not null) Assert.True(_kit.LogSink.Contains(logged), $"no '{logged}' line");
    }

    [Fact]
    public async Task The_listener_answers_200_OK_and_a_second_one_on_its_port_fails_with_three_lines()
    {
        int port = FreePort();
        var first = new KWebListener();
        var second = new KWebListener();
        try
        {
            Assert.True(first.StartHttpListener(port));
            using var http = new HttpClient();
            using var reply = await http.GetAsync($"http://127.0.0.1:{port}/anything");
            Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
            Assert.Equal("OK", await reply.Content.ReadAsStringAsync());

            // The first listener still holds the port, so the second must report failure through
            // its return value and not by throwing.
            Assert.False(second.StartHttpListener(port));
            var lines = _kit.LogSink.Entries.Select(e => e.Message).ToList();
            // IndexOf gives -1 when the line is missing, which is checked before the lines after
            // it are indexed.
            int at = lines.IndexOf("Server Start Fail.");
            Assert.True(at >= 0);
            Assert.Equal("Please check administrator rights or port numbers.", lines[at + 1]);
            // The third line need only exist; its text is left open.
            Assert.True(lines.Count > at + 2);
        }
        finally
        {
            // Both are stopped, so stopping a listener whose start failed must also work.
            first.StopHttpListener();
            second.StopHttpListener();
        }
    }

    private static int FreePort()
    {
        // Port 0 has the system choose a free port. It is released before returning so that the
        // listener under test can bind it, which relies on no other process taking it in between.
        var l = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }
}
