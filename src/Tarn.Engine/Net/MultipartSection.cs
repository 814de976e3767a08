/*
 * Holds what WebRequest.Post needs for one multipart part; a null FileName or ContentType is left
 * out of that part's headers.
 */
using System.Text;

namespace Tarn.Engine.Net;

/// <summary>One part of a multipart/form-data body: a named value or a file.</summary>
public sealed class MultipartSection
{
    public MultipartSection(string name, string value)
        : this(name, Encoding.UTF8.GetBytes(value ?? ""), null, null)
    {
    }

    public MultipartSection(string name, byte[] data, string? fileName = null, string? contentType = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        // The array is kept, not copied, so changes made to it before Send reach the posted body.
        Data = data ?? [];
        FileName = fileName;
        ContentType = contentType;
    }

    public string Name { get; }
    public byte[] Data { get; }
    public string? FileName { get; }
    public string? ContentType { get; }
}
