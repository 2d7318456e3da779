using System.ComponentModel;
using System.Diagnostics;

namespace Showroom.Engine;

/// <summary>The operating system the app runs on.</summary>
public enum AppPlatform { Unknown, Linux, Windows, MacOS, Android, IOS }

/// <summary>
/// Application-level services: ending the run, opening web pages in the system browser, where the
/// streaming assets are, and what the app runs on. All members are for the main thread.
/// </summary>
public static class Application
{
    /// <summary>
    /// Replaces the system opener (tests, kiosk builds). It receives addresses that already passed the
    /// http/https check. Null restores the system opener.
    /// </summary>
    public static Action<Uri>? UrlOpener { get; set; }

    /// <summary>
    /// Whether the app runs for its developers (<c>--debug</c>): developer aids such as the overlay with the
    /// log's last line show from the start. Set before the runtime is made.
    /// </summary>
    public static bool DebugMode { get; set; }

    /// <summary>Asks the runtime to end after the current frame.</summary>
    public static void Quit() => EngineRuntime.Current.RequestQuit();

    /// <summary>
    /// Opens an absolute http or https address in the system browser. Anything else (files, other
    /// schemes, relative or malformed text) is refused with an error that names it, because the address
    /// comes from scene data and handing arbitrary text to the system opener could start programs or
    /// open local files. Returns whether the address was handed to the opener.
    /// </summary>
    public static bool OpenUrl(string? url)
    {
        if (!IsWebAddress(url, out var uri))
        {
            Log.Error($"Application: refused to open '{url}': only absolute http and https addresses are opened");
            return false;
        }
        try
        {
            (UrlOpener ?? OpenWithSystem)(uri);
            return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException or IOException)
        {
            Log.Error($"Application: cannot open '{uri.AbsoluteUri}': {e.Message}");
            return false;
        }
    }

    /// <summary>True for absolute addresses with the http or https scheme.</summary>
    public static bool IsWebAddress(string? url, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url)) return false;
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(parsed.Host)) return false;
        uri = parsed;
        return true;
    }

    private static void OpenWithSystem(Uri uri)
    {
        // The address travels as a single argument, never through a shell, so nothing in it is interpreted.
        ProcessStartInfo psi;
        if (OperatingSystem.IsWindows())
            psi = new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true };
        else
        {
            psi = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false, CreateNoWindow = true };
            psi.ArgumentList.Add(uri.AbsoluteUri);
        }
        using var process = Process.Start(psi);
    }

    /// <summary>
    /// Whether the app runs inside an authoring tool rather than as the shipped program. The desktop app
    /// is the shipped program (there is no authoring tool around it), so this is false; code that
    /// disables device features inside the authoring tool therefore runs its device path on the desktop.
    /// </summary>
    public static bool IsEditor => false;

    /// <summary>
    /// Read-only files shipped beside the app, read by path at run time (media, rooms): the assets folder
    /// itself, so "media/turntable.mp4" is assets/media/turntable.mp4.
    /// </summary>
    public static string StreamingAssetsPath => EngineRuntime.Current.AssetsRoot;

    /// <summary>Whether frames keep running while the window has no focus. The desktop keeps running by default.</summary>
    public static bool RunInBackground { get; set; } = true;

    private static bool? s_mobile;

    /// <summary>
    /// Whether the app runs as on a phone or a tablet: on a mobile operating system, or on a desktop that
    /// plays one (the program's device presets set it). Desktop-only aids (key hints, the Esc key) ask this.
    /// </summary>
    public static bool IsMobilePlatform
    {
        get => s_mobile ?? Platform is AppPlatform.Android or AppPlatform.IOS;
        set => s_mobile = value;
    }

    /// <summary>The operating system of this run.</summary>
    public static AppPlatform Platform =>
        OperatingSystem.IsAndroid() ? AppPlatform.Android :
        OperatingSystem.IsIOS() ? AppPlatform.IOS :
        OperatingSystem.IsLinux() ? AppPlatform.Linux :
        OperatingSystem.IsWindows() ? AppPlatform.Windows :
        OperatingSystem.IsMacOS() ? AppPlatform.MacOS : AppPlatform.Unknown;
}
