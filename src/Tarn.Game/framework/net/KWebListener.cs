/*
 * Runs a small HTTP server whose reply to each request is a status code, with the code's name as
 * the body. StartHttpListener binds the port and starts AcceptLoop, which hands each request to an
 * Answer task of its own. Answer calls ReadDataPost or ReadDataGet, the two methods a subclass
 * overrides to do real work. StopHttpListener closes the listener, and that also ends the loop.
 */
using System.Net;
using System.Text;

namespace Tarn;

/// <summary>
/// A minimal embedded HTTP server on a port for every host name. Requests are handled on
/// background workers, several at once: handlers must not touch scene objects and hand work
/// for the main thread to <see cref="KScheduler.RunOnMainScheduler"/>.
/// </summary>
public class KWebListener
{
    protected HttpListener? _http_listener;

    [AttributeUsage(AttributeTargets.All, AllowMultiple = true)]
    public sealed class Document : Attribute
    {
        public Document(string name) => Name = name;

        public string Name { get; }
    }

    public bool StartHttpListener(int port)
    {
        var listener = new HttpListener();
        try
        {
            listener.Prefixes.Add(string.Format(System.Globalization.CultureInfo.InvariantCulture, "http://*:{0}/", port));
            listener.Start();
        }
        catch (Exception ex) when (ex is HttpListenerException or ArgumentException or PlatformNotSupportedException or InvalidOperationException)
        {
            KLogger.Write("Server Start Fail.");
            KLogger.Write("Please check administrator rights or port numbers.");
            KLogger.Write(ex.ToString());
            listener.Close();
            return false;
        }
        // Stored only after Start succeeded, so a port that could not be bound leaves the field as
        // it was.
        _http_listener = listener;
        Task.Run(() => AcceptLoop(listener)).Forget("The HTTP listener");
        return true;
    }

    /// <summary>Stops listening and releases the port.</summary>
    public void StopHttpListener()
    {
        // The exchange gives the listener to one caller only; a second stop, or a stop before any
        // start, gets null and does nothing.
        var listener = Interlocked.Exchange(ref _http_listener, null);
        listener?.Close();
    }

    /// <summary>Every request that is not POST.</summary>
    public virtual HttpStatusCode ReadDataGet(HttpListenerContext ctx) => HttpStatusCode.OK;

    /// <summary>
    /// Unlike the GET handler this one returns a task, so an override can await the request body
    /// without holding a worker.
    /// </summary>
    public virtual Task<HttpStatusCode> ReadDataPost(HttpListenerContext ctx) => Task.Run(() => HttpStatusCode.OK);

    private async Task AcceptLoop(HttpListener listener)
    {
        while (listener.IsListening)
        {
            HttpListenerContext ctx;
            try { ctx = await listener.GetContextAsync().ConfigureAwait(false); }
            catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                // Closing the listener makes the pending wait throw, so this is the normal way out
                // of the loop.
                return;
            }
            // Not awaited, so a slow handler does not delay accepting the next request.
            Task.Run(() => Answer(ctx)).Forget("An HTTP listener request");
        }
    }

    private async Task Answer(HttpListenerContext ctx)
    {
        try
        {
            var status = ctx.Request.HttpMethod == "POST" ? await ReadDataPost(ctx).ConfigureAwait(false) : ReadDataGet(ctx);
            // The body is the enum's name: HttpStatusCode.OK goes out as status 200, text "OK",
            // length 2.
            var body = Encoding.UTF8.GetBytes(status.ToString());
            ctx.Response.StatusCode = (int)status;
            ctx.Response.ContentEncoding = Encoding.UTF8;
            ctx.Response.ContentLength64 = body.Length;
            await ctx.Response.OutputStream.WriteAsync(body).ConfigureAwait(false);
            ctx.Response.OutputStream.Close();
        }
        finally
        {
            ctx.Response.Close();
        }
    }
}
