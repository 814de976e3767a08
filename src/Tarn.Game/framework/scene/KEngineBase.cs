/*
 * Holds settings as static fields that can be changed at run time.
 */
namespace Tarn;

/// <summary>Framework-wide settings.</summary>
public static class KEngineBase
{
    public static bool GameRelease = false;

    /// <summary>Master switch of the sound manager.</summary>
    public static bool Sound = true;

    public static string ContentServerUrl = "http://localhost:5000";

    public static string TempDataPath = "Assets/Zarvo/Data";

    /// <summary>
    /// Joined on each read, so a changed ContentServerUrl shows at once; a trailing slash there
    /// would be doubled here.
    /// </summary>
    public static string ContentServerApiUrl => ContentServerUrl + "/api";
}
