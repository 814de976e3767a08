using System.Diagnostics.CodeAnalysis;
using Tarn.Engine.Hosting;

namespace Tarn;

// Files and folders: the application's data folder, folder operations, whole-file text and INI profiles.
public static partial class KUtil
{
    private static string? s_persistentDataPath;

    /// <summary>The application's data folder; defaults to the user's data folder, tests point it elsewhere. Nothing restores the default.</summary>
    [AllowNull]
    public static string PersistentDataPath
    {
        get => s_persistentDataPath ??= SettingsLoader.UserDataFolder();
        set => s_persistentDataPath = string.IsNullOrEmpty(value) ? null : value;
    }

    /// <summary>
    /// The data folder + "/" + <paramref name="fileName"/>. A name that is rooted or climbs out
    /// of the folder is refused, since these names may come from outside the program.
    /// </summary>
    public static string ResolveDataFile(string fileName)
    {
        string root = PersistentDataPath;
        if (string.IsNullOrWhiteSpace(fileName))
            throw Refuse(fileName, "the name is empty");
        if (Path.IsPathRooted(fileName) || Path.IsPathFullyQualified(fileName) || fileName.Contains(':'))
            throw Refuse(fileName, "the name is an absolute or rooted path");

        string full = Path.GetFullPath(Path.Combine(root, fileName));
        string rootFull = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root)) + Path.DirectorySeparatorChar;
        var cmp = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        if (!full.StartsWith(rootFull, cmp))
            throw Refuse(fileName, "the name leads out of the data folder");
        return root + "/" + fileName;
    }

    private static ArgumentException Refuse(string? fileName, string why)
    {
        string message = $"Refused file name '{fileName}': {why} ({PersistentDataPath}).";
        KLogger.WriteError(message);
        return new ArgumentException(message, nameof(fileName));
    }

    /// <summary>A file in the documents folder: "Documents" beside the data on phones, the data folder on the desktop.</summary>
    public static string pathForDocumentsFile(string filename)
    {
        if (OperatingSystem.IsAndroid() || OperatingSystem.IsIOS())
            return Path.Combine(PersistentDataPath, "Documents", filename);
        return Path.Combine(PersistentDataPath, filename);
    }

    public static string CurrentDirectory() => Directory.GetCurrentDirectory();

    public static bool CreateFolder(string path)
    {
        if (Directory.Exists(path)) return false;
        Directory.CreateDirectory(path);
        return true;
    }

    public static bool ExistsFolder(string path) => Directory.Exists(path);

    public static bool DeleteFolder(string path, bool recursive = true)
    {
        if (!Directory.Exists(path)) return false;
        Directory.Delete(path, recursive);
        return true;
    }

    /// <summary>The folder part of a path, or the empty text.</summary>
    public static string GetFolderName(string path) => Path.GetDirectoryName(path) ?? "";

    public static string CombinePath(params string[] parts) => Path.Combine(parts);

    public static void DirectoryCopy(string sourceDirName, string destDirName, bool copySubDirs)
    {
        var dir = new DirectoryInfo(sourceDirName);
        if (!dir.Exists)
            throw new DirectoryNotFoundException("Source directory does not exist or could not be found: " + sourceDirName);
        Directory.CreateDirectory(destDirName);
        foreach (var file in dir.GetFiles())
            file.CopyTo(Path.Combine(destDirName, file.Name), true);
        if (!copySubDirs) return;
        foreach (var sub in dir.GetDirectories())
            DirectoryCopy(sub.FullName, Path.Combine(destDirName, sub.Name), true);
    }

    public static void WriteAllText(string filepath, string text) => KFile.WriteAllText(filepath, text);

    public static string ReadAllText(string filepath) => KFile.ReadAllText(filepath);

    /// <summary>Writes a key of an INI profile file through the desktop system's profile calls (Windows only).</summary>
    public static bool WriteIniString(string section, string key, string value, string filePath)
    {
        if (!OperatingSystem.IsWindows()) return NotSupported(nameof(WriteIniString));
        return NativeMethods.WritePrivateProfileString(section, key, value, Path.GetFullPath(filePath));
    }

    /// <summary>Reads a key of an INI profile file (Windows only); <paramref name="defaultValue"/> when missing or elsewhere.</summary>
    public static string ReadIniString(string section, string key, string defaultValue, string filePath)
    {
        if (!OperatingSystem.IsWindows())
        {
            NotSupported(nameof(ReadIniString));
            return defaultValue;
        }
        var buffer = new char[4096];
        uint n = NativeMethods.GetPrivateProfileString(section, key, defaultValue, buffer, (uint)buffer.Length, Path.GetFullPath(filePath));
        return new string(buffer, 0, (int)n);
    }
}
