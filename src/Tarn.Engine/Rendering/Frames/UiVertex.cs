using System.Runtime.InteropServices;

namespace Tarn.Engine.Rendering.Frames;

/// <summary>One corner of a UI triangle: window pixels, texture coordinates, colour as RGBA bytes.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct UiVertex
{
    public float X, Y, U, V;
    /// <summary>R in the lowest byte, as the bytes R, G, B, A lie in memory.</summary>
    public uint Rgba;

    public const int Size = 20;

    public UiVertex(float x, float y, float u, float v, uint rgba)
    {
        X = x; Y = y; U = u; V = v; Rgba = rgba;
    }

    public static uint Pack(byte r, byte g, byte b, byte a) => r | (uint)g << 8 | (uint)b << 16 | (uint)a << 24;
}

/// <summary>Turns one UI command into triangles; the backend knows the glyphs and where textures sit.</summary>
public interface IUiTessellator
{
    /// <summary>Appends the command's triangles and returns the texture they sample, 0 for none (a plain colour).</summary>
    uint Tessellate(in UiCommand command, UiVertexWriter writer);
}

/// <summary>
/// A run of triangles drawn with one texture (0: none, plain colours) and one scissor rectangle: <see cref="IndexCount"/>
/// indices from <see cref="IndexStart"/>, each counted from vertex <see cref="Base"/>.
/// </summary>
public readonly record struct UiSegment(int IndexStart, int IndexCount, int Base, uint Texture, bool Scissored,
    int ScissorX, int ScissorY, int ScissorWidth, int ScissorHeight);
