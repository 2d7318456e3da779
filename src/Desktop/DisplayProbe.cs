using System.Runtime.InteropServices;

namespace Showroom.Desktop;

/// <summary>
/// Checks that a display can be reached before the window library tries: it crashes the process instead of
/// failing when DISPLAY names no X server.
/// </summary>
internal static class DisplayProbe
{
    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    private static string? s_reachedDisplay;

    /// <summary>Null when a window can be opened as far as can be told; else the reason in plain words.</summary>
    /// <remarks>
    /// A display that answered once is not asked again: after the window library has used and closed its own
    /// connection, opening and closing another one here runs the GL driver's close hooks and can crash the
    /// process (seen with software GL when tests open many windows in one process).
    /// </remarks>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "no display to open the window on (DISPLAY is not set); use --headless or run under a virtual screen"
                : null;
        if (display == s_reachedDisplay) return null;
        try
        {
            IntPtr d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) return $"cannot reach the display '{display}' (no X server answers there); check DISPLAY, use --headless or run under a virtual screen";
            XCloseDisplay(d);
            s_reachedDisplay = display;
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null; // no X library to ask: let the window library try
        }
    }
}
