using System.Reflection;
using System.Runtime.InteropServices;
using LibVLCSharp.Shared;
using Showroom.Engine;

namespace Showroom.Desktop.Media;

/// <summary>
/// The one libvlc instance of the process, made on first use with the options the app needs: no window of
/// its own (pictures come back through callbacks), no scripts, no subtitles or title overlay, and a silent
/// sound output when the machine has no sound device (a virtual screen, CI) or SHOWROOM_AUDIO=none.
/// </summary>
internal static class LibVlcRuntime
{
    private static readonly object s_lock = new();
    private static LibVLC? s_instance;
    private static string? s_problem;
    private static bool s_tried;

    /// <summary>The instance, or null with <paramref name="problem"/> when libvlc cannot be loaded here.</summary>
    public static LibVLC? Get(out string? problem)
    {
        lock (s_lock)
        {
            if (!s_tried)
            {
                s_tried = true;
                try
                {
                    InstallResolver();
                    Core.Initialize();
                    s_instance = new LibVLC(Options());
                }
                catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException or VLCException or TypeInitializationException or InvalidOperationException)
                {
                    s_problem = $"libvlc could not be loaded ({e.GetBaseException().Message}); install the packages libvlc5, libvlc-bin and vlc-plugin-base";
                    Log.Error("Video: " + s_problem);
                }
            }
            problem = s_problem;
            return s_instance;
        }
    }

    /// <summary>The options the instance is made with.</summary>
    internal static string[] Options()
    {
        var list = new List<string>
        {
            "--no-xlib", "--quiet", "--no-lua", "--no-video-title-show", "--no-stats", "--no-snapshot-preview",
            "--no-sub-autodetect-file", "--no-spu", "--no-osd", "--no-metadata-network-access",
        };
        if (!SoundOutputPresent()) list.Add("--aout=adummy");
        return list.ToArray();
    }

    /// <summary>Whether sound can be played: SHOWROOM_AUDIO=none says no; otherwise a sound server or a sound device must exist.</summary>
    internal static bool SoundOutputPresent()
    {
        var setting = Environment.GetEnvironmentVariable("SHOWROOM_AUDIO");
        if (string.Equals(setting, "none", StringComparison.OrdinalIgnoreCase)) return false;
        if (!OperatingSystem.IsLinux()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var runtimeDir = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtimeDir) && (File.Exists(Path.Combine(runtimeDir, "pulse", "native")) || File.Exists(Path.Combine(runtimeDir, "pipewire-0")))) return true;
        try { return Directory.Exists("/dev/snd") && Directory.EnumerateFiles("/dev/snd", "pcmC*").Any(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    private static int s_resolver;

    // Distributions ship the versioned library only, unless the development package is installed.
    private static void InstallResolver()
    {
        if (Interlocked.Exchange(ref s_resolver, 1) == 1 || !OperatingSystem.IsLinux()) return;
        try
        {
            NativeLibrary.SetDllImportResolver(typeof(LibVLC).Assembly, static (name, assembly, path) =>
            {
                if (name != "libvlc") return IntPtr.Zero;
                if (NativeLibrary.TryLoad("libvlc.so", assembly, path, out var h)) return h;
                return NativeLibrary.TryLoad("libvlc.so.5", assembly, path, out h) ? h : IntPtr.Zero;
            });
        }
        catch (InvalidOperationException) { /* the binding set its own resolver */ }
    }
}
