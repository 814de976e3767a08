/*
 * Converts a float colour to raylib's byte colour, clamping channels outside 0 to 1.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;

namespace Tarn.Engine.Raylib;

internal static class ColorUtil
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Color ToColor(Vector4 c)
    {
        // Adding 0.5 makes the byte cast round: 0.5 gives 127.5 + 0.5 = 128.
        Vector4 v = Vector4.Clamp(c, Vector4.Zero, Vector4.One) * 255f + new Vector4(0.5f);
        return new Color((byte)v.X, (byte)v.Y, (byte)v.Z, (byte)v.W);
    }
}
