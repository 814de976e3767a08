namespace Tarn.Engine.UI;

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

public enum HorizontalWrapMode { Wrap, Overflow }

/// <summary>Truncate drops the lines that do not fit the rectangle's height (the first line always shows).</summary>
public enum VerticalWrapMode { Truncate, Overflow }

/// <summary>One laid-out line: a slice of the text, placed relative to the rectangle's top-left in pixels.</summary>
public readonly record struct TextLine(int Start, int Length, float X, float Y, float Width);
