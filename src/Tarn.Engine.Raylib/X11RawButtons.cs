using System.Runtime.InteropServices;

namespace Tarn.Engine.Raylib;

/// <summary>
/// Mouse button presses read from the X server's raw input events on our own connection. Raylib keeps
/// only whether a button is down at each frame, so a press and release that both arrive within one
/// frame (a touchpad tap, a quick click) leave no trace there; raw events keep every press. Without an
/// X display or the XInput2 library this does nothing.
/// </summary>
public sealed unsafe partial class X11RawButtons : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int XI_RawButtonPress = 15;
    private const int XIAllMasterDevices = 1;

    private nint _display;
    private int _opcode;

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLen;
        public byte* Mask;
    }

    // XGenericEventCookie as laid out on 64-bit Linux, padded to the size of an XEvent
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    private struct XEvent
    {
        [FieldOffset(0)] public int Type;
        [FieldOffset(32)] public int Extension;
        [FieldOffset(36)] public int EvType;
        [FieldOffset(48)] public nint Data;
    }

    [LibraryImport(X11)] private static partial nint XOpenDisplay(nint name);
    [LibraryImport(X11)] private static partial int XCloseDisplay(nint display);
    [LibraryImport(X11)] private static partial nint XDefaultRootWindow(nint display);
    [LibraryImport(X11)] private static partial int XPending(nint display);
    [LibraryImport(X11)] private static partial int XNextEvent(nint display, XEvent* ev);
    [LibraryImport(X11)] private static partial int XFlush(nint display);
    [LibraryImport(X11)] private static partial int XGetEventData(nint display, XEvent* cookie);
    [LibraryImport(X11)] private static partial void XFreeEventData(nint display, XEvent* cookie);
    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);
    [LibraryImport(Xi)] private static partial int XIQueryVersion(nint display, ref int major, ref int minor);
    [LibraryImport(Xi)] private static partial int XISelectEvents(nint display, nint window, XIEventMask* masks, int count);

    /// <summary>Opens the watcher, or returns null where there is no X11 display or no XInput 2.</summary>
    public static X11RawButtons? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var w = new X11RawButtons();
            return w.Open() ? w : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    private bool Open()
    {
        _display = XOpenDisplay(0);
        if (_display == 0) return false;
        int major = 2, minor = 0;
        if (XQueryExtension(_display, "XInputExtension", out _opcode, out _, out _) == 0 || XIQueryVersion(_display, ref major, ref minor) != 0)
        {
            Dispose();
            return false;
        }
        byte* bits = stackalloc byte[4];
        for (int i = 0; i < 4; i++) bits[i] = 0;
        bits[XI_RawButtonPress >> 3] |= (byte)(1 << (XI_RawButtonPress & 7));
        var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLen = 4, Mask = bits };
        XISelectEvents(_display, XDefaultRootWindow(_display), &mask, 1);
        XFlush(_display);
        return true;
    }

    /// <summary>
    /// Adds the presses since the last call to <paramref name="presses"/> (index 0 left, 1 right, 2
    /// middle, as the engine counts them); returns whether there was any.
    /// </summary>
    public bool Drain(Span<bool> presses)
    {
        if (_display == 0) return false;
        bool any = false;
        XEvent ev;
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, &ev);
            if (ev.Type != GenericEvent || ev.Extension != _opcode || XGetEventData(_display, &ev) == 0) continue;
            if (ev.EvType == XI_RawButtonPress && ev.Data != 0)
            {
                // XIRawEvent.detail: the physical button, 1 left, 2 middle, 3 right (4 and up are wheel steps)
                int detail = *(int*)((byte*)ev.Data + 56);
                int b = detail switch { 1 => 0, 3 => 1, 2 => 2, _ => -1 };
                if (b >= 0 && b < presses.Length)
                {
                    presses[b] = true;
                    any = true;
                }
            }
            XFreeEventData(_display, &ev);
        }
        return any;
    }

    public void Dispose()
    {
        if (_display != 0) XCloseDisplay(_display);
        _display = 0;
    }
}
