/*
 * Pins SimpleDictionary, a store of text pairs kept in two parallel lists and saved as key=value
 * lines. The tests cover the order and replacement of keys, loading over existing content, and
 * typed reads, where a missing key gives an empty or zero value.
 */
namespace Tarn.Game.Tests.Services;

public sealed class SimpleDictionaryTests : DataFolderTest
{
    [Fact]
    public void Save_writes_each_key_once_in_first_set_order_with_the_last_value()
    {
        var d = new SimpleDictionary();
        d.Set("a", "1");
        d.Set("b", "2");
        d.Set("a", "3");

        d.Save("settings.txt");

        // Setting a key again replaces its value but keeps its first position, so "a" stays ahead
        // of "b".
        Assert.Equal(["a=3", "b=2"], File.ReadAllLines(Path.Combine(DataFolder, "settings.txt")));
    }

    [Fact]
    public void Load_keys_end_at_the_first_equals_and_lines_without_a_key_are_skipped()
    {
        string path = Temp("load.txt");
        // Only the first equals sign splits, so x gets "1=2". The other two lines have an empty
        // key and no equals sign.
        File.WriteAllLines(path, ["x=1=2", "=5", "y"]);
        var d = new SimpleDictionary();
        d.Set("stale", "1");

        d.Load(path);

        Assert.Equal(1, d.Count());
        Assert.Equal("1=2", d.Get("x"));
        Assert.Equal("", d.Get("stale"));
    }

    [Fact]
    public void Load_of_a_missing_file_leaves_the_store_empty()
    {
        var d = new SimpleDictionary();
        d.Set("a", "1");

        // The old entries are dropped even when there is no file to replace them.
        d.Load(Temp("missing.txt"));

        Assert.Equal(0, d.Count());
    }

    [Fact]
    public void A_saved_store_loads_back_with_a_later_line_replacing_an_earlier_one()
    {
        File.WriteAllLines(Temp("dup.txt"), ["k=1", "n=7", "k=2"]);
        var d = new SimpleDictionary();

        d.Load(Temp("dup.txt"));

        Assert.Equal(["k", "n"], d.keys);
        Assert.Equal(["2", "7"], d.values);
    }

    /// <summary>
    /// The array has length / 2 + 1 items, taken from positions 0, 2, 4 and so on. For "12" that is
    /// two items: the 1, then position 2, past the end, which reads as 0. Empty text gives a single
    /// 0.
    /// </summary>
    [Theory]
    [InlineData("1,2,3", new[] { 1, 2, 3 })]
    [InlineData("12", new[] { 1, 0 })]
    [InlineData("4;x;6", new[] { 4, 0, 6 })]
    [InlineData("", new[] { 0 })]
    public void GetIntArray_reads_a_digit_at_every_second_character(string value, int[] expected)
    {
        var d = new SimpleDictionary();
        d.Set("v", value);
        Assert.Equal(expected, d.GetIntArray("v"));
    }

    [Fact]
    public void Split_arrays_read_every_part_and_fail_on_a_bad_one()
    {
        var d = new SimpleDictionary();
        d.Set("i", "10,,-3");
        d.Set("f", "1.5|2");
        d.Set("bad", "1,x");

        // An empty part reads as 0, while text that is no number throws.
        Assert.Equal([10, 0, -3], d.GetIntArray("i", ","));
        Assert.Equal([1.5f, 2f], d.GetFloatArray("f", '|'));
        Assert.Throws<FormatException>(() => d.GetIntArray("bad", ","));
    }

    [Fact]
    public void A_missing_key_reads_as_empty_zero_and_false()
    {
        var d = new SimpleDictionary();
        d.Set("Key", "5");

        // Keys are case-sensitive, so "key" does not find "Key".
        Assert.Equal("", d.Get("key"));
        Assert.Equal(0, d.GetInt("missing"));
        Assert.Equal(0f, d.GetFloat("missing"));
        Assert.False(d.GetBool("missing"));
    }

    [Fact]
    public void Typed_getters_read_numbers_and_booleans_in_any_case()
    {
        var d = new SimpleDictionary();
        d.Set("n", "42");
        d.Set("f", "0.25");
        d.Set("b", "TRUE");
        d.Set("junk", "4x");

        Assert.Equal(42, d.GetInt("n"));
        Assert.Equal(0.25f, d.GetFloat("f"));
        Assert.True(d.GetBool("b"));
        // Unlike the split arrays, a single bad number reads as 0.
        Assert.Equal(0, d.GetInt("junk"));
    }

    [Fact]
    public void Remove_drops_the_entry_from_both_lists()
    {
        var d = new SimpleDictionary();
        d.Set("a", "1");
        d.Set("b", "2");

        d.Remove("a");
        d.Remove("missing");

        Assert.Equal(["b"], d.keys);
        Assert.Equal(["2"], d.values);
    }
}
