/*
 * Pins the extension methods that read typed values from XML attributes and child nodes. The rule
 * that runs through the number and vector readers is that a missing attribute gives the caller's
 * default, while a number that is present but unreadable gives zero.
 */
using System.Xml;

namespace Tarn.Game.Tests.Services;

public sealed class XMLExtensionsTests
{
    private static XmlElement Node(string xml)
    {
        var doc = new XmlDocument();
        doc.LoadXml(xml);
        return doc.DocumentElement!;
    }

    /// <summary>
    /// The text must split into exactly three parts at blanks, otherwise the whole default is kept:
    /// "1,2,3" is one part and "1 2" is two. With three parts, an unreadable one becomes 0 on its
    /// own.
    /// </summary>
    [Theory]
    [InlineData("1 2 3", 1f, 2f, 3f)]
    [InlineData("1,2,3", 9f, 9f, 9f)]
    [InlineData("1 2", 9f, 9f, 9f)]
    [InlineData("1.5 x -2", 1.5f, 0f, -2f)]
    public void GetAttrVector3_reads_three_blank_separated_numbers_or_keeps_the_default(string text, float x, float y, float z)
    {
        var node = Node($"<n pos=\"{text}\"/>");
        Assert.Equal(new Vector3(x, y, z), node.GetAttrVector3("pos", new Vector3(9, 9, 9)));
    }

    [Fact]
    public void GetAttrVector3_of_a_missing_attribute_gives_the_default_or_false()
    {
        var node = Node("<n/>");

        Assert.Equal(new Vector3(9, 9, 9), node.GetAttrVector3("pos", new Vector3(9, 9, 9)));
        Assert.Equal(Vector3.Zero, node.GetAttrVector3("pos"));
        Assert.False(node.GetAttrVector3("pos", out _));
    }

    [Fact]
    public void Numbers_give_the_default_when_missing_and_zero_when_they_do_not_read()
    {
        var node = Node("<n count=\"12\" bad=\"x\" speed=\"2.5\" on=\"True\" off=\"maybe\"/>");

        Assert.Equal(12, node.GetAttrInt("count", 7));
        Assert.Equal(7, node.GetAttrInt("missing", 7));
        Assert.Equal(0, node.GetAttrInt("bad", 7));
        Assert.Equal(0f, node.GetAttrFloat("bad", 7f));
        Assert.Equal(2.5f, node.GetAttrFloat("speed", 0f));
        Assert.True(node.GetAttrBool("on", false));
        Assert.True(node.GetAttrBool("missing", true));
        // The attribute is present, so its unreadable text gives false and the default of true is
        // not used.
        Assert.False(node.GetAttrBool("off", true));
        Assert.False(node.GetAttrInt("bad", out int _));
    }

    [Fact]
    public void Child_values_are_selected_by_path()
    {
        var node = Node("<level><name>  Level 1  </name><fire/><fire/></level>");

        // Reading by path keeps the blanks around the text, whereas the call without a path
        // further down trims them.
        Assert.Equal("  Level 1  ", node.GetNodeValue("name", "none"));
        Assert.Equal("none", node.GetNodeValue("missing", "none"));
        Assert.Equal("Level 1", node.GetNodeValue());
        Assert.Equal("", node.GetChild("fire")!.GetNodeValue());
        Assert.Equal(2, node.GetChilds("fire")!.Count);
        Assert.False(node.GetChild("name")!.HasAttribute("id"));
    }
}
