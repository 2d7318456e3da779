using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Showroom.Bench.App;

/// <summary>
/// Measures the real program as a user runs it (the ReadyToRun publish that showroom.sh starts, with its
/// UI), one process per measurement, and prints medians:
/// <list type="bullet">
/// <item>fps: frames per second of each scene at each window size and quality level (over the last 300
/// frames of a run; the automatic mode runs long enough to settle first) with the render scale in use;</item>
/// <item>start: time from launch to the first frame on screen (the 3D scene), cold and warm;</item>
/// <item>switch: 3D to AR (with the room's textures painted, from the disk cache, and kept in memory) and back.</item>
/// </list>
/// Run under a display, e.g.
/// <c>xvfb-run -a -s "-screen 0 1920x1200x24" dotnet run -c Release --project bench/Showroom.Bench -- app</c>,
/// optionally with <c>--cores 0-3</c> (the program runs under taskset), <c>--runs N</c>, <c>--what fps,start,switch</c>,
/// <c>--scenes 3D,AR</c>, <c>--sizes 1280x720,1920x1080</c>, <c>--qualities low,medium,high,auto</c>,
/// <c>--app PATH</c> (a program built elsewhere; by default the current sources are published to out/showroom first).
/// The machine's load is printed with the figures: software GL figures depend on it.
/// </summary>
public static class AppRuns
{
    private sealed record Options(int Runs, string? Cores, HashSet<string> What, string[] Scenes, (int w, int h)[] Sizes, string[] Qualities, string App, bool AppGiven);

    public static int Run(string[] args)
    {
        var o = Parse(args);
        if (o is null) return 2;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("app runs: no DISPLAY; run under a virtual screen (xvfb-run -a -s \"-screen 0 1920x1200x24\" ...)");
            return 2;
        }
        // the program as it is now (publishing again is quick when nothing changed); --app measures a given one
        if (o.AppGiven ? !File.Exists(o.App) : !Publish(o.App))
        {
            if (o.AppGiven) Console.Error.WriteLine($"app runs: {o.App} does not exist");
            return 3;
        }
        string root = Directory.CreateTempSubdirectory("showroom-bench-").FullName;
        try
        {
            Console.WriteLine($"# Showroom app runs ({o.Runs} runs each, median{(o.Cores is null ? "" : $", taskset -c {o.Cores}")})");
            Console.WriteLine($"machine: {Environment.ProcessorCount} cores, load before: {Load()}");
            if (o.What.Contains("start")) Start(o, root);
            if (o.What.Contains("switch")) Switch(o, root);
            if (o.What.Contains("fps")) Fps(o, root);
            Console.WriteLine($"load after: {Load()}");
            return 0;
        }
        finally { try { Directory.Delete(root, true); } catch (IOException) { } }
    }

    // ---- the measurements ----

    private static void Fps(Options o, string root)
    {
        Console.WriteLine();
        Console.WriteLine("| scene | window | quality | fps (mean of last 300 frames) | median frame ms | CPU ms per frame | render scale |");
        Console.WriteLine("|---|---|---|---|---|---|---|");
        foreach (var scene in o.Scenes)
            foreach (var (w, h) in o.Sizes)
                foreach (var q in o.Qualities)
                {
                    var fps = new List<double>(); var ms = new List<double>(); var scales = new List<double>(); var cpu = new List<double>();
                    for (int r = 0; r < o.Runs; r++)
                    {
                        int frames = q == "auto" ? 900 : 500; // the automatic scale settles within the first few hundred
                        var log = Run(o, root, $"fps-{r}", "--scene", scene, "--width", $"{w}", "--height", $"{h}", "--quality", q, "--frames", $"{frames}");
                        var m = Regex.Match(log, @"last render scale ([\d.]+); the last \d+ frames: ([\d.]+) frames per second, median frame ([\d.]+) ms, ([\d.]+) ms of CPU");
                        if (!m.Success) { Console.Error.WriteLine($"app runs: no frame figures from {scene} {w}x{h} {q}"); continue; }
                        scales.Add(D(m.Groups[1].Value)); fps.Add(D(m.Groups[2].Value)); ms.Add(D(m.Groups[3].Value)); cpu.Add(D(m.Groups[4].Value));
                    }
                    Console.WriteLine($"| {scene} | {w}x{h} | {q} | {Median(fps):0.0} | {Median(ms):0.00} | {Median(cpu):0.0} | {Median(scales):0.00} |");
                }
    }

    private static void Start(Options o, string root)
    {
        // One home for all runs: the first starts cold (no compiled shaders kept by the GL driver, no painted
        // textures), the others warm, as every start after the first on a user's machine.
        var first = new List<double>();
        for (int r = 0; r <= o.Runs; r++)
        {
            var log = Run(o, root, "start", "--scene", "3D", "--frames", "3");
            var m = Regex.Match(log, @"first frame on screen ([\d.]+) s after the program started");
            if (m.Success) first.Add(D(m.Groups[1].Value) * 1000);
        }
        Console.WriteLine();
        Console.WriteLine($"launch to the first frame (3D scene): {Median(first.Skip(1).ToList()):0} ms; the very first start (cold caches): {(first.Count > 0 ? first[0] : double.NaN):0} ms (runs: {string.Join(", ", first.Select(v => v.ToString("0")))})");
    }

    private static void Switch(Options o, string root)
    {
        // 3D, then AR, 3D, AR, 3D: the first entry to AR paints (or reads) the room's textures, the second finds them in memory
        string script = Path.Combine(root, "switch.input.json");
        File.WriteAllText(script, """
            { "format": 1, "events": [
              {"time": 2.0, "key": "Tab"}, {"time": 4.0, "key": "Tab"}, {"time": 6.0, "key": "Tab"}, {"time": 8.0, "key": "Tab"},
              {"time": 9.5, "quit": true} ] }
            """);
        var painted = new List<double>(); var fromDisk = new List<double>(); var inMemory = new List<double>(); var back = new List<double>();
        for (int r = 0; r < o.Runs; r++)
        {
            // each run has a fresh cache folder: the room's textures are painted in its first pass and read in the second
            for (int pass = 0; pass < 2; pass++)
            {
                var log = Run(o, root, $"switch-{r}", "--scene", "3D", "--input-script", script);
                var ar = Regex.Matches(log, @"'AR' on screen (\d+) ms").Select(m => D(m.Groups[1].Value)).ToList();
                var td = Regex.Matches(log, @"'3D' on screen (\d+) ms").Select(m => D(m.Groups[1].Value)).Skip(1).ToList(); // the first is the start
                if (ar.Count > 0) (pass == 0 ? painted : fromDisk).Add(ar[0]);
                if (ar.Count > 1) inMemory.Add(ar[1]);
                back.AddRange(td);
            }
        }
        Console.WriteLine();
        Console.WriteLine($"3D to AR, first entry with the room's textures painted: {Median(painted):0} ms");
        Console.WriteLine($"3D to AR, first entry with the textures from the disk cache: {Median(fromDisk):0} ms");
        Console.WriteLine($"3D to AR, later entries (textures kept in memory): {Median(inMemory):0} ms");
        Console.WriteLine($"AR to 3D: {Median(back):0} ms");
    }

    // ---- running the program ----

    private static string Run(Options o, string root, string name, params string[] args)
    {
        // state, settings and cache of the measured program stay in the bench's temporary folder
        string home = Path.Combine(root, name);
        var psi = new ProcessStartInfo(o.Cores is null ? "dotnet" : "taskset") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (o.Cores is not null) { psi.ArgumentList.Add("-c"); psi.ArgumentList.Add(o.Cores); psi.ArgumentList.Add("dotnet"); }
        psi.ArgumentList.Add(o.App);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add("--log-level"); psi.ArgumentList.Add("info");
        psi.Environment["XDG_STATE_HOME"] = Path.Combine(home, "state");
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, "config");
        psi.Environment["XDG_CACHE_HOME"] = Path.Combine(home, "cache");
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) Console.Error.WriteLine($"app runs: {string.Join(' ', args)} ended with {p.ExitCode}: {err.Result.Trim()}");
        return output;
    }

    private static bool Publish(string app)
    {
        string? repo = Path.GetDirectoryName(Path.GetDirectoryName(Path.GetDirectoryName(Path.GetFullPath(app))));
        Console.WriteLine($"app runs: publishing the program to {Path.GetDirectoryName(app)} (ReadyToRun, as showroom.sh does)");
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, WorkingDirectory = repo! };
        foreach (var a in new[] { "publish", "src/Showroom", "-c", "Release", "-r", "linux-x64", "--self-contained", "false", "-p:PublishReadyToRun=true", "-o", Path.GetDirectoryName(Path.GetFullPath(app))!, "--nologo", "-v", "quiet" })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.WaitForExit();
        if (p.ExitCode == 0 && File.Exists(app)) return true;
        Console.Error.WriteLine($"app runs: publishing failed (see above); pass --app PATH to measure a program built elsewhere");
        return false;
    }

    private static Options? Parse(string[] args)
    {
        int runs = 3; string? cores = null; string what = "start,switch,fps", scenes = "3D,AR", sizes = "1280x720,1920x1080", qualities = "low,medium,high,auto";
        string app = Path.Combine(RepoRoot(), "out", "showroom", "Showroom.dll");
        bool appGiven = false;
        for (int i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            try
            {
                switch (args[i])
                {
                    case "--runs": runs = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--cores": cores = Next(); break;
                    case "--what": what = Next(); break;
                    case "--scenes": scenes = Next(); break;
                    case "--sizes": sizes = Next(); break;
                    case "--qualities": qualities = Next(); break;
                    case "--app": app = Path.GetFullPath(Next()); appGiven = true; break;
                    default: throw new ArgumentException($"unknown option {args[i]}");
                }
            }
            catch (Exception e) when (e is ArgumentException or FormatException or OverflowException)
            {
                Console.Error.WriteLine($"app runs: {e.Message}");
                return null;
            }
        }
        var sizeList = sizes.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(s => s.Split('x')).Select(p => (int.Parse(p[0], CultureInfo.InvariantCulture), int.Parse(p[1], CultureInfo.InvariantCulture))).ToArray();
        return new Options(Math.Max(1, runs), cores, what.Split(',').ToHashSet(), scenes.Split(','), sizeList, qualities.Split(','), app, appGiven);
    }

    private static string RepoRoot()
    {
        for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "showroom.sh"))) return d.FullName;
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "showroom.sh"))) return d.FullName;
        return Directory.GetCurrentDirectory();
    }

    private static string Load() => File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "unknown";
    private static double D(string s) => double.Parse(s, CultureInfo.InvariantCulture);
    private static double Median(List<double> v)
    {
        if (v.Count == 0) return double.NaN;
        var s = v.OrderBy(x => x).ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }
}
