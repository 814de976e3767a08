using System.Runtime.InteropServices;

namespace Tarn;

/// <summary>A desktop window's rectangle in screen pixels, laid out as the system's RECT.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct WinRect
{
    public int Left;
    public int Top;
    public int Right;
    public int Bottom;
}
