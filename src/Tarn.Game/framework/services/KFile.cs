namespace Tarn;

/// <summary>
/// File access: whole-file reads and writes, their background forms, open binary readers and
/// writers, text lines in the data folder, and object graphs through the shared serialiser.
/// </summary>
public sealed class KFile : IDisposable
{
    private string _fullname = "";
    private StreamWriter? _text_writer;
    private StreamReader? _text_reader;
    private BinaryWriter? _binary_writer;
    private BinaryReader? _binary_reader;
    private bool _disposed;

    /// <summary>The file's path.</summary>
    public string FullName => _fullname;

    public StreamWriter? StreamWriter => _text_writer;
    public StreamReader? StreamReader => _text_reader;
    public BinaryWriter? BinaryWriter => _binary_writer;
    public BinaryReader? BinaryReader => _binary_reader;

    public Stream? Stream =>
        _binary_writer?.BaseStream ?? _binary_reader?.BaseStream ?? _text_writer?.BaseStream ?? _text_reader?.BaseStream;

    // ---- whole files ----

    public static bool Exists(string filename) => File.Exists(filename);

    public static void WriteAllText(string filepath, string text) => File.WriteAllText(filepath, text);

    public static string ReadAllText(string filepath) => File.ReadAllText(filepath);

    public static void WriteAllBytes(string filepath, byte[] bytes) => File.WriteAllBytes(filepath, bytes);

    public static byte[] ReadAllBytes(string filepath) => File.ReadAllBytes(filepath);

    // The file work runs on a worker; with main_thread the caller resumes on the main thread.

    public static async Task WriteAllTextAsync(string filepath, string text, bool main_thread = true)
    {
        EnsureHandOff(main_thread);
        await Task.Run(() => File.WriteAllTextAsync(filepath, text)).ConfigureAwait(false);
        if (main_thread) await KScheduler.WaitMainThread();
    }

    public static async Task<string> ReadAllTextAsync(string filepath, bool main_thread = true)
    {
        EnsureHandOff(main_thread);
        string text = await Task.Run(() => File.ReadAllTextAsync(filepath)).ConfigureAwait(false);
        if (main_thread) await KScheduler.WaitMainThread();
        return text;
    }

    public static async Task WriteAllBytesAsync(string filepath, byte[] bytes, bool main_thread = true)
    {
        EnsureHandOff(main_thread);
        await Task.Run(() => File.WriteAllBytesAsync(filepath, bytes)).ConfigureAwait(false);
        if (main_thread) await KScheduler.WaitMainThread();
    }

    public static async Task<byte[]> ReadAllBytesAsync(string filepath, bool main_thread = true)
    {
        EnsureHandOff(main_thread);
        byte[] bytes = await Task.Run(() => File.ReadAllBytesAsync(filepath)).ConfigureAwait(false);
        if (main_thread) await KScheduler.WaitMainThread();
        return bytes;
    }

    // the scheduler is a scene object, so it is made here on the caller's thread rather than
    // from the worker when the hand-off first needs it
    private static void EnsureHandOff(bool main_thread)
    {
        if (main_thread && World.Current is not null) _ = KScheduler.Instance;
    }

    // ---- open files ----

    /// <summary>A binary reader on an existing file (nothing when it is missing), or a writer on a new or emptied one.</summary>
    public static KFile? OpenBinary(string filename, bool read)
    {
        if (read)
        {
            if (!File.Exists(filename)) return null;
            return new KFile { _fullname = filename, _binary_reader = new BinaryReader(File.OpenRead(filename)) };
        }
        return new KFile { _fullname = filename, _binary_writer = new BinaryWriter(File.Create(filename)) };
    }

    /// <summary>
    /// A text file in the data folder: for reading, a reader when the file exists; for writing,
    /// a writer on a new or emptied file. A name leading out of the folder is refused.
    /// </summary>
    public static KFile OpenText(string filename, bool read)
    {
        var file = new KFile { _fullname = KUtil.ResolveDataFile(filename) };
        if (read)
        {
            if (File.Exists(file._fullname)) file._text_reader = new StreamReader(file._fullname);
        }
        else
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(file._fullname))!);
            file._text_writer = new StreamWriter(file._fullname, append: false);
        }
        return file;
    }

    public void WriteLine(string text) => _text_writer?.WriteLine(text);

    public string? ReadLine() => _text_reader?.ReadLine();

    public async Task WriteLineAsync(string text, bool main_thread = true)
    {
        if (_text_writer is not null) await _text_writer.WriteLineAsync(text).ConfigureAwait(false);
        if (main_thread) await KScheduler.WaitMainThread();
    }

    public async Task<string> ReadLineAsync(bool main_thread = true)
    {
        string line = "";
        if (_text_reader is not null) line = await _text_reader.ReadLineAsync().ConfigureAwait(false) ?? "";
        if (main_thread) await KScheduler.WaitMainThread();
        return line;
    }

    public void Close()
    {
        _text_writer?.Dispose();
        _text_writer = null;
        _text_reader?.Dispose();
        _text_reader = null;
        _binary_writer?.Dispose();
        _binary_writer = null;
        _binary_reader?.Dispose();
        _binary_reader = null;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Close();
    }

    // ---- object graphs ----

    /// <summary>
    /// Lets <paramref name="fun_writer"/> fill a memory stream, then writes it as the whole file.
    /// The serialiser handed over is the shared one, so records allowed there are known.
    /// </summary>
    public static void WriteAllBinaryDatas(string filename, Action<KBinarySerializer, MemoryStream> fun_writer)
    {
        using var stream = new MemoryStream();
        fun_writer(KSerialization.GetBinaryFormatter(), stream);
        File.WriteAllBytes(filename, stream.ToArray());
    }

    /// <summary>Hands the whole file to <paramref name="fun_reader"/> as a memory stream; false when the file is missing.</summary>
    public static bool ReadAllBinaryDatas(string filename, Action<KBinarySerializer, MemoryStream> fun_reader)
    {
        if (!File.Exists(filename))
        {
            KLogger.WriteWarning("KFile: {0} does not exist.", filename);
            return false;
        }
        using var stream = new MemoryStream(File.ReadAllBytes(filename), writable: false);
        fun_reader(KSerialization.GetBinaryFormatter(), stream);
        return true;
    }
}
