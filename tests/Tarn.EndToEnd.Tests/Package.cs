using System.Diagnostics;
using System.Reflection;

namespace Tarn.EndToEnd.Tests;

/// <summary>
/// The linux-x64 package that scripts/package.sh builds into dist/ (or TARN_PACKAGE), unpacked into
/// an empty folder for each test. scripts/test.sh builds it first and sets TARN_REQUIRE_PACKAGE, so
/// there a missing package fails; a plain test run without it skips these tests.
/// </summary>
public sealed class UnpackedPackage : IDisposable
{
    public const string FileName = "fire-safety-linux-x64.tar.gz";

    public static string Archive =>
        Environment.GetEnvironmentVariable("TARN_PACKAGE") is { Length: > 0 } over ? over
        : Path.Combine(typeof(UnpackedPackage).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().First(a => a.Key == "RepoRoot").Value!, "dist", FileName);

    public static bool Required => Environment.GetEnvironmentVariable("TARN_REQUIRE_PACKAGE") == "1";

    public string Root { get; } = Directory.CreateTempSubdirectory("tarn-package-").FullName;

    /// <summary>The package's top folder after unpacking.</summary>
    public string Top => Path.Combine(Root, "fire-safety-linux-x64");

    /// <summary>A home folder of its own, so the portal's database and the log land in the test's folder.</summary>
    public string Home => Path.Combine(Root, "home");

    public UnpackedPackage()
    {
        Assert.True(File.Exists(Archive), $"The package is not built at {Archive}: run bash scripts/package.sh linux-x64.");
        Directory.CreateDirectory(Home);
        var tar = Run("tar", Root, ["-xzf", Archive, "-C", Root]);
        Assert.True(tar.ExitCode == 0, tar.ToString());
    }

    /// <summary>Runs the package's launcher from a folder outside the package, optionally under xvfb-run.</summary>
    public AppRun Launch(bool window, params string[] args)
    {
        string launcher = Path.Combine(Top, "fire-safety");
        return window
            ? Run("xvfb-run", Home, ["-a", "-s", AppRun.Screen, launcher, .. args])
            : Run(launcher, Home, args);
    }

    private AppRun Run(string file, string workingDirectory, string[] args)
    {
        var psi = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = workingDirectory,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["HOME"] = Home;
        psi.Environment.Remove("XDG_DATA_HOME");
        // the package carries its own runtime: nothing of the test's .NET may leak into it
        foreach (var key in psi.Environment.Keys.Where(k => k.StartsWith("DOTNET_", StringComparison.Ordinal)).ToList()) psi.Environment.Remove(key);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // a guard against a hung run, not a measurement
        if (!p.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"{file} did not end within two minutes.");
        }
        p.WaitForExit();
        return new AppRun(p.ExitCode, stdout.GetAwaiter().GetResult(), stderr.GetAwaiter().GetResult());
    }

    public void Dispose() => Directory.Delete(Root, recursive: true);
}

/// <summary>A test of the built package: skipped when it is not built, unless the run requires it.</summary>
public sealed class PackageFactAttribute : FactAttribute
{
    public PackageFactAttribute(bool window = false)
    {
        if (!File.Exists(UnpackedPackage.Archive) && !UnpackedPackage.Required)
            Skip = $"The linux-x64 package is not built ({UnpackedPackage.Archive}); bash scripts/test.sh builds it.";
        else if (window && !Xvfb.Available) Skip = Xvfb.SkipReason;
    }
}
