using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace Tarn;

/// <summary>
/// The framework's HTTP facade over one shared client. The verb operations resume wherever the
/// client completes; the text, stream and byte variants hand their result over on the main thread.
/// </summary>
public static partial class KWebClient
{
    /// <summary>A header name with an underscore, sent on every request besides the body's real media type.</summary>
    public const string CONTENT_TYPE = "Content_Type";

    public const int UploadChunkSize = 1024 * 1024;

    // before the client: static fields start in the order written
    private static readonly RoutedProxy s_proxy = new();
    private static readonly HttpClient _http_client = CreateSharedClient();
    private static HttpClient? _web_client;
    private static event Action<long, long>? s_uploadProgress;

    /// <summary>
    /// The proxy other hosts go through, the system's unless replaced; looked up on every request,
    /// so a replacement applies to the clients already made.
    /// </summary>
    internal static IWebProxy? SystemProxy
    {
        get => s_proxy.Inner;
        set => s_proxy.Inner = value;
    }

    private static HttpClient CreateSharedClient()
    {
        var client = new HttpClient(CreateHandler());
        client.DefaultRequestHeaders.TryAddWithoutValidation(CONTENT_TYPE, "application/json");
        return client;
    }

    // The engine's handler: loopback never through a proxy, no redirects followed (a 3xx fails
    // like any other status that is not a success), pooled connections recycled every 10 minutes.
    private static SocketsHttpHandler CreateHandler() => Tarn.Engine.Net.WebRequest.CreateHandler(s_proxy);

    private sealed class RoutedProxy : IWebProxy
    {
        private volatile IWebProxy? _inner = HttpClient.DefaultProxy;

        public IWebProxy? Inner
        {
            get => _inner;
            set => _inner = value;
        }

        public ICredentials? Credentials
        {
            get => _inner?.Credentials;
            set { if (_inner is { } p) p.Credentials = value; }
        }

        public Uri? GetProxy(Uri destination) => _inner?.GetProxy(destination);

        public bool IsBypassed(Uri host) => _inner is null || _inner.IsBypassed(host);
    }

    // ---- verbs ----

    public static Task<HttpResponseMessage?> PostAsync(string url, HttpContent content) =>
        SendAsync("PostAsync", () => new HttpRequestMessage(HttpMethod.Post, url) { Content = content });

    public static Task<HttpResponseMessage?> GetAsync(string url) =>
        SendAsync("GetAsync", () => new HttpRequestMessage(HttpMethod.Get, url));

    public static Task<HttpResponseMessage?> PutAsync(string url, HttpContent content) =>
        SendAsync("PutAsync", () => new HttpRequestMessage(HttpMethod.Put, url) { Content = content });

    public static Task<HttpResponseMessage?> DeleteAsync(string url) =>
        SendAsync("DeleteAsync", () => new HttpRequestMessage(HttpMethod.Delete, url));

    /// <summary>Sends nothing: gives nothing one frame later.</summary>
    public static async Task<HttpResponseMessage?> PatchAsync(string url, HttpContent content)
    {
        await NextFrame();
        return null;
    }

    private static async Task<HttpResponseMessage?> SendAsync(string what, Func<HttpRequestMessage> make)
    {
        try
        {
            using var request = make();
            var response = await _http_client.SendAsync(request).ConfigureAwait(false);
            if (response.IsSuccessStatusCode) return response;
            response.Dispose();
        }
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException or InvalidOperationException or IOException)
        {
            KLogger.Write(ex.Message);
        }
        KLogger.Write(what + " : Retry..?");
        return null;
    }

    // ---- text, stream and bytes on the main thread ----

    public static Task<string> PostStringAsync(string url, HttpContent content) => ReadString(PostAsync(url, content));
    public static Task<string> GetStringAsync(string url) => ReadString(GetAsync(url));
    public static Task<string> PutStringAsync(string url, HttpContent content) => ReadString(PutAsync(url, content));
    public static Task<string> DeleteStringAsync(string url) => ReadString(DeleteAsync(url));
    public static Task<string> PatchStringAsync(string url, HttpContent content) => ReadString(PatchAsync(url, content));

    public static Task<Stream?> PostStreamAsync(string url, HttpContent content) => ReadStream(PostAsync(url, content));
    public static Task<Stream?> GetStreamAsync(string url) => ReadStream(GetAsync(url));
    public static Task<Stream?> PutStreamAsync(string url, HttpContent content) => ReadStream(PutAsync(url, content));
    public static Task<Stream?> DeleteStreamAsync(string url) => ReadStream(DeleteAsync(url));
    public static Task<Stream?> PatchStreamAsync(string url, HttpContent content) => ReadStream(PatchAsync(url, content));

    public static Task<byte[]?> PostByteArrayAsync(string url, HttpContent content) => ReadBytes(PostAsync(url, content));
    public static Task<byte[]?> GetByteArrayAsync(string url) => ReadBytes(GetAsync(url));
    public static Task<byte[]?> PutByteArrayAsync(string url, HttpContent content) => ReadBytes(PutAsync(url, content));
    public static Task<byte[]?> DeleteByteArrayAsync(string url) => ReadBytes(DeleteAsync(url));
    public static Task<byte[]?> PatchByteArrayAsync(string url, HttpContent content) => ReadBytes(PatchAsync(url, content));

    // Awaited without leaving the caller's context: the reply's continuation is posted to the main
    // thread once, when the response is complete, and the body (already buffered by the client) is
    // read there without another hop through the thread pool.
    private static async Task<string> ReadString(Task<HttpResponseMessage?> send)
    {
        using var response = await send;
        return response is null ? "" : await response.Content.ReadAsStringAsync();
    }

    private static async Task<Stream?> ReadStream(Task<HttpResponseMessage?> send)
    {
        using var response = await send;
        if (response is null) return null;
        // a copy, so the response can be released here
        var copy = new MemoryStream(await response.Content.ReadAsByteArrayAsync());
        return copy;
    }

    private static async Task<byte[]?> ReadBytes(Task<HttpResponseMessage?> send)
    {
        using var response = await send;
        return response is null ? null : await response.Content.ReadAsByteArrayAsync();
    }

    private static Task NextFrame()
    {
        var done = new TaskCompletionSource();
        var main = (SynchronizationContext?)World.Current?.MainContext;
        if (main is null) done.SetResult();
        else main.Post(static s => ((TaskCompletionSource)s!).SetResult(), done);
        return done.Task;
    }

    /// <summary>A GET on a client of its own with no time limit; failures, a redirect among them, reach the caller.</summary>
    public static async Task<string> LongPollingAsync(string url)
    {
        using var client = new HttpClient(CreateHandler(), disposeHandler: true) { Timeout = Timeout.InfiniteTimeSpan };
        using var response = await client.GetAsync(url, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
        int code = (int)response.StatusCode;
        if (code is >= 300 and < 400)
            throw new HttpRequestException($"HTTP {code}: redirects are not followed", null, response.StatusCode);
        return await response.Content.ReadAsStringAsync().ConfigureAwait(false);
    }

    // ---- default headers ----

    public static void SetDefaultHeader(string name, string value)
    {
        _http_client.DefaultRequestHeaders.Remove(name);
        _http_client.DefaultRequestHeaders.TryAddWithoutValidation(name, value);
    }

    public static void SetDefaultHeader(string name, IEnumerable<string> values)
    {
        _http_client.DefaultRequestHeaders.Remove(name);
        _http_client.DefaultRequestHeaders.TryAddWithoutValidation(name, values);
    }

    public static void AddDefaultHeader(string name, string value) => _http_client.DefaultRequestHeaders.TryAddWithoutValidation(name, value);

    public static void AddDefaultHeader(string name, IEnumerable<string> values) => _http_client.DefaultRequestHeaders.TryAddWithoutValidation(name, values);

    /// <summary>Removes every value of the header; <paramref name="value"/> is not used.</summary>
    public static void RemoveDefaultHeader(string name, string value) => _http_client.DefaultRequestHeaders.Remove(name);

    // ---- bodies ----

    public static HttpContent MakeJsonContent(Dictionary<string, string> data) => MakeJsonContent((object)data);

    public static HttpContent MakeJsonContent(object data) => new StringContent(KUtil.ToJson(data), Encoding.UTF8, "application/json");

    public static HttpContent? MakeStreamContent(Stream data) => null;

    public static HttpContent? MakeByteArrayContent(byte[] data) => null;

    public static HttpContent MakeMultiformContent(IEnumerable<HttpContent> contents)
    {
        var form = new MultipartFormDataContent();
        foreach (var c in contents) form.Add(c);
        return form;
    }

    internal static MediaTypeHeaderValue? ParseMediaType(string? type) =>
        MediaTypeHeaderValue.TryParse(type, out var parsed) ? parsed : null;
}
