/*
 * Sends a web message and turns the reply text into a status, with typed data in the generic
 * forms. The overload picks the shape: string parameters go through SendQuery into the URL, any
 * other object goes through SendBody as JSON. Both helpers return null for a method they do not
 * support, which the callers report as WrongUse; other text goes to KWebBase for parsing.
 */
namespace Tarn;

/// <summary>The framework's web messages sent through <see cref="KWebClient"/> to <see cref="KWebBase.BaseUrl"/>.</summary>
public static class KWebRequest
{
    /// <summary>
    /// Returned as the status when the method does not fit the overload, such as Post with string
    /// parameters or Get with a data object.
    /// </summary>
    public const string WrongUse = "WrongUse";

    /// <summary>A query message: Get or Delete, the parameters as name, value pairs.</summary>
    public static async Task<string?> SendWebMessage(eWebRequestMethod method_type, string method_name, params string[] parameters)
    {
        var text = await SendQuery(method_type, method_name, parameters);
        return text is null ? WrongUse : KWebBase.ParseWebResponse(text);
    }

    /// <summary>A body message: Post, Put or Patch with the data as JSON.</summary>
    public static async Task<string?> SendWebMessage(eWebRequestMethod method_type, string method_name, object data)
    {
        var text = await SendBody(method_type, method_name, data);
        return text is null ? WrongUse : KWebBase.ParseWebResponse(text);
    }

    public static async Task<(string? status, T? data)> SendWebMessage<T>(eWebRequestMethod method_type, string method_name, params string[] parameters)
    {
        // A request that failed on the way gives an empty string here, not null, so it reaches the
        // parser and is not reported as WrongUse.
        var text = await SendQuery(method_type, method_name, parameters);
        return text is null ? (WrongUse, default) : KWebBase.ParseWebResponse<T>(text);
    }

    /// <summary>
    /// A single string argument binds to the params overload instead, because string is a closer
    /// match than object; a string is therefore never sent as a JSON body from a plain call.
    /// </summary>
    public static async Task<(string? status, T? data)> SendWebMessage<T>(eWebRequestMethod method_type, string method_name, object data)
    {
        var text = await SendBody(method_type, method_name, data);
        return text is null ? (WrongUse, default) : KWebBase.ParseWebResponse<T>(text);
    }

    // null: a method this form does not support, nothing sent
    private static async Task<string?> SendQuery(eWebRequestMethod method_type, string method_name, string[] parameters)
    {
        var url = KWebBase.MakeUrl(KWebBase.BaseUrl, method_name, parameters);
        return method_type switch
        {
            eWebRequestMethod.Get => await KWebClient.GetStringAsync(url),
            eWebRequestMethod.Delete => await KWebClient.DeleteStringAsync(url),
            _ => null,
        };
    }

    /// <summary>
    /// Null means an unsupported method, as in SendQuery. The JSON is built only inside the
    /// matching arm, so data is not serialized for a rejected method.
    /// </summary>
    private static async Task<string?> SendBody(eWebRequestMethod method_type, string method_name, object data)
    {
        var url = KWebBase.MakeUrl(KWebBase.BaseUrl, method_name);
        return method_type switch
        {
            eWebRequestMethod.Post => await KWebClient.PostStringAsync(url, KWebClient.MakeJsonContent(data)),
            eWebRequestMethod.Put => await KWebClient.PutStringAsync(url, KWebClient.MakeJsonContent(data)),
            eWebRequestMethod.Patch => await KWebClient.PatchStringAsync(url, KWebClient.MakeJsonContent(data)),
            _ => null,
        };
    }
}
