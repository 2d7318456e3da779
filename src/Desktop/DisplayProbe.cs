using System.Net.Sockets;

namespace Showroom.Desktop;

/// <summary>
/// Checks that the X server DISPLAY names can be reached before the window library tries: that library
/// crashes the process instead of failing when no server answers. The check only connects to the server's
/// socket (a local one, or TCP port 6000 + display for a host name); it does not speak X itself, since a
/// second X client library connection opened beside the window library's upset it now and then.
/// </summary>
internal static class DisplayProbe
{
    private static string? s_reachedDisplay;

    /// <summary>Null when a window can be opened as far as can be told; else the reason in plain words.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "no display to open the window on (DISPLAY is not set); use --headless or run under a virtual screen"
                : null;
        if (s_reachedDisplay == display) return null;
        string cannot = $"cannot reach the display '{display}' (no X server answers there); check DISPLAY, use --headless or run under a virtual screen";
        int colon = display.LastIndexOf(':');
        if (colon < 0) return cannot;
        string host = display[..colon];
        string rest = display[(colon + 1)..];
        int dot = rest.IndexOf('.');
        if (!int.TryParse(dot < 0 ? rest : rest[..dot], out int number) || number < 0 || number > 10000) return cannot;
        try
        {
            if (host.Length == 0 || host == "unix")
            {
                if (!Reaches(new UnixDomainSocketEndPoint($"/tmp/.X11-unix/X{number}")) &&
                    !Reaches(new UnixDomainSocketEndPoint($"\0/tmp/.X11-unix/X{number}")))
                    return cannot;
            }
            else if (host.StartsWith('/'))
            {
                return null; // a launcher's socket path (macOS style): let the window library try
            }
            else
            {
                using var tcp = new TcpClient();
                if (!tcp.ConnectAsync(host, 6000 + number).Wait(TimeSpan.FromSeconds(3)) || !tcp.Connected) return cannot;
            }
        }
        catch (Exception e) when (e is SocketException or AggregateException or IOException)
        {
            return cannot;
        }
        s_reachedDisplay = display;
        return null;
    }

    private static bool Reaches(UnixDomainSocketEndPoint endpoint)
    {
        try
        {
            using var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            s.Connect(endpoint);
            return true;
        }
        catch (SocketException) { return false; }
    }
}
