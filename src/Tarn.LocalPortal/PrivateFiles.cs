namespace Tarn.LocalPortal;

/// <summary>Files that hold hashes and sessions are for their owner alone: folders 0700, files 0600.</summary>
internal static class PrivateFiles
{
    private const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    private const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>Creates the file's folder (0700 for each folder made) and the file itself (0600), or tightens an existing file.</summary>
    public static void Prepare(string file)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(file));
        if (!string.IsNullOrEmpty(folder) && !Directory.Exists(folder))
        {
            if (OperatingSystem.IsWindows()) Directory.CreateDirectory(folder);
            else Directory.CreateDirectory(folder, FolderMode);
        }
        if (OperatingSystem.IsWindows()) return;
        if (!File.Exists(file))
        {
            using var _ = new FileStream(file, new FileStreamOptions { Mode = System.IO.FileMode.CreateNew, Access = FileAccess.Write, UnixCreateMode = FileMode });
        }
        Restrict(file);
    }

    /// <summary>Makes an existing file owner-only.</summary>
    public static void Restrict(string file)
    {
        if (OperatingSystem.IsWindows() || !File.Exists(file)) return;
        if (File.GetUnixFileMode(file) != FileMode) File.SetUnixFileMode(file, FileMode);
    }
}
