/*
 * Starts the built App as a separate process on a virtual X display and returns its exit code and
 * output. InWindow builds the xvfb-run command, reads both streams while the App runs and fails
 * the test after two minutes. The two attributes at the end skip window tests when Xvfb finds no
 * xvfb-run.
 */
using System.Diagnostics;
using System.Reflection;

namespace Tarn.EndToEnd.Tests;

/// <summary>Runs the built App (<c>dotnet Tarn.App.dll ...</c>) under xvfb-run and collects what it printed.</summary>
public sealed record AppRun(int ExitCode, string StdOut, string StdErr)
{
    public const string Screen = "-screen 0 1280x720x24";

    /// <summary>
    /// An empty TARN_APP_DLL counts as unset; the path then comes from the test assembly's "AppDll"
    /// metadata.
    /// </summary>
    public static string AppDll =>
        Environment.GetEnvironmentVariable("TARN_APP_DLL") is { Length: > 0 } over ? over
        : typeof(AppRun).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().First(a => a.Key == "AppDll").Value!;

    public static AppRun InWindow(string screen, params string[] args) => InWindow(screen, null, args);

    /// <param name="environment">Variables set for the App (and xvfb-run) on top of the test's own.</param>
    public static AppRun InWindow(string screen, IReadOnlyDictionary<string, string>? environment, params string[] args)
    {
        Assert.True(File.Exists(AppDll), $"The App is not built at {AppDll}.");
        var psi = new ProcessStartInfo("xvfb-run")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = Path.GetDirectoryName(AppDll)!,
        };
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) psi.Environment[name] = value;
        // "-a" lets xvfb-run pick a free display number, and "-s" takes the next argument whole,
        // spaces included, as options for the X server.
        foreach (var a in new[] { "-a", "-s", screen, Dotnet(), AppDll }.Concat(args)) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both reads start before the wait: a full, unread pipe would block the App and look like
        // a hang.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // a guard against a hung window, not a measurement
        if (!p.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            // The App runs below xvfb-run, so killing the wrapper alone could leave it running.
            p.Kill(entireProcessTree: true);
            Assert.Fail("The App did not end within two minutes.");
        }
        p.WaitForExit();
        return new AppRun(p.ExitCode, stdout.GetAwaiter().GetResult(), stderr.GetAwaiter().GetResult());
    }

    /// <summary>
    /// Prefers the dotnet host named by the environment, if that file exists, over the one on the
    /// PATH.
    /// </summary>
    private static string Dotnet() =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";

    public override string ToString() => $"exit {ExitCode}\n--- stdout ---\n{StdOut}\n--- stderr (tail) ---\n{Tail(StdErr)}";

    private static string Tail(string s) => s.Length <= 3000 ? s : s[^3000..];
}

/// <summary>Whether xvfb-run is on the PATH; the window tests skip without it.</summary>
public static class Xvfb
{
    public static readonly bool Available = (Environment.GetEnvironmentVariable("PATH") ?? "")
        .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
        .Any(d => File.Exists(Path.Combine(d, "xvfb-run")));

    public const string SkipReason = "xvfb-run is not installed (Debian package xvfb): the window tests need a virtual X server.";
}

/// <summary>
/// A non-null Skip makes xUnit report the test as skipped with that reason instead of running it.
/// </summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (!Xvfb.Available) Skip = Xvfb.SkipReason;
    }
}

public sealed class XvfbTheoryAttribute : TheoryAttribute
{
    public XvfbTheoryAttribute()
    {
        if (!Xvfb.Available) Skip = Xvfb.SkipReason;
    }
}
