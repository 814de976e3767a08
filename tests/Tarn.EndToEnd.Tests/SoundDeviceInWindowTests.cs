namespace Tarn.EndToEnd.Tests;

/// <summary>
/// Xvfb has no sound device, so every other window test runs silent. ALSA's null device takes what is
/// played and discards it: with it the App's music streams and its sounds play through raylib for real.
/// </summary>
public sealed class SoundDeviceInWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tarn-e2e-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [XvfbFact]
    public void TheLobbysMusicTheButtonSoundsAndALevelPlayThroughASoundDevice()
    {
        Assert.True(File.Exists("/usr/lib/x86_64-linux-gnu/libasound.so.2") || File.Exists("/usr/lib/libasound.so.2"),
            "ALSA's library is missing (Debian package libasound2).");
        string alsa = Path.Combine(_dir, "asound.conf"), log = Path.Combine(_dir, "run.log");
        File.WriteAllText(alsa, "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        string script = Path.Combine(_dir, "script.txt");
        // the level popup's fifth card, clicked once the lobby is surely up (its button sound plays)
        File.WriteAllText(script, "330 click @Level5\n");

        var run = AppRun.InWindow(AppRun.Screen, new Dictionary<string, string> { ["ALSA_CONFIG_PATH"] = alsa },
            "--frames", "560", "--lobby-popup", "5", "--lobby-stage", "1", "--script", script,
            $"--Log:File={log}", $"--Portal:DatabasePath={Path.Combine(_dir, "portal.db")}");

        Assert.True(run.ExitCode == 0, run.ToString());
        string text = File.ReadAllText(log);
        Assert.DoesNotContain("no audio device could be opened", text);
        Assert.Contains("Level 1-5 playable", text); // the lobby's music, the click and the level's music and sounds all played
        Assert.DoesNotContain("ERROR", text);
    }
}
