using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Showroom.Desktop.Tests;

/// <summary>
/// Makes sure a display exists for window tests: uses $DISPLAY when set, otherwise starts one private
/// Xvfb for the whole test run (CI has no display) and ends it politely when the run ends, so it
/// removes its lock files.
/// </summary>
public static class VirtualScreen
{
    private static readonly object s_lock = new();
    private static Process? s_xvfb;
    private static bool s_checked;

    /// <summary>Why no display could be had, or null when one is there.</summary>
    public static string? Problem { get; private set; }

    [DllImport("libc", CharSet = CharSet.Ansi)]
    private static extern int setenv(string name, string value, int overwrite);

    [DllImport("libc")]
    private static extern int kill(int pid, int signal);

    /// <summary>Returns null when a display is ready, else the reason.</summary>
    public static string? Ensure()
    {
        lock (s_lock)
        {
            if (s_checked) return Problem;
            s_checked = true;
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
            string? xvfb = FindOnPath("Xvfb");
            if (xvfb is null) return Problem = "no display and no Xvfb on PATH (install the xvfb package)";
            // Xvfb picks a free display itself and writes its number to the given descriptor once it
            // accepts connections. Probing lock files instead races with other test runs starting at the
            // same moment (one run would take another's socket for its own and lose it mid-run). -noreset: the
            // server would otherwise reset whenever its last client leaves and drop connections meanwhile,
            // so the next window could not open and the window library would crash in its GL set-up.
            var psi = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1920x1400x24", "-nolisten", "tcp", "-noreset" }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi)!;
            p.ErrorDataReceived += static (_, _) => { }; // drain, so a chatty server never blocks on a full pipe
            p.BeginErrorReadLine();
            var line = p.StandardOutput.ReadLineAsync();
            if (line.Wait(TimeSpan.FromSeconds(10)) && int.TryParse(line.Result?.Trim(), out int display) && !p.HasExited)
            {
                s_xvfb = p;
                // The window library reads the native environment, which .NET's own copy does not update.
                Environment.SetEnvironmentVariable("DISPLAY", $":{display}");
                setenv("DISPLAY", $":{display}", 1);
                AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
                return null;
            }
            try { if (!p.HasExited) p.Kill(); } catch (InvalidOperationException) { }
            return Problem = "Xvfb did not start (no display number reported within 10 s)";
        }
    }

    private static void Stop()
    {
        var p = s_xvfb;
        if (p is null || p.HasExited) return;
        kill(p.Id, 15); // SIGTERM: the server removes its lock and socket
        if (!p.WaitForExit(2000)) p.Kill();
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
        {
            var f = Path.Combine(dir, name);
            if (File.Exists(f)) return f;
        }
        return null;
    }
}

/// <summary>Window tests share one virtual screen and never run at the same time.</summary>
[Xunit.CollectionDefinition("window")]
public sealed class WindowCollection : Xunit.ICollectionFixture<WindowCollection.Screen>
{
    public sealed class Screen
    {
        public Screen() => VirtualScreen.Ensure();
    }
}
