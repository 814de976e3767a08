using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tarn;

/// <summary>
/// The framework's web base address and its reply format: a JSON array of a status text
/// (a <see cref="KApiReturnStatus"/>) and, when present, a data value.
/// </summary>
public static class KWebBase
{
    public static string BaseUrl { get; set; } = "http://127.0.0.1/api";

    public record WebJsonResponse<T>
    {
        public string Result = "";
        public T? Data;
    }

    /// <summary>
    /// base_url/method_name, then "?name=value,name=value" for the flat name, value list.
    /// Names and values are escaped, so a value cannot add parameters or change the path.
    /// </summary>
    public static string MakeUrl(string base_url, string method_name, params object?[] segments)
    {
        var sb = new StringBuilder(base_url).Append('/').Append(method_name);
        if (segments is { Length: > 0 })
        {
            sb.Append('?');
            for (int i = 0; i < segments.Length; i += 2)
            {
                if (i > 0) sb.Append(',');
                var name = Text(segments[i]);
                var value = i + 1 < segments.Length ? Text(segments[i + 1]) : "";
                sb.AppendFormat(CultureInfo.InvariantCulture, "{0}={1}", Uri.EscapeDataString(name), Uri.EscapeDataString(value));
            }
        }
        return sb.ToString();
    }

    /// <summary>The status text of a reply, or null when it is not a JSON array starting with a string.</summary>
    public static string? ParseWebResponse(string request)
    {
        try
        {
            return JsonNode.Parse(request ?? "") is JsonArray { Count: > 0 } array && array[0] is JsonValue first
                   && first.GetValueKind() == JsonValueKind.String
                ? first.GetValue<string>()
                : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>Status and data of a reply; any failure gives (its message, nothing).</summary>
    public static (string? status, T? data) ParseWebResponse<T>(string response)
    {
        try
        {
            if (JsonNode.Parse(response ?? "") is not JsonArray array)
                return ("The reply is not a JSON array.", default);
            string? status = array.Count > 0 && array[0] is JsonValue first && first.GetValueKind() == JsonValueKind.String
                ? first.GetValue<string>()
                : null;
            T? data = array.Count >= 2 ? KUtil.FromJson<T>(array[1]?.ToJsonString() ?? "null") : default;
            return (status, data);
        }
        catch (Exception ex)
        {
            return (ex.Message, default);
        }
    }

    private static string Text(object? value) => value switch
    {
        null => "",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };
}
