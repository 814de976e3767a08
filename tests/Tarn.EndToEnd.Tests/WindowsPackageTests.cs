using System.IO.Compression;
using System.Reflection;
using System.Text;

namespace Tarn.EndToEnd.Tests;

/// <summary>
/// The win-x64 zip that scripts/package.sh builds, read without running it (no Windows here): what a
/// school unzips must hold the launcher, the Windows App and its native libraries, and the game's files.
/// </summary>
public sealed class WindowsPackageTests
{
    public const string FileName = "fire-safety-win-x64.zip";
    private const string Top = "fire-safety-win-x64/";

    public static string Archive =>
        Environment.GetEnvironmentVariable("TARN_WIN_PACKAGE") is { Length: > 0 } over ? over
        : Path.Combine(typeof(WindowsPackageTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().First(a => a.Key == "RepoRoot").Value!, "dist", FileName);

    private static byte[] Read(ZipArchive zip, string name)
    {
        var entry = zip.GetEntry(Top + name);
        Assert.True(entry is not null, $"{name} is missing from the Windows package");
        using var s = entry!.Open();
        using var m = new MemoryStream();
        s.CopyTo(m);
        return m.ToArray();
    }

    // the PE header's machine and subsystem: 0x8664 is x64; subsystem 2 is a windowed program, 3 a console one
    private static (ushort Machine, ushort Subsystem) Pe(byte[] file)
    {
        Assert.True(file.Length > 0x40 && file[0] == 'M' && file[1] == 'Z', "not a Windows program or library");
        int pe = BitConverter.ToInt32(file, 0x3C);
        Assert.Equal("PE\0\0", Encoding.ASCII.GetString(file, pe, 4));
        ushort machine = BitConverter.ToUInt16(file, pe + 4);
        ushort subsystem = BitConverter.ToUInt16(file, pe + 24 + 68);
        return (machine, subsystem);
    }

    [WindowsPackageFact]
    public void TheZipHoldsTheLauncherTheWindowsAppItsNativeLibrariesAndTheGamesFiles()
    {
        using var zip = ZipFile.OpenRead(Archive);
        foreach (var name in new[] { "README.txt", "app/appsettings.json", "app/portal/appsettings.json", "app/levels/Level01-02.txt",
                     "app/tutorials/Popup_1-2.txt", "app/fonts/NanumSquareRoundB.ttf", "app/fonts/NanumGothicBold.ttf", "app/fonts/OFL.txt",
                     "app/coreclr.dll", "app/Tarn.App.dll" })
            Assert.True(zip.GetEntry(Top + name) is { Length: > 0 }, $"{name} is missing from the Windows package");
        // started by a double click: a windowed program, so no console opens beside the game
        Assert.Equal(((ushort)0x8664, (ushort)2), Pe(Read(zip, "app/Tarn.App.exe")));
        foreach (var native in new[] { "app/raylib.dll", "app/e_sqlite3.dll" })
            Assert.True(Pe(Read(zip, native)).Machine == 0x8664, $"{native} is not a 64-bit Windows library");
        Assert.DoesNotContain(zip.Entries, e => e.Name.EndsWith(".so", StringComparison.Ordinal));
        Assert.Contains("SIL OPEN FONT LICENSE", Encoding.UTF8.GetString(Read(zip, "app/fonts/OFL.txt")));
    }

    [WindowsPackageFact]
    public void TheLauncherStartsTheAppFromItsOwnFolderWithTheOptionsGiven()
    {
        using var zip = ZipFile.OpenRead(Archive);
        string cmd = Encoding.ASCII.GetString(Read(zip, "fire-safety.cmd"));
        // cmd.exe reads a batch file line by line in the console's code page: plain ASCII with CRLF endings
        Assert.All(cmd, c => Assert.True(c < 128, "the launcher holds a character cmd.exe may misread"));
        Assert.DoesNotContain("\n", cmd.Replace("\r\n", ""));
        // %~dp0 is the launcher's own folder (with its drive), so the working folder does not matter, and
        // quoted, so a folder such as C:\Users\김민수\바탕 화면\ (a space, Korean letters) stays one argument
        Assert.Contains("start \"\" /D \"%~dp0app\" \"%~dp0app\\Tarn.App.exe\" %*", cmd);
        Assert.DoesNotContain("cd ", cmd);
    }
}

/// <summary>A test of the built Windows zip: skipped when it is not built, unless the run requires the packages.</summary>
public sealed class WindowsPackageFactAttribute : FactAttribute
{
    public WindowsPackageFactAttribute()
    {
        if (!File.Exists(WindowsPackageTests.Archive) && !UnpackedPackage.Required)
            Skip = $"The win-x64 package is not built ({WindowsPackageTests.Archive}); bash scripts/test.sh builds it.";
    }
}
