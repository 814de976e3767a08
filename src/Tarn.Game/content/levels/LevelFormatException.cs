namespace Tarn;

/// <summary>A level file that cannot be read as a level; names the file and the 1-based line.</summary>
public sealed class LevelFormatException : Exception
{
    public LevelFormatException(string fileName, int line, string detail, Exception? inner = null)
        : base($"{fileName}:{line}: {detail}", inner)
    {
        FileName = fileName;
        Line = line;
        Detail = detail;
    }

    public string FileName { get; }
    /// <summary>1-based line of the fault; 0 when the fault concerns the whole file.</summary>
    public int Line { get; }
    public string Detail { get; }
}
