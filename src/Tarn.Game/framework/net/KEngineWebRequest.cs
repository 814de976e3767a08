using Tarn.Engine.Net;

namespace Tarn;

/// <summary>The framework's web messages sent through the engine's request facility to <see cref="KWebBase.BaseUrl"/>.</summary>
public static class KEngineWebRequest
{
    /// <summary>Sends and waits; a connection failure is logged and gives nothing, an HTTP error status still gives the reply.</summary>
    public static async Task<WebRequest?> SendWebRequest(WebRequest req)
    {
        await req.Send();
        if (req.Result == WebRequestResult.ConnectionError)
        {
            KLogger.WriteError(req.Error ?? "The request could not connect.");
            return null;
        }
        return req;
    }

    /// <summary>Get, or Post with the first parameter as the body; the address carries the parameters as its query.</summary>
    public static async Task<string> SendWebMessageText(eWebRequestMethod method_type, string method_name, params string[] parameters)
    {
        var url = KWebBase.MakeUrl(KWebBase.BaseUrl, method_name, parameters);
        using var req = method_type switch
        {
            eWebRequestMethod.Get => WebRequest.Get(url),
            eWebRequestMethod.Post => WebRequest.Post(url, parameters.Length > 0 ? parameters[0] : ""),
            _ => null,
        };
        return req is null ? "" : await TextOf(req);
    }

    /// <summary>
    /// Get; Post of a text dictionary as a form or of multipart sections (with <paramref name="data2"/>
    /// as the boundary bytes); Put of a text or bytes. Other data fails the task.
    /// </summary>
    public static async Task<string> SendWebMessageText(eWebRequestMethod method_type, string method_name, object? data1, object? data2)
    {
        var url = KWebBase.MakeUrl(KWebBase.BaseUrl, method_name);
        using var req = method_type switch
        {
            eWebRequestMethod.Get => WebRequest.Get(url),
            eWebRequestMethod.Post => data1 switch
            {
                IDictionary<string, string> fields => WebRequest.Post(url, FormOf(fields)),
                IEnumerable<MultipartSection> sections => WebRequest.Post(url, sections.ToList(), data2 as byte[]),
                _ => throw new ArgumentException("A post takes a text dictionary or multipart sections.", nameof(data1)),
            },
            eWebRequestMethod.Put => data1 switch
            {
                string text => WebRequest.Put(url, text),
                byte[] bytes => WebRequest.Put(url, bytes),
                _ => throw new ArgumentException("A put takes a text or bytes.", nameof(data1)),
            },
            _ => null,
        };
        return req is null ? "" : await TextOf(req);
    }

    public static async Task<string?> SendWebMessage(eWebRequestMethod method_type, string method_name, params string[] parameters) =>
        KWebBase.ParseWebResponse(await SendWebMessageText(method_type, method_name, parameters));

    public static async Task<(string? status, T? data)> SendWebMessage<T>(eWebRequestMethod method_type, string method_name, params string[] parameters) =>
        KWebBase.ParseWebResponse<T>(await SendWebMessageText(method_type, method_name, parameters));

    public static async Task<string?> SendWebMessage(eWebRequestMethod method_type, string method_name, object? data1, object? data2) =>
        KWebBase.ParseWebResponse(await SendWebMessageText(method_type, method_name, data1, data2));

    public static async Task<(string? status, T? data)> SendWebMessage<T>(eWebRequestMethod method_type, string method_name, object? data1, object? data2) =>
        KWebBase.ParseWebResponse<T>(await SendWebMessageText(method_type, method_name, data1, data2));

    private static async Task<string> TextOf(WebRequest req) => (await SendWebRequest(req))?.Text ?? "";

    private static WebForm FormOf(IDictionary<string, string> fields)
    {
        var form = new WebForm();
        foreach (var (k, v) in fields) form.AddField(k, v);
        return form;
    }
}
