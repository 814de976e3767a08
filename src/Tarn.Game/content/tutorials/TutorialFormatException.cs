namespace Tarn;

/// <summary>A tutorial page file that cannot be read; names the file and the 1-based line.</summary>
public sealed class TutorialFormatException : Exception
{
    public TutorialFormatException(string fileName, int line, string detail, Exception? inner = null)
        : base(line > 0 ? $"{fileName}:{line}: {detail}" : $"{fileName}: {detail}", inner)
    {
        FileName = fileName;
        Line = line;
    }

    public string FileName { get; }
    /// <summary>1-based line of the fault; 0 when it concerns the whole file.</summary>
    public int Line { get; }
}
