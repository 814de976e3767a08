using System.Globalization;
using System.Xml;

namespace Tarn;

/// <summary>Typed attributes and child values of XML nodes.</summary>
public static class XMLExtensions
{
    public static bool HasAttribute(this XmlNode node, string name) => node.Attributes?[name] is not null;

    public static string GetAttr(this XmlNode node, string name) => node.Attributes?[name]?.Value ?? "";

    public static bool GetAttr(this XmlNode node, string name, out string result)
    {
        var attr = node.Attributes?[name];
        result = attr?.Value ?? "";
        return attr is not null;
    }

    /// <summary>The default when the attribute is missing; false when it is present but does not read.</summary>
    public static bool GetAttrBool(this XmlNode node, string name, bool defaultValue)
    {
        if (!node.GetAttr(name, out var text)) return defaultValue;
        return bool.TryParse(text, out bool v) && v;
    }

    public static bool GetAttrBool(this XmlNode node, string name, out bool result)
    {
        result = false;
        return node.GetAttr(name, out var text) && bool.TryParse(text, out result);
    }

    /// <summary>The default when the attribute is missing; 0 when it is present but does not read.</summary>
    public static int GetAttrInt(this XmlNode node, string name, int defualtValue)
    {
        if (!node.GetAttr(name, out var text)) return defualtValue;
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : 0;
    }

    public static bool GetAttrInt(this XmlNode node, string name, out int result)
    {
        result = 0;
        return node.GetAttr(name, out var text) && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out result);
    }

    /// <summary>The default when the attribute is missing; 0 when it is present but does not read.</summary>
    public static float GetAttrFloat(this XmlNode node, string name, float defaultValue)
    {
        if (!node.GetAttr(name, out var text)) return defaultValue;
        return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) ? v : 0f;
    }

    public static bool GetAttrFloat(this XmlNode node, string name, out float result)
    {
        result = 0f;
        return node.GetAttr(name, out var text) && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out result);
    }

    /// <summary>Three numbers separated by blanks; <paramref name="dv"/> when missing or when fewer than three parts.</summary>
    public static Vector3 GetAttrVector3(this XmlNode node, string name, Vector3 dv)
    {
        var v = dv;
        if (node.GetAttr(name, out var text)) KUtil.TryParse(text, ref v, ' ');
        return v;
    }

    public static bool GetAttrVector3(this XmlNode node, string name, out Vector3 v)
    {
        v = Vector3.Zero;
        return node.GetAttr(name, out var text) && KUtil.TryParse(text, ref v, ' ');
    }

    public static Vector3 GetAttrVector3(this XmlNode node, string name) => node.GetAttrVector3(name, Vector3.Zero);

    /// <summary>"#RRGGBB" or "#RRGGBBAA" (the "#" optional); a colour of zeros when it does not read.</summary>
    public static Color GetAttrHexColor(string strValue) =>
        Color.TryParseHex(strValue, out var c) ? c : new Color(0f, 0f, 0f, 0f);

    public static XmlNode? GetChild(this XmlNode node, string name) => node.SelectSingleNode(name);

    public static XmlNodeList? GetChilds(this XmlNode node, string name) => node.SelectNodes(name);

    public static string GetNodeValue(this XmlNode node, string nodeName, string defaultValue) =>
        node.SelectSingleNode(nodeName)?.InnerText ?? defaultValue;

    public static string GetNodeValue(this XmlNode node) => node.FirstChild?.InnerText.Trim() ?? "";
}
