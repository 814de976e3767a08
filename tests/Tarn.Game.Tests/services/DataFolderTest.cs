using Tarn.Game.Tests.Framework;

namespace Tarn.Game.Tests.Services;

/// <summary>A headless world with the data folder pointed at a fresh temporary folder.</summary>
public abstract class DataFolderTest : FrameworkTest, IDisposable
{
    protected DataFolderTest()
    {
        Folder = Directory.CreateTempSubdirectory("tarn-services-").FullName;
        DataFolder = Path.Combine(Folder, "data");
        Directory.CreateDirectory(DataFolder);
        KUtil.PersistentDataPath = DataFolder;
    }

    /// <summary>The temporary folder; the data folder is its "data" child, so a name can climb out into it.</summary>
    protected string Folder { get; }

    protected string DataFolder { get; }

    protected string Temp(string name) => Path.Combine(Folder, name);

    // re-implements IDisposable so the folder goes before the base tears down
    public new void Dispose()
    {
        KUtil.PersistentDataPath = null;
        try { Directory.Delete(Folder, true); }
        catch (IOException) { }
        base.Dispose();
    }
}
