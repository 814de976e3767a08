using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Tarn.EndToEnd.Tests;

/// <summary>
/// A click whose press and release reach the window together (xdotool's click, as a touchpad tap does)
/// sent through the X server to the real App: the first screen's start button must answer it.
/// </summary>
public sealed partial class QuickClickInWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tarn-e2e-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [GeneratedRegex(@"Lobby start button centre at (\d+),(\d+) in window pixels")]
    private static partial Regex StartButtonLine();

    // with the splash, the click comes in the very frame the lobby first answers after it
    [XvfbTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void AQuickClickOnTheStartButtonOpensTheLoginPopup(bool splash)
    {
        Assert.True(OnPath("xdotool"), "xdotool is not installed (Debian package xdotool; scripts/install-desktop-deps.sh installs it).");
        string log = Path.Combine(_dir, "run.log"), pidFile = Path.Combine(_dir, "pid"), envFile = Path.Combine(_dir, "display");
        // the shell notes the virtual display and the App's id, starts the App and passes its exit code on
        string script = $"printf '%s\\n%s\\n' \"$DISPLAY\" \"$XAUTHORITY\" > \"{envFile}\"; " +
                        $"\"$0\" \"{AppRun.AppDll}\" {(splash ? "" : "--no-splash")} --Log:File=\"{log}\" --Portal:DatabasePath=\"{Path.Combine(_dir, "portal.db")}\" & " +
                        $"echo $! > \"{pidFile}\"; wait $!";
        var psi = new ProcessStartInfo("xvfb-run")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = Path.GetDirectoryName(AppRun.AppDll)!,
        };
        foreach (var a in new[] { "-a", "-s", AppRun.Screen, "sh", "-c", script, Dotnet() }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        try
        {
            // the bounds guard against a hung window, they are not measurements
            var button = WaitForLine(log, p, StartButtonLine(), TimeSpan.FromMinutes(2), "the lobby never answered clicks");
            Assert.DoesNotContain("Lobby popup", ReadShared(log));
            int x = int.Parse(button.Groups[1].Value, CultureInfo.InvariantCulture);
            int y = int.Parse(button.Groups[2].Value, CultureInfo.InvariantCulture);
            Assert.InRange(x, 1, 1279);
            Assert.InRange(y, 1, 719);

            // press and release at once, through the X server as a mouse or touchpad would
            var display = File.ReadAllLines(envFile);
            var xdo = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { "mousemove", "--sync", x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture), "click", "1" })
                xdo.ArgumentList.Add(a);
            xdo.Environment["DISPLAY"] = display[0];
            if (display.Length > 1 && display[1].Length > 0) xdo.Environment["XAUTHORITY"] = display[1];
            using (var click = Process.Start(xdo)!)
            {
                Assert.True(click.WaitForExit(TimeSpan.FromSeconds(30)), "xdotool hung");
                Assert.True(click.ExitCode == 0, $"xdotool failed: {click.StandardError.ReadToEnd()}");
            }

            WaitForLine(log, p, LoginShown(), TimeSpan.FromSeconds(30), "the quick click on 시작하기 did not open the login popup");

            int pid = int.Parse(File.ReadAllText(pidFile).Trim(), CultureInfo.InvariantCulture);
            using (var kill = Process.Start("kill", ["-TERM", pid.ToString(CultureInfo.InvariantCulture)])) kill.WaitForExit();
            Assert.True(p.WaitForExit(TimeSpan.FromMinutes(1)), "the game kept running after SIGTERM");
            p.WaitForExit();
            Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}\n{stdout.Result}\n{stderr.Result}");
        }
        finally
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
        }
    }

    [GeneratedRegex(@"Lobby popup Login shown")]
    private static partial Regex LoginShown();

    /// <summary>
    /// Looks at the log before it checks for exit or timeout, so a line written just before the App
    /// ended still counts. The log's text goes into the failure message.
    /// </summary>
    private static Match WaitForLine(string log, Process app, Regex line, TimeSpan bound, string failure)
    {
        var until = DateTime.UtcNow + bound;
        while (true)
        {
            var m = line.Match(ReadShared(log));
            if (m.Success) return m;
            if (app.HasExited) Assert.Fail($"{failure}: the App ended (exit {app.ExitCode})\n{ReadShared(log)}");
            if (DateTime.UtcNow > until) Assert.Fail($"{failure}\n{ReadShared(log)}");
            Thread.Sleep(100);
        }
    }

    // the App keeps its log open for writing while we read it
    private static string ReadShared(string path)
    {
        // The wait begins before the App has created its log, so a missing file reads as empty and
        // is tried again.
        if (!File.Exists(path)) return "";
        // The sharing flags tell the system that another handle may be writing; a plain read open
        // could be refused.
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(s).ReadToEnd();
    }

    private static bool OnPath(string tool) => (Environment.GetEnvironmentVariable("PATH") ?? "")
        .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
        .Any(d => File.Exists(Path.Combine(d, tool)));

    private static string Dotnet() =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";
}
