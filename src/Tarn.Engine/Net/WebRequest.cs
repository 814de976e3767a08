using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Tarn.Engine.Core;
using Tarn.Engine.Timing;

namespace Tarn.Engine.Net;

/// <summary>
/// One HTTP exchange over the engine's shared client, with the platform's standard server
/// certificate validation. Sending never blocks: the exchange runs off the main thread and its
/// outcome is posted to the main-thread context of the world that sent it, so the request is
/// done in a later frame (or, with no world, as soon as the reply is read).
/// </summary>
public sealed class WebRequest : IDisposable
{
    public const int DefaultMaxResponseBytes = 16 * 1024 * 1024;

    private static readonly Lazy<HttpClient> s_client = new(CreateClient, LazyThreadSafetyMode.ExecutionAndPublication);

    private readonly HttpMethod _method;
    private readonly Func<HttpContent?> _makeContent;
    private readonly List<KeyValuePair<string, string>> _headers = new();
    private readonly Lock _gate = new();
    private CancellationTokenSource? _cancel;
    private bool _aborted;
    private bool _disposed;
    private byte[] _data = [];
    private string? _text;
    private Encoding _encoding = Encoding.UTF8;

    private WebRequest(HttpMethod method, string url, Func<HttpContent?> makeContent)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException($"'{url}' is not an absolute http or https address.", nameof(url));
        _method = method;
        _makeContent = makeContent;
        Url = url;
    }

    /// <summary>The one client every engine request goes through.</summary>
    public static HttpClient SharedClient => s_client.Value;

    public static WebRequest Get(string url) => new(HttpMethod.Get, url, static () => null);

    /// <summary>A form post: the fields url-encoded in their order.</summary>
    public static WebRequest Post(string url, WebForm form)
    {
        ArgumentNullException.ThrowIfNull(form);
        var body = form.Encode();
        return new(HttpMethod.Post, url, () => TextContent(body, "application/x-www-form-urlencoded"));
    }

    /// <summary>A post of the text as it is.</summary>
    public static WebRequest Post(string url, string body, string contentType = "application/x-www-form-urlencoded")
    {
        body ??= "";
        return new(HttpMethod.Post, url, () => TextContent(body, contentType));
    }

    /// <summary>A multipart/form-data post; <paramref name="boundary"/> as ASCII bytes, or a generated one.</summary>
    public static WebRequest Post(string url, IReadOnlyList<MultipartSection> sections, byte[]? boundary = null)
    {
        ArgumentNullException.ThrowIfNull(sections);
        var parts = sections.ToArray();
        var mark = boundary is { Length: > 0 } ? Encoding.ASCII.GetString(boundary) : null;
        return new(HttpMethod.Post, url, () =>
        {
            var content = mark is null ? new MultipartFormDataContent() : new MultipartFormDataContent(mark);
            foreach (var s in parts)
            {
                var part = new ByteArrayContent(s.Data);
                if (s.ContentType is not null) part.Headers.ContentType = MediaTypeHeaderValue.Parse(s.ContentType);
                if (s.FileName is null) content.Add(part, s.Name);
                else content.Add(part, s.Name, s.FileName);
            }
            return content;
        });
    }

    public static WebRequest Put(string url, string body) => new(HttpMethod.Put, url, () => TextContent(body ?? "", "text/plain"));

    public static WebRequest Put(string url, byte[] body)
    {
        var bytes = body ?? [];
        return new(HttpMethod.Put, url, () =>
        {
            var c = new ByteArrayContent(bytes);
            c.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
            return c;
        });
    }

    public string Url { get; }

    public string Method => _method.Method;

    /// <summary>Whole seconds before the request gives up; 0 for no limit.</summary>
    public int TimeoutSeconds { get; set; }

    /// <summary>A longer reply body fails the request with a data processing error.</summary>
    public int MaxResponseBytes { get; set; } = DefaultMaxResponseBytes;

    public bool IsSent { get; private set; }

    /// <summary>True from the frame in which the outcome reached the main thread.</summary>
    public bool IsDone { get; private set; }

    public WebRequestResult Result { get; private set; } = WebRequestResult.InProgress;

    /// <summary>The HTTP status, 0 when no reply arrived.</summary>
    public long ResponseCode { get; private set; }

    /// <summary>What went wrong, or null on success.</summary>
    public string? Error { get; private set; }

    /// <summary>The reply body as it came (also for an HTTP error status).</summary>
    public byte[] Data => _data;

    /// <summary>The reply body as text, in the reply's charset or UTF-8.</summary>
    public string Text => _text ??= _encoding.GetString(_data);

    public IReadOnlyDictionary<string, string> ResponseHeaders { get; private set; } = new Dictionary<string, string>();

    public bool IsDisposed => _disposed;

    /// <summary>Adds a header to send; a Content-Type here replaces the body's own.</summary>
    public void SetRequestHeader(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (IsSent) throw new InvalidOperationException("Headers are set before the request is sent.");
        _headers.RemoveAll(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase));
        _headers.Add(new(name, value ?? ""));
    }

    /// <summary>Starts the exchange; a request is sent once.</summary>
    public WebRequestOperation Send()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (IsSent) throw new InvalidOperationException("A request is sent only once.");
        IsSent = true;
        var done = new TaskCompletionSource<WebRequest>();
        var main = SynchronizationContext.Current as MainThreadContext ?? World.Current?.MainContext;
        var cancel = TimeoutSeconds > 0 ? new CancellationTokenSource(TimeSpan.FromSeconds(TimeoutSeconds)) : new CancellationTokenSource();
        lock (_gate) _cancel = cancel;
        var message = BuildMessage();
        int limit = Math.Max(MaxResponseBytes, 0);

        _ = Task.Run(async () =>
        {
            var outcome = await ExchangeAsync(message, limit, cancel.Token).ConfigureAwait(false);
            if (main is null) Apply(outcome, done);
            else main.Post(static s => { var (r, o, d) = ((WebRequest, Outcome, TaskCompletionSource<WebRequest>))s!; r.Apply(o, d); }, (this, outcome, done));
        });
        return new WebRequestOperation(this, done.Task);
    }

    /// <summary>Stops a request in flight; it completes with a connection error.</summary>
    public void Abort()
    {
        lock (_gate)
        {
            if (_cancel is null || IsDone) return;
            _aborted = true;
            try { _cancel.Cancel(); } catch (ObjectDisposedException) { }
        }
    }

    /// <summary>Releases the request; one in flight is aborted.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (IsSent && !IsDone) Abort();
    }

    private HttpRequestMessage BuildMessage()
    {
        var message = new HttpRequestMessage(_method, Url) { Content = _makeContent() };
        foreach (var (name, value) in _headers)
        {
            if (string.Equals(name, "Content-Type", StringComparison.OrdinalIgnoreCase))
            {
                message.Content ??= new ByteArrayContent([]);
                message.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(value);
            }
            else if (!message.Headers.TryAddWithoutValidation(name, value))
            {
                message.Content ??= new ByteArrayContent([]);
                message.Content.Headers.TryAddWithoutValidation(name, value);
            }
        }
        return message;
    }

    private readonly record struct Outcome(WebRequestResult Result, long Code, string? Error, byte[] Data, Encoding Encoding, Dictionary<string, string> Headers);

    private async Task<Outcome> ExchangeAsync(HttpRequestMessage message, int limit, CancellationToken token)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        long code = 0;
        try
        {
            using (message)
            using (var response = await SharedClient.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false))
            {
                code = (long)response.StatusCode;
                foreach (var h in response.Headers) headers[h.Key] = string.Join(", ", h.Value);
                foreach (var h in response.Content.Headers) headers[h.Key] = string.Join(", ", h.Value);
                var encoding = CharsetOf(response.Content.Headers.ContentType);
                var (data, tooLong) = await ReadBodyAsync(response.Content, limit, token).ConfigureAwait(false);
                if (tooLong)
                    return new(WebRequestResult.DataProcessingError, code, $"The reply is longer than {limit} bytes.", [], encoding, headers);
                if (code is >= 300 and < 400)
                    return new(WebRequestResult.ProtocolError, code, $"HTTP {code}: redirects are not followed", [], encoding, headers);
                if (code >= 400)
                    return new(WebRequestResult.ProtocolError, code, $"HTTP/{response.Version} {code} {response.ReasonPhrase}".TrimEnd(), data, encoding, headers);
                return new(WebRequestResult.Success, code, null, data, encoding, headers);
            }
        }
        catch (OperationCanceledException)
        {
            return new(WebRequestResult.ConnectionError, code, _aborted ? "Request aborted" : "Request timeout", [], Encoding.UTF8, headers);
        }
        catch (Exception ex) when (ex is HttpRequestException or IOException)
        {
            return new(WebRequestResult.ConnectionError, code, ex.Message, [], Encoding.UTF8, headers);
        }
        catch (Exception ex)
        {
            return new(WebRequestResult.ConnectionError, code, $"{ex.GetType().Name}: {ex.Message}", [], Encoding.UTF8, headers);
        }
    }

    private static async Task<(byte[] Data, bool TooLong)> ReadBodyAsync(HttpContent content, int limit, CancellationToken token)
    {
        if (content.Headers.ContentLength is long length && length > limit) return ([], true);
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int n;
        while ((n = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + n > limit) return ([], true);
            buffer.Write(chunk, 0, n);
        }
        return (buffer.ToArray(), false);
    }

    private void Apply(Outcome o, TaskCompletionSource<WebRequest> done)
    {
        Result = o.Result;
        ResponseCode = o.Code;
        Error = o.Error;
        _data = o.Data;
        _encoding = o.Encoding;
        _text = null;
        ResponseHeaders = o.Headers;
        lock (_gate)
        {
            IsDone = true;
            _cancel?.Dispose();
            _cancel = null;
        }
        done.TrySetResult(this);
    }

    private static Encoding CharsetOf(MediaTypeHeaderValue? type)
    {
        var charset = type?.CharSet?.Trim('"');
        if (string.IsNullOrEmpty(charset)) return Encoding.UTF8;
        try { return Encoding.GetEncoding(charset); }
        catch (ArgumentException) { return Encoding.UTF8; }
    }

    /// <summary>
    /// The shared client's handler: the system proxy for remote hosts but never for loopback (a
    /// proxy would see the loopback traffic in clear, and most cannot reach it anyway), and no
    /// redirects, so a reply cannot send a request on to another host.
    /// </summary>
    public static SocketsHttpHandler CreateHandler(IWebProxy? systemProxy)
    {
        // no custom certificate callback: the platform's standard validation applies
        return new SocketsHttpHandler
        {
            PooledConnectionLifetime = TimeSpan.FromMinutes(10),
            AllowAutoRedirect = false,
            UseProxy = systemProxy is not null,
            Proxy = systemProxy is null ? null : new LoopbackBypassProxy(systemProxy),
        };
    }

    private static StringContent TextContent(string body, string contentType)
    {
        var c = new StringContent(body, Encoding.UTF8);
        c.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType);
        if (c.Headers.ContentType.CharSet is null && contentType.StartsWith("text/", StringComparison.OrdinalIgnoreCase))
            c.Headers.ContentType.CharSet = "utf-8";
        return c;
    }

    private static HttpClient CreateClient()
    {
        var client = new HttpClient(CreateHandler(HttpClient.DefaultProxy)) { Timeout = Timeout.InfiniteTimeSpan };
        client.DefaultRequestHeaders.UserAgent.ParseAdd("Tarn/1.0");
        return client;
    }
}
