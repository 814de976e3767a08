using System.Runtime.InteropServices;

namespace Tarn.Engine.Raylib;

/// <summary>
/// Raises glibc's mmap threshold so the large per-frame buffers of Mesa's software renderer come
/// from the heap instead of fresh mmaps that page-fault every frame (about twice the frame time).
/// </summary>
public static partial class GlibcAllocator
{
    private const int M_MMAP_THRESHOLD = -3;
    public const int DefaultThreshold = 32 * 1024 * 1024;

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int Mallopt(int param, int value);

    /// <summary>Returns true when the setting took effect (Linux with glibc only).</summary>
    public static bool SetMmapThreshold(int bytes = DefaultThreshold)
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            return Mallopt(M_MMAP_THRESHOLD, bytes) == 1;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>True when GLIBC_TUNABLES already sets the threshold for this process.</summary>
    public static bool SetByEnvironment() =>
        Environment.GetEnvironmentVariable("GLIBC_TUNABLES")?.Contains("glibc.malloc.mmap_threshold", StringComparison.Ordinal) == true;
}
