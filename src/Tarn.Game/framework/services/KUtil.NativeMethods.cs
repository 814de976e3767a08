/*
 * Binds user32 calls that find, list, measure and place windows, and kernel32 calls that read and
 * write INI entries. Each import is resolved on its first call, so merely loading the class on
 * another platform does not fail.
 */
using System.Runtime.InteropServices;

namespace Tarn;

public static partial class KUtil
{
    // Windows system calls; every caller checks OperatingSystem.IsWindows() first.
    private static class NativeMethods
    {
        /// <summary>
        /// Returning false ends the enumeration early; EnumWindows runs the callback synchronously,
        /// before it returns.
        /// </summary>
        public delegate bool EnumWindowsProc(IntPtr hWnd, IntPtr lParam);

        /// <summary>
        /// A null argument matches every class or title; IntPtr.Zero means no window matched.
        /// </summary>
        [DllImport("user32.dll", CharSet = CharSet.Unicode, EntryPoint = "FindWindowW")]
        public static extern IntPtr FindWindow(string? lpClassName, string? lpWindowName);

        [DllImport("user32.dll", SetLastError = true)]
        [return: MarshalAs(UnmanagedType.Bool)]
        public static extern bool GetWindowRect(IntPtr hWnd, out WinRect lpRect);

        [DllImport("user32.dll", SetLastError = true)]
        [return: MarshalAs(UnmanagedType.Bool)]
        public static extern bool SetWindowPos(IntPtr hWnd, IntPtr hWndInsertAfter, int x, int y, int cx, int cy, uint uFlags);

        [DllImport("user32.dll")]
        [return: MarshalAs(UnmanagedType.Bool)]
        public static extern bool EnumWindows(EnumWindowsProc lpEnumFunc, IntPtr lParam);

        [DllImport("user32.dll")]
        public static extern uint GetWindowThreadProcessId(IntPtr hWnd, out uint lpdwProcessId);

        [DllImport("user32.dll")]
        [return: MarshalAs(UnmanagedType.Bool)]
        public static extern bool IsWindowVisible(IntPtr hWnd);

        /// <summary>
        /// A filePath without a directory is looked up in the Windows directory, so pass a full
        /// path.
        /// </summary>
        [DllImport("kernel32.dll", CharSet = CharSet.Unicode, EntryPoint = "WritePrivateProfileStringW", SetLastError = true)]
        [return: MarshalAs(UnmanagedType.Bool)]
        public static extern bool WritePrivateProfileString(string section, string key, string value, string filePath);

        /// <summary>
        /// Size counts characters, including the terminating null, so a 256-character buffer yields
        /// at most 255; the result excludes that null.
        /// </summary>
        [DllImport("kernel32.dll", CharSet = CharSet.Unicode, EntryPoint = "GetPrivateProfileStringW")]
        public static extern uint GetPrivateProfileString(string section, string key, string defaultValue,
            [Out] char[] buffer, uint size, string filePath);
    }
}
