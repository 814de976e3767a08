using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tarn;

/// <summary>Reading the portal's replies, which are outside input: any shape gives a value or a clear failure.</summary>
public static class PortalReply
{
    /// <summary>Deeper documents are refused rather than walked.</summary>
    public const int MaxDepth = 16;

    /// <summary>Longest "error" text shown to the pupil; the rest is cut so it fits the form.</summary>
    public const int MaxErrorLength = 200;

    public static readonly JsonDocumentOptions ReadOptions = new() { MaxDepth = MaxDepth };

    /// <summary>The reply as a JSON object; anything else, a repeated key included, throws <see cref="JsonException"/>.</summary>
    public static JsonObject ParseObject(string text) =>
        Parse(text) as JsonObject ?? throw new JsonException("The reply is not a JSON object.");

    /// <summary>
    /// Any JSON text read whole, so that nothing fails later when a part is looked at: a repeated
    /// key, which would otherwise throw on first access, throws <see cref="JsonException"/> here.
    /// </summary>
    public static JsonNode? Parse(string text)
    {
        var node = JsonNode.Parse(text ?? "", documentOptions: ReadOptions);
        try
        {
            Walk(node);
        }
        catch (ArgumentException ex)
        {
            throw new JsonException("The JSON text repeats a key.", ex);
        }
        return node;
    }

    private static void Walk(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var (_, child) in o) Walk(child);
                break;
            case JsonArray a:
                foreach (var child in a) Walk(child);
                break;
        }
    }

    /// <summary>An integral JSON number in the int32 range, or null.</summary>
    public static int? Int(JsonNode? node)
    {
        if (node is not JsonValue v || v.GetValueKind() != JsonValueKind.Number) return null;
        if (v.TryGetValue<int>(out var i)) return i;
        if (v.TryGetValue<JsonElement>(out var e) && e.TryGetInt32(out i)) return i;
        if (v.TryGetValue<long>(out var l) && l is >= int.MinValue and <= int.MaxValue) return (int)l;
        return null;
    }

    /// <summary>A string as it is, a number as its JSON text; null for anything else.</summary>
    public static string? Text(JsonNode? node)
    {
        if (node is not JsonValue v) return null;
        return v.GetValueKind() switch
        {
            JsonValueKind.String => v.GetValue<string>(),
            JsonValueKind.Number => v.ToJsonString(),
            _ => null,
        };
    }

    public static bool IsTrue(JsonNode? node) => node is JsonValue v && v.GetValueKind() == JsonValueKind.True;

    /// <summary>Present and not JSON null.</summary>
    public static bool IsPresent(JsonObject o, string key) => o.TryGetPropertyValue(key, out var n) && n is not null;

    /// <summary>The reply's "error" for the pupil: a string as sent, cut to a length that fits.</summary>
    public static string Error(JsonObject reply)
    {
        var text = reply["error"] switch
        {
            null => "",
            JsonValue v when v.GetValueKind() == JsonValueKind.String => v.GetValue<string>(),
            var other => other.ToJsonString(),
        };
        return Cut(text, MaxErrorLength);
    }

    public static string Cut(string text, int max)
    {
        if (text.Length <= max) return text;
        int cut = max;
        if (char.IsHighSurrogate(text[cut - 1])) cut--;
        return string.Concat(text.AsSpan(0, cut), "…");
    }

    public static string Invariant(int value) => value.ToString(CultureInfo.InvariantCulture);
}
