using System.Runtime.InteropServices;

namespace Showroom.Desktop;

/// <summary>
/// Sees mouse buttons pressed and released between two frames. The window library keeps only each button's
/// state at the moment it is polled, so a click shorter than a frame (a quick tap, or any click while a frame
/// takes long) leaves no trace there. The X server reports every press and release as a raw input event to
/// any client that asks (X Input 2), on a connection of our own; this counts them per frame.
/// </summary>
internal sealed unsafe class TapWatcher
{
    private const int GenericEvent = 35;
    private const int XI_RawButtonPress = 15, XI_RawButtonRelease = 16;
    private const int XIAllDevices = 0;

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask { public int deviceid; public int mask_len; public byte* mask; }

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XPending(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XNextEvent(IntPtr display, byte* ev);
    [DllImport("libX11.so.6")] private static extern int XFlush(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XQueryExtension(IntPtr display, string name, out int opcode, out int ev, out int err);
    [DllImport("libX11.so.6")] private static extern int XGetEventData(IntPtr display, byte* cookie);
    [DllImport("libX11.so.6")] private static extern void XFreeEventData(IntPtr display, byte* cookie);
    [DllImport("libXi.so.6")] private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport("libXi.so.6")] private static extern int XISelectEvents(IntPtr display, IntPtr window, XIEventMask* masks, int count);

    private readonly IntPtr _display;
    private readonly int _opcode;
    private readonly int[] _presses = new int[3], _releases = new int[3];
    private readonly byte[] _event = new byte[192]; // XEvent is 24 longs

    private TapWatcher(IntPtr display, int opcode) { _display = display; _opcode = opcode; }

    private static TapWatcher? s_shared;
    private static string? s_sharedDisplay;

    /// <summary>
    /// The watcher of the display the window is on, with what it saw so far dropped; null where X Input 2 is
    /// not to be had (not X11, an old server). One connection serves every window of the process and is never
    /// closed: closing an X connection beside the window library's runs the GL driver's close hooks, which
    /// can crash the process.
    /// </summary>
    public static TapWatcher? Open()
    {
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (s_shared is not null && s_sharedDisplay == display)
        {
            s_shared.Collect(); // presses from before this window are not its clicks
            return s_shared;
        }
        var w = Connect();
        if (w is not null) { s_shared = w; s_sharedDisplay = display; }
        return w;
    }

    private static TapWatcher? Connect()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            IntPtr d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) return null;
            int major = 2, minor = 2;
            if (XQueryExtension(d, "XInputExtension", out int opcode, out _, out _) == 0 || XIQueryVersion(d, ref major, ref minor) != 0)
            {
                XCloseDisplay(d);
                return null;
            }
            byte* bits = stackalloc byte[3];
            bits[0] = bits[1] = bits[2] = 0;
            bits[XI_RawButtonPress >> 3] |= (byte)(1 << (XI_RawButtonPress & 7));
            bits[XI_RawButtonRelease >> 3] |= (byte)(1 << (XI_RawButtonRelease & 7));
            var mask = new XIEventMask { deviceid = XIAllDevices, mask_len = 3, mask = bits };
            XISelectEvents(d, XDefaultRootWindow(d), &mask, 1);
            XFlush(d);
            return new TapWatcher(d, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Reads the presses and releases since the last call (left 0, right 1, middle 2).</summary>
    public void Collect()
    {
        Array.Clear(_presses); Array.Clear(_releases);
        if (_display == IntPtr.Zero) return;
        fixed (byte* ev = _event)
        {
            while (XPending(_display) > 0)
            {
                XNextEvent(_display, ev);
                // XGenericEventCookie on 64-bit: type at 0, extension at 32, evtype at 36, data at 48.
                if (*(int*)ev != GenericEvent || *(int*)(ev + 32) != _opcode || XGetEventData(_display, ev) == 0) continue;
                try
                {
                    int evtype = *(int*)(ev + 36);
                    byte* data = *(byte**)(ev + 48);
                    if (data is null) continue;
                    int detail = *(int*)(data + 56); // XIRawEvent.detail: the button number
                    int b = detail switch { 1 => 0, 3 => 1, 2 => 2, _ => -1 };
                    if (b < 0) continue;
                    if (evtype == XI_RawButtonPress) _presses[b]++;
                    else if (evtype == XI_RawButtonRelease) _releases[b]++;
                }
                finally { XFreeEventData(_display, ev); }
            }
        }
    }

    /// <summary>Whether the button went down and up again since the last <see cref="Collect"/>.</summary>
    public bool Tapped(int button) => _presses[button] > 0 && _releases[button] > 0;

}
