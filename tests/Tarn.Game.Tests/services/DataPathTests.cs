/*
 * Checks that SimpleDictionary.Save and KFile.OpenText accept a relative name only if it resolves
 * to a place inside the data folder. DataFolderTest points KUtil.PersistentDataPath at a "data"
 * folder inside a temporary one, so a name that climbs one level lands where the tests can look
 * for it.
 */
namespace Tarn.Game.Tests.Services;

/// <summary>File names from callers stay inside the data folder.</summary>
public sealed class DataPathTests : DataFolderTest
{
    public static TheoryData<string> Escaping()
    {
        // The second name steps into "a" and then up twice, so it ends beside the data folder just
        // like the first.
        var names = new TheoryData<string> { "../outside.txt", "a/../../outside.txt", "..", "" };
        names.Add(Path.Combine(Path.GetTempPath(), "abs.txt"));
        names.Add(OperatingSystem.IsWindows() ? @"\rooted.txt" : "/rooted.txt");
        // Names a drive without a root, a form that only Windows treats specially.
        if (OperatingSystem.IsWindows()) names.Add(@"C:relative.txt");
        return names;
    }

    [Theory]
    [MemberData(nameof(Escaping))]
    public void Save_refuses_a_name_that_leaves_the_data_folder(string name)
    {
        var d = new SimpleDictionary();
        d.Set("a", "1");

        var ex = Assert.Throws<ArgumentException>(() => d.Save(name));

        Assert.Contains($"'{name}'", ex.Message);
        Assert.Contains(Errors, e => e.Message.Contains("Refused file name"));
        Assert.False(File.Exists(Temp("outside.txt")));
    }

    [Theory]
    [MemberData(nameof(Escaping))]
    public void OpenText_refuses_a_name_that_leaves_the_data_folder(string name)
    {
        var ex = Assert.Throws<ArgumentException>(() => KFile.OpenText(name, read: false));

        Assert.Contains($"'{name}'", ex.Message);
        Assert.False(File.Exists(Temp("outside.txt")));
    }

    [Fact]
    public void A_name_that_steps_down_and_back_up_inside_the_folder_is_allowed()
    {
        var d = new SimpleDictionary();
        d.Set("a", "1");

        // Resolves to cfg/inner.txt; the cfg folder does not exist yet, so Save has to create it.
        d.Save("cfg/../cfg/inner.txt");

        Assert.True(File.Exists(Path.Combine(DataFolder, "cfg", "inner.txt")));
    }

    [Fact]
    public void OpenText_writes_and_reads_lines_in_the_data_folder()
    {
        using (var w = KFile.OpenText("notes.txt", read: false))
        {
            // The name is joined with a forward slash on Windows too.
            Assert.Equal(DataFolder + "/notes.txt", w.FullName);
            w.WriteLine("첫 줄");
            w.WriteLine("second");
        }

        using var r = KFile.OpenText("notes.txt", read: true);
        Assert.Equal("첫 줄", r.ReadLine());
        Assert.Equal("second", r.ReadLine());
        Assert.Null(r.ReadLine());
    }

    [Fact]
    public void OpenText_for_reading_a_missing_file_has_no_reader()
    {
        using var r = KFile.OpenText("none.txt", read: true);

        Assert.Null(r.ReadLine());
        Assert.Null(r.Stream);
        // Without a stream a write does nothing: it neither throws nor creates the file.
        r.WriteLine("ignored");
        Assert.False(File.Exists(Path.Combine(DataFolder, "none.txt")));
    }
}
