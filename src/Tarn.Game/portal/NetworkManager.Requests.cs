using System.Text.Json;
using Tarn.Engine.Logging;
using Tarn.Engine.Net;

namespace Tarn;

// Form posts to the portal and the retry routine.
public partial class NetworkManager
{
    /// <summary>The first attempt and this many retries at most.</summary>
    public const int MaxRetries = 60;

    /// <summary>A longer portal reply fails the attempt; the largest real reply (a star document) is far smaller.</summary>
    public const int MaxReplyBytes = 1024 * 1024;

    /// <summary>Header that carries the session id to endpoints whose form has no field for it.</summary>
    public const string SessionHeader = "X-Portal-Session";

    // field values never written to a log line: the password and the session id
    private static readonly string[] s_hiddenFields = ["loginPw", "uuid"];

    /// <summary>How one call is sent: its retry budget and the session id it carries in a header.</summary>
    private readonly record struct Sending(int MaxRetries, string? SessionId)
    {
        public static readonly Sending Default = new(NetworkManager.MaxRetries, null);
    }

    /// <summary>
    /// Sends one request; <paramref name="action"/> gets the reply text on success and
    /// <paramref name="errorAction"/> the failed reply's "status" once the retries are used up.
    /// Ends when the first attempt has been handled; retries run as routines of their own.
    /// </summary>
    public static IEnumerator GameConnect(string path, WebForm? data, Action<string>? action, Action<string>? errorAction) =>
        GameConnect(path, data, action, errorAction, Sending.Default);

    private static IEnumerator GameConnect(string path, WebForm? data, Action<string>? action, Action<string>? errorAction, Sending sending)
    {
        data ??= new WebForm();
        if (!CanSend(path))
        {
            // nothing to retry against: the request is dropped at once
            if (errorAction is not null) RunAction(path, errorAction, "0");
            yield break;
        }
        using var request = MakeRequest(gameUrl + path, path, data, sending);
        yield return request.Send();
        if (Failed(request))
        {
            LogFailure(path, request, 1);
            if (sending.MaxRetries > 0) StartGameConnect(path, data, action, errorAction, 1, sending);
            else GiveUp(path, request, 1, errorAction);
            yield break;
        }
        RunAction(path, action, request.Text);
    }

    /// <summary>The retry routine: one more attempt after a growing pause, then another while the budget lasts.</summary>
    private static IEnumerator GameConnect(string path, WebForm data, Action<string>? action, Action<string>? errorAction, int errorCount, Sending sending)
    {
        float delay = RetryDelay(errorCount);
        if (delay > 0f) yield return new WaitSeconds(delay);
        if (!CanSend(path)) yield break;
        using var request = MakeRequest(gameUrl + path, path, data, sending, retry: true);
        yield return request.Send();
        if (!Failed(request))
        {
            RunAction(path, action, request.Text);
            yield break;
        }
        errorCount++;
        if (errorCount <= sending.MaxRetries)
        {
            StartGameConnect(path, data, action, errorAction, errorCount, sending);
            yield break;
        }
        GiveUp(path, request, errorCount, errorAction);
    }

    private static void GiveUp(string path, WebRequest request, int attempts, Action<string>? errorAction)
    {
        Log.Warning(Redact($"[Portal] {path} dropped after {attempts} failed attempts: {request.Error ?? "the reply is not JSON"}"));
        if (errorAction is not null) RunAction(path, errorAction, StatusOf(request));
    }

    /// <summary>The pause before retry n (1-based): the set delay, doubled per retry up to the set maximum.</summary>
    public static float RetryDelay(int retry)
    {
        float first = Math.Max(s_settings.RetryDelaySeconds, 0f);
        if (first == 0f) return 0f;
        float max = Math.Max(s_settings.RetryMaxDelaySeconds, first);
        return (float)Math.Min(first * Math.Pow(2, Math.Clamp(retry - 1, 0, 30)), max);
    }

    private static void StartGameConnect(string path, WebForm data, Action<string>? action, Action<string>? errorAction, int errorCount, Sending sending) =>
        Instance.StartRoutine(GameConnect(path, data, action, errorAction, errorCount, sending));

    /// <summary>As <see cref="GameConnect(string, WebForm?, Action{string}?, Action{string}?)"/>, the first attempt to the plain-HTTP test server.</summary>
    public static IEnumerator TempGameConnect(string path, WebForm? data, Action<string>? action, Action<string>? errorAction)
    {
        data ??= new WebForm();
        var origin = PortalSettings.CheckOrigin($"http://{s_settings.TestServerHost}:8051", out var reason);
        if (origin is null)
        {
            Log.Error($"[Portal] The test server was refused: {reason}.");
            StartGameConnect(path, data, action, errorAction, 1, Sending.Default);
            yield break;
        }
        using var request = MakeRequest(origin + "/api/" + path, path, data, Sending.Default);
        yield return request.Send();
        if (Failed(request))
        {
            StartGameConnect(path, data, action, errorAction, 1, Sending.Default);
            yield break;
        }
        RunAction(path, action, request.Text);
    }

    /// <summary>One post; on success the finished request goes to <paramref name="action"/> and is released afterwards. Failures are dropped.</summary>
    public static IEnumerator DownLoadConnect(string path, WebForm? data, Action<WebRequest>? action, Action<string>? errorAction)
    {
        data ??= new WebForm();
        if (!CanSend(path)) yield break;
        using var request = MakeRequest(gameUrl + path, path, data, Sending.Default);
        yield return request.Send();
        if (Failed(request)) yield break;
        try { action?.Invoke(request); }
        catch (Exception ex) { Log.Error(Redact($"[Portal] Handling the reply of {path} failed: {ex.Message}")); }
    }

    private static bool CanSend(string path)
    {
        if (gameUrl.Length > 0) return true;
        Log.Warning($"[Portal] No portal address is set; {path} was not sent.");
        return false;
    }

    private static WebRequest MakeRequest(string url, string path, WebForm data, Sending sending, bool retry = false)
    {
        if (!retry) Log.Info(Redact($"[Portal] POST {path} ({data.Describe(s_hiddenFields)})"));
        var request = WebRequest.Post(url, data);
        request.TimeoutSeconds = Math.Max(s_settings.RequestTimeoutSeconds, 0);
        request.MaxResponseBytes = MaxReplyBytes;
        if (!string.IsNullOrEmpty(sending.SessionId)) request.SetRequestHeader(SessionHeader, sending.SessionId);
        return request;
    }

    /// <summary>
    /// No reply, an error status, or a reply that is not a JSON object: the portal always answers
    /// JSON, so anything else (a proxy's page, a cut-off body) is as good as no answer and is retried.
    /// </summary>
    private static bool Failed(WebRequest request)
    {
        if (request.Result != WebRequestResult.Success) return true;
        try
        {
            PortalReply.ParseObject(request.Text);
            return false;
        }
        catch (JsonException)
        {
            return true;
        }
    }

    private static void LogFailure(string path, WebRequest request, int attempt) =>
        Log.Warning(Redact($"[Portal] {path} failed (attempt {attempt}): {request.Error ?? "the reply is not JSON"}; retrying"));

    // a failure while a reply is handled stops that handler only and is logged
    private static void RunAction(string path, Action<string>? action, string text)
    {
        if (action is null) return;
        try { action(text); }
        catch (Exception ex) { Log.Error(Redact($"[Portal] Handling the reply of {path} failed: {ex.GetType().Name}: {ex.Message}")); }
    }

    /// <summary>The failed reply's "status" as text; its HTTP status when the body is not the portal's error body.</summary>
    private static string StatusOf(WebRequest request)
    {
        try
        {
            var o = PortalReply.ParseObject(request.Text);
            return PortalReply.Text(o["status"]) ?? PortalReply.Invariant((int)request.ResponseCode);
        }
        catch (JsonException)
        {
            return PortalReply.Invariant((int)request.ResponseCode);
        }
    }
}
