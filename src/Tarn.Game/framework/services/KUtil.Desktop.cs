using System.Diagnostics;

namespace Tarn;

// Threads, processes and desktop windows. Processes work wherever the platform has them; the
// window calls exist on Windows only and elsewhere log "not supported" and give false or nothing.
public static partial class KUtil
{
    public const uint SWP_NOSIZE = 0x0001;
    public const uint SWP_NOMOVE = 0x0002;
    public const uint SWP_NOZORDER = 0x0004;
    public const uint SWP_SHOWWINDOW = 0x0040;

    public static int CurrentThreadID() => Environment.CurrentManagedThreadId;

    /// <summary>
    /// Runs a frame routine to its end at once. Engine-time waits are skipped (no frames pass
    /// here), real-time waits and conditions are waited for on this thread.
    /// </summary>
    public static void WaitRoutine(IEnumerator routine)
    {
        var stack = new Stack<IEnumerator>();
        stack.Push(routine);
        while (stack.Count > 0)
        {
            var top = stack.Peek();
            if (!top.MoveNext())
            {
                stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case IEnumerator nested:
                    stack.Push(nested);
                    break;
                case WaitSeconds:
                    KLogger.WriteWarning("Skipped call to WaitForSeconds. Use WaitForSecondsRealtime instead.");
                    break;
                case WaitRealSeconds real:
                    // blocking is this helper's contract: it runs a routine outside the frame loop
#pragma warning disable RS0030
                    if (real.Seconds > 0f) Thread.Sleep(TimeSpan.FromSeconds(real.Seconds));
#pragma warning restore RS0030
                    break;
                case WaitUntil until:
                    SpinWait.SpinUntil(until.Condition);
                    break;
                case WaitWhile whileTrue:
                    SpinWait.SpinUntil(() => !whileTrue.Condition());
                    break;
            }
        }
    }

    /// <summary>Blocks until the task ends; never for a task that needs the main thread while on it.</summary>
    // the toolbox's one blocking wait, named as such; the game never calls it
#pragma warning disable RS0030
    public static void WaitSync(Task task) => task.GetAwaiter().GetResult();

    public static T WaitSync<T>(Task<T> task) => task.GetAwaiter().GetResult();
#pragma warning restore RS0030

    /// <summary>
    /// Starts "{path}\{name}.exe" (on Windows; "{path}/{name}" elsewhere) directly, never through
    /// a shell, each argument passed as it is. Nothing when it cannot start.
    /// </summary>
    public static Process? ExecuteProcess(string path, string name, params string[] arguments)
    {
        string file = OperatingSystem.IsWindows() ? string.Format("{0}\\{1}.exe", path, name) : Path.Combine(path, name);
        var info = new ProcessStartInfo(file) { UseShellExecute = false, CreateNoWindow = true };
        foreach (var a in arguments) info.ArgumentList.Add(a);
        try
        {
            return Process.Start(info);
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            KLogger.WriteError("Could not start {0}: {1}", file, ex.Message);
            return null;
        }
    }

    public static bool IsRunningProcess(string name)
    {
        var found = Process.GetProcessesByName(name);
        foreach (var p in found) p.Dispose();
        return found.Length > 0;
    }

    /// <summary>Ends every process of that name; how many were ended.</summary>
    public static int KillProcess(string name)
    {
        int killed = 0;
        foreach (var p in Process.GetProcessesByName(name))
        {
            using (p)
            {
                try
                {
                    p.Kill();
                    killed++;
                }
                catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or NotSupportedException)
                {
                    KLogger.WriteWarning("Could not end process {0} ({1}): {2}", name, p.Id, ex.Message);
                }
            }
        }
        return killed;
    }

    public static IntPtr FindWindow(string? className, string? windowName)
    {
        if (!OperatingSystem.IsWindows()) return NotSupportedHandle(nameof(FindWindow));
        return NativeMethods.FindWindow(className, windowName);
    }

    public static bool GetWindowRect(IntPtr hWnd, out WinRect rect)
    {
        rect = default;
        if (!OperatingSystem.IsWindows()) return NotSupported(nameof(GetWindowRect));
        return NativeMethods.GetWindowRect(hWnd, out rect);
    }

    public static bool SetWindowPos(IntPtr hWnd, IntPtr hWndInsertAfter, int x, int y, int cx, int cy, uint flags)
    {
        if (!OperatingSystem.IsWindows()) return NotSupported(nameof(SetWindowPos));
        return NativeMethods.SetWindowPos(hWnd, hWndInsertAfter, x, y, cx, cy, flags);
    }

    /// <summary>Moves and sizes the window to the rectangle, keeping its place in the window order.</summary>
    public static bool SetWindowRect(IntPtr hWnd, WinRect rect)
    {
        if (!OperatingSystem.IsWindows()) return NotSupported(nameof(SetWindowRect));
        return NativeMethods.SetWindowPos(hWnd, IntPtr.Zero, rect.Left, rect.Top, rect.Right - rect.Left, rect.Bottom - rect.Top,
            SWP_NOZORDER | SWP_SHOWWINDOW);
    }

    /// <summary>Calls <paramref name="callback"/> for each top-level window until it returns false.</summary>
    public static bool EnumWindows(Func<IntPtr, bool> callback)
    {
        if (!OperatingSystem.IsWindows()) return NotSupported(nameof(EnumWindows));
        NativeMethods.EnumWindowsProc proc = (h, _) => callback(h);
        bool ok = NativeMethods.EnumWindows(proc, IntPtr.Zero);
        GC.KeepAlive(proc);
        return ok;
    }

    public static uint GetWindowThreadProcessId(IntPtr hWnd, out uint processId)
    {
        processId = 0;
        if (!OperatingSystem.IsWindows())
        {
            NotSupported(nameof(GetWindowThreadProcessId));
            return 0;
        }
        return NativeMethods.GetWindowThreadProcessId(hWnd, out processId);
    }

    public static bool IsWindowVisible(IntPtr hWnd)
    {
        if (!OperatingSystem.IsWindows()) return NotSupported(nameof(IsWindowVisible));
        return NativeMethods.IsWindowVisible(hWnd);
    }

    /// <summary>The first visible top-level window of the process, or nothing.</summary>
    public static IntPtr WindowHandleByProcessID(int processId)
    {
        if (!OperatingSystem.IsWindows()) return NotSupportedHandle(nameof(WindowHandleByProcessID));
        IntPtr found = IntPtr.Zero;
        EnumWindows(h =>
        {
            NativeMethods.GetWindowThreadProcessId(h, out uint pid);
            if (pid != (uint)processId || !NativeMethods.IsWindowVisible(h)) return true;
            found = h;
            return false;
        });
        return found;
    }

    /// <summary>The window of this process.</summary>
    public static IntPtr GetWinHandle()
    {
        if (!OperatingSystem.IsWindows()) return NotSupportedHandle(nameof(GetWinHandle));
        return WindowHandleByProcessID(Environment.ProcessId);
    }

    private static bool NotSupported(string what)
    {
        KLogger.WriteWarning("{0} is not supported on this system.", what);
        return false;
    }

    private static IntPtr NotSupportedHandle(string what)
    {
        NotSupported(what);
        return IntPtr.Zero;
    }
}
