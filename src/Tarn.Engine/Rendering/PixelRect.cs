namespace Tarn.Engine.Rendering;

/// <summary>A rectangle of the window in pixels, measured from the bottom-left corner.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height);
