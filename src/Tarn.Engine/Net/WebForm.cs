using System.Globalization;
using System.Text;

namespace Tarn.Engine.Net;

/// <summary>An ordered form for a form post: fields go out in the order they were added, as UTF-8.</summary>
public sealed class WebForm
{
    private readonly List<KeyValuePair<string, string>> _fields = new();

    public IReadOnlyList<KeyValuePair<string, string>> Fields => _fields;

    public int Count => _fields.Count;

    public void AddField(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _fields.Add(new(name, value ?? ""));
    }

    /// <summary>Integers are written as invariant decimal text.</summary>
    public void AddField(string name, int value) => AddField(name, value.ToString(CultureInfo.InvariantCulture));

    public string? Get(string name)
    {
        foreach (var f in _fields)
            if (f.Key == name) return f.Value;
        return null;
    }

    /// <summary>The body as application/x-www-form-urlencoded text.</summary>
    public string Encode()
    {
        var sb = new StringBuilder();
        foreach (var (key, value) in _fields)
        {
            if (sb.Length > 0) sb.Append('&');
            sb.Append(Uri.EscapeDataString(key)).Append('=').Append(Uri.EscapeDataString(value));
        }
        return sb.ToString();
    }

    /// <summary>The fields for a log line, with the values of the named fields hidden.</summary>
    public string Describe(IReadOnlyCollection<string> hiddenFields)
    {
        var sb = new StringBuilder();
        foreach (var (key, value) in _fields)
        {
            if (sb.Length > 0) sb.Append(", ");
            sb.Append(key).Append('=').Append(hiddenFields.Contains(key) ? "***" : value);
        }
        return sb.ToString();
    }
}
