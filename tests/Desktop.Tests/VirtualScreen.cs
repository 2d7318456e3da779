using System.Diagnostics;

namespace Showroom.Desktop.Tests;

/// <summary>
/// Makes sure a display exists for window tests: uses $DISPLAY when set, otherwise starts a private Xvfb
/// for the test run (CI has no display). Shared by all window tests through the collection fixture.
/// </summary>
public sealed class VirtualScreen : IDisposable
{
    private Process? _xvfb;

    public string? Problem { get; }

    public VirtualScreen()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        string? xvfb = FindOnPath("Xvfb");
        if (xvfb is null) { Problem = "no display and no Xvfb on PATH (install the xvfb package)"; return; }
        for (int display = 90; display < 110; display++)
        {
            if (File.Exists($"/tmp/.X{display}-lock")) continue;
            var psi = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{display}", "-screen", "0", "1920x1080x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi)!;
            for (int i = 0; i < 50 && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{display}"); i++) Thread.Sleep(100);
            if (p.HasExited) continue;
            _xvfb = p;
            // The window library reads the native environment, which .NET's own copy does not update.
            Environment.SetEnvironmentVariable("DISPLAY", $":{display}");
            setenv("DISPLAY", $":{display}", 1);
            return;
        }
        Problem = "Xvfb could not be started";
    }

    [System.Runtime.InteropServices.DllImport("libc", CharSet = System.Runtime.InteropServices.CharSet.Ansi)]
    private static extern int setenv(string name, string value, int overwrite);

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
        {
            var f = Path.Combine(dir, name);
            if (File.Exists(f)) return f;
        }
        return null;
    }

    public void Dispose()
    {
        if (_xvfb is { HasExited: false }) { _xvfb.Kill(); _xvfb.WaitForExit(2000); }
        _xvfb?.Dispose();
    }
}

[Xunit.CollectionDefinition("window")]
public sealed class WindowCollection : Xunit.ICollectionFixture<VirtualScreen> { }
