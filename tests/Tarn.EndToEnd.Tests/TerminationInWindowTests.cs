/*
 * Checks that SIGTERM makes the App leave in an orderly way, with exit code 0 and its "Frames:"
 * line in the log. A shell under xvfb-run starts the App in the background and writes its process
 * id to a file; the test polls the log until the lobby is up, signals that id, and reads the App's
 * exit code as passed on through the shell.
 */
using System.Diagnostics;

namespace Tarn.EndToEnd.Tests;

public sealed class TerminationInWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tarn-e2e-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [XvfbFact]
    public void ATerminationSignalEndsTheGameThroughItsQuitPath()
    {
        string log = Path.Combine(_dir, "run.log"), pidFile = Path.Combine(_dir, "pid");
        // the shell starts the App, notes its id, and passes its exit code on
        string script = $"\"$0\" \"{AppRun.AppDll}\" --Log:File=\"{log}\" --Portal:DatabasePath=\"{Path.Combine(_dir, "portal.db")}\" & echo $! > \"{pidFile}\"; wait $!";
        var psi = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = _dir };
        // With sh -c, the first argument after the script becomes $0, so the script's "$0" is the
        // dotnet host that Dotnet() returns.
        foreach (var a in new[] { "-a", "-s", AppRun.Screen, "sh", "-c", script, Dotnet() }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the test waits, because a child that fills an unread pipe
        // would block and never reach the lobby.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        try
        {
            // guards against a hung start, not measurements
            var until = DateTime.UtcNow.AddMinutes(2);
            while (!(File.Exists(log) && File.ReadAllText(log).Contains("Lobby answering a click")))
            {
                if (DateTime.UtcNow > until || p.HasExited) Assert.Fail("the lobby never came up");
                Thread.Sleep(200);
            }
            int pid = int.Parse(File.ReadAllText(pidFile).Trim(), System.Globalization.CultureInfo.InvariantCulture);
            // The signal goes to the App's own id and not to p, which is the xvfb-run wrapper
            // around it.
            using (var kill = Process.Start("kill", ["-TERM", pid.ToString(System.Globalization.CultureInfo.InvariantCulture)])) kill.WaitForExit();
            Assert.True(p.WaitForExit(TimeSpan.FromMinutes(1)), "the game kept running after SIGTERM");
            p.WaitForExit();
            Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}\n{stdout.Result}\n{stderr.Result}");
            Assert.Contains("Frames:", File.ReadAllText(log));
        }
        finally
        {
            // When an assertion fails early, the shell and the App may still run below xvfb-run,
            // so the whole tree is killed.
            if (!p.HasExited) p.Kill(entireProcessTree: true);
        }
    }

    private static string Dotnet() =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";
}
