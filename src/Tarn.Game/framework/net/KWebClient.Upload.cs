using System.Net;

namespace Tarn;

// Chunked binary upload on a client of its own.
public static partial class KWebClient
{
    /// <summary>
    /// Posts <paramref name="data"/> in chunks of at most 1 MiB, each written before the next.
    /// Progress reports go to every listener registered so far, as (bytes sent, total).
    /// </summary>
    public static async Task<bool> BinaryUpload(string url, string content_type, byte[] data, Action<long, long>? fun_progress)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (_web_client is null) _web_client = new HttpClient(CreateHandler()) { Timeout = Timeout.InfiniteTimeSpan };
        if (fun_progress is not null) s_uploadProgress += fun_progress;

        KLogger.Write("BinaryUpload Try");
        _web_client.DefaultRequestHeaders.Remove(CONTENT_TYPE);
        _web_client.DefaultRequestHeaders.TryAddWithoutValidation(CONTENT_TYPE, content_type);
        try
        {
            using var body = new ChunkedContent(data, UploadChunkSize, (sent, total) => s_uploadProgress?.Invoke(sent, total));
            body.Headers.ContentType = ParseMediaType(content_type);
            using var response = await _web_client.PostAsync(url, body).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                throw new HttpRequestException($"Response status code does not indicate success: {(int)response.StatusCode} ({response.ReasonPhrase}).", null, response.StatusCode);
            KLogger.Write("BinaryUpload Complate");
            return true;
        }
        catch (Exception ex) when (ex is HttpRequestException or WebException or IOException or TaskCanceledException)
        {
            KLogger.Write("BinaryUpload Fail : " + ex.Message);
            return false;
        }
    }

    /// <summary>Runs the upload, and again while it fails, at most <paramref name="retry_count"/> more times.</summary>
    public static async Task<bool> BinaryUpload(string url, string content_type, byte[] data, int retry_count, Action<long, long>? fun_progress)
    {
        bool ok = await BinaryUpload(url, content_type, data, fun_progress).ConfigureAwait(false);
        for (int i = 0; !ok && i < retry_count; i++)
            ok = await BinaryUpload(url, content_type, data, fun_progress).ConfigureAwait(false);
        return ok;
    }

    /// <summary>A body written to the request stream chunk by chunk, with a report after each.</summary>
    private sealed class ChunkedContent(byte[] data, int chunkSize, Action<long, long> progress) : HttpContent
    {
        protected override async Task SerializeToStreamAsync(Stream stream, TransportContext? context)
        {
            long sent = 0;
            while (sent < data.Length)
            {
                int n = (int)Math.Min(chunkSize, data.Length - sent);
                await stream.WriteAsync(data.AsMemory((int)sent, n)).ConfigureAwait(false);
                await stream.FlushAsync().ConfigureAwait(false);
                sent += n;
                progress(sent, data.Length);
            }
        }

        protected override bool TryComputeLength(out long length)
        {
            length = data.Length;
            return true;
        }
    }
}
