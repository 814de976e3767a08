using Microsoft.Extensions.Configuration;

namespace Tarn.Engine.Hosting;

/// <summary>Settings from appsettings.json, then TARN_ environment variables, then "--Section:Key=value" options.</summary>
public static class SettingsLoader
{
    public const string EnvironmentPrefix = "TARN_";

    public static IConfigurationRoot Load(IEnumerable<string> settingArgs, string? basePath = null, string fileName = "appsettings.json")
    {
        var b = new ConfigurationBuilder();
        b.SetBasePath(basePath ?? AppContext.BaseDirectory);
        b.AddJsonFile(fileName, optional: true, reloadOnChange: false);
        b.AddEnvironmentVariables(EnvironmentPrefix);
        b.AddCommandLine(settingArgs.ToArray());
        return b.Build();
    }

    /// <summary>The user's data folder for the game (logs, the local portal database).</summary>
    public static string UserDataFolder(string app = "Tarn")
    {
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(root)) root = Path.Combine(Path.GetTempPath(), "tarn-user");
        var dir = Path.Combine(root, app);
        // it holds the portal's database and the log: for its owner alone
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(dir);
        else if (!Directory.Exists(dir)) Directory.CreateDirectory(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return dir;
    }
}
