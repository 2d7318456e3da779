using System.Diagnostics;
using System.Globalization;
using System.Text;
using Microsoft.Diagnostics.Tracing.Etlx;
using Microsoft.Diagnostics.Tracing.Parsers.Clr;
using Showroom.Bench.Ar;
using Showroom.Bench.Simulation;
using Showroom.Engine;
using Showroom.Engine.Hosting;

namespace Showroom.Bench.Allocations;

/// <summary>
/// Finds what a steady frame allocates, and where. The benchmarks say how many bytes a frame allocates;
/// this says which code does it. It runs one of the benchmarked states in a child process whose runtime
/// reports its allocations with their call stacks (the runtime's sampled-allocation events, which at the
/// few allocations of a steady frame report nearly every one), counts the bytes of every frame, and
/// prints the allocations made between the start and the end of the measured frames, biggest first.
/// <para>
/// Run: <c>dotnet run -c Release --project bench/Showroom.Bench -- allocations running|stopped|viewer|ar [--window [--no-particles]] [--frames N] [--warm-up SECONDS] [--depth N]</c>
/// (<c>--window</c> under a display, e.g. <c>xvfb-run -a -s "-screen 0 1920x1200x24 -noreset"</c>).
/// </para>
/// <para>
/// The states: <c>running</c> and <c>stopped</c>, the 3D scene with the machine at full production for the
/// warm-up or standing; <c>viewer</c>, the 3D scene's overview at rest; <c>ar</c>, the AR scene with both
/// modules placed and their machines running for the warm-up, the device at rest.
/// </para>
/// </summary>
internal static class AllocationTrace
{
    private const string ChildVariable = "SHOWROOM_ALLOCATION_TRACE";
    // GC, loader, JIT (method names), types and their names, and sampled allocations (high and low rate).
    private const string RuntimeEvents = "Microsoft-Windows-DotNETRuntime:0x3280019:5";

    private sealed class Options
    {
        public string State = "running";
        public bool Window, NoParticles;
        public int Frames = 6000;
        public float WarmUp = MachineScene.WarmUpSeconds;
        public int Depth = 12;
    }

    /// <summary>Allocated just before the first and just after the last measured frame: the trace is cut between them.</summary>
    private sealed class MeasuredFramesBegin { }
    private sealed class MeasuredFramesEnd { }

    public static int Run(string[] args)
    {
        var o = new Options();
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "running" or "stopped" or "viewer" or "ar": o.State = args[i]; break;
                case "--window": o.Window = true; break;
                case "--no-particles": o.NoParticles = true; break;
                case "--frames" when i + 1 < args.Length && int.TryParse(args[i + 1], out int f) && f > 0: o.Frames = f; i++; break;
                case "--warm-up" when i + 1 < args.Length && float.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out float w) && w >= 0: o.WarmUp = w; i++; break;
                case "--depth" when i + 1 < args.Length && int.TryParse(args[i + 1], out int d) && d > 0: o.Depth = d; i++; break;
                default:
                    Console.Error.WriteLine($"allocations: unknown or incomplete argument '{args[i]}'");
                    Console.Error.WriteLine("usage: allocations running|stopped|viewer|ar [--window [--no-particles]] [--frames N] [--warm-up SECONDS] [--depth N]");
                    return 2;
            }
        }
        return Environment.GetEnvironmentVariable(ChildVariable) is { Length: > 0 } ? Measure(o) : Trace(o, args);
    }

    // ---- parent: run the child with the runtime's allocation events on, then read its trace ----

    private static int Trace(Options o, string[] args)
    {
        string trace = Path.Combine(Path.GetTempPath(), $"showroom-allocations-{Environment.ProcessId}.nettrace");
        var start = new ProcessStartInfo(Environment.ProcessPath!) { UseShellExecute = false };
        // Started through the dotnet host, the program is its first argument.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet") start.ArgumentList.Add(typeof(AllocationTrace).Assembly.Location);
        start.ArgumentList.Add("allocations");
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment[ChildVariable] = trace;
        start.Environment["DOTNET_EnableEventPipe"] = "1";
        start.Environment["DOTNET_EventPipeOutputPath"] = trace;
        start.Environment["DOTNET_EventPipeConfig"] = RuntimeEvents;
        start.Environment["DOTNET_EventPipeCircularMB"] = "1024";
        start.Environment["DOTNET_gcServer"] = "0";
        using (var child = Process.Start(start)!)
        {
            child.WaitForExit();
            if (child.ExitCode != 0) { Console.Error.WriteLine($"allocations: the measuring run failed ({child.ExitCode})"); return 1; }
        }
        try { Report(trace, o.Depth); }
        finally { File.Delete(trace); }
        return 0;
    }

    private static void Report(string trace, int depth)
    {
        string etlx = TraceLog.CreateFromEventPipeDataFile(trace);
        try
        {
            using var log = new TraceLog(etlx);
            var typeNames = new Dictionary<ulong, string>();
            var sites = new Dictionary<string, (int count, long bytes)>();
            bool measuring = false;
            long total = 0;
            foreach (var ev in log.Events)
            {
                if (ev is GCBulkTypeTraceData types)
                {
                    for (int i = 0; i < types.Count; i++) { var t = types.Values(i); typeNames[t.TypeID] = t.TypeName; }
                    continue;
                }
                if (ev is not GCSampledObjectAllocationTraceData a) continue;
                string type = typeNames.TryGetValue(a.TypeID, out var n) ? n : $"type {a.TypeID:x}";
                if (type.EndsWith(nameof(MeasuredFramesBegin), StringComparison.Ordinal)) { measuring = true; continue; }
                if (type.EndsWith(nameof(MeasuredFramesEnd), StringComparison.Ordinal)) { measuring = false; continue; }
                if (!measuring) continue;
                var site = new StringBuilder(type).Append('\n');
                var frame = ev.CallStack();
                for (int d = 0; frame is not null && d < depth; d++, frame = frame.Caller)
                {
                    string method = frame.CodeAddress.FullMethodName;
                    site.Append("    ").Append(string.IsNullOrEmpty(method) ? frame.CodeAddress.ModuleName + "!?" : method).Append('\n');
                }
                string key = site.ToString();
                sites.TryGetValue(key, out var s);
                sites[key] = (s.count + a.ObjectCountForTypeSample, s.bytes + a.TotalSizeForTypeSample);
                total += a.TotalSizeForTypeSample;
            }
            Console.WriteLine($"allocations reported in the measured frames: {total} B at {sites.Count} places");
            foreach (var (key, s) in sites.OrderByDescending(k => k.Value.bytes))
                Console.WriteLine($"--- {s.bytes} B in {s.count} objects: {key}");
        }
        finally { File.Delete(etlx); }
    }

    // ---- child: the state, its measured frames, the figures ----

    private static int Measure(Options o)
    {
        BenchWindow? window = o.Window && o.State is "viewer" or "ar" ? new BenchWindow("allocation trace", particles: !o.NoParticles) : null;
        HeadlessHost host;
        switch (o.State)
        {
            case "viewer":
                host = ShippedScene.Open("3D", logLevel: LogLevel.Error, window: window);
                break;
            case "ar":
                host = ArScene.PlaceTwoModules(window);
                RunWarmUp(host, o.WarmUp, window is null ? 1f / 60f : 0.1f);
                break;
            default:
                bool running = o.State == "running";
                host = !o.Window ? MachineScene.Load(out _, running: running, warmUpSeconds: o.WarmUp) : MachineScene.LoadInWindow(out _, running, particles: !o.NoParticles, warmUpSeconds: o.WarmUp);
                break;
        }
        using (host)
        {
            host.Step(120); // past the first second of the measured state
            int allocating = 0;
            long most = 0;
            long began = Stopwatch.GetTimestamp();
            GC.KeepAlive(new MeasuredFramesBegin());
            long start = GC.GetTotalAllocatedBytes(precise: true), before = start;
            for (int i = 0; i < o.Frames; i++)
            {
                host.Step();
                long now = GC.GetTotalAllocatedBytes(precise: true);
                if (now != before) { allocating++; most = Math.Max(most, now - before); }
                before = now;
            }
            long bytes = GC.GetTotalAllocatedBytes(precise: true) - start;
            GC.KeepAlive(new MeasuredFramesEnd());
            double ms = Stopwatch.GetElapsedTime(began).TotalMilliseconds / o.Frames;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{o.State}{(o.Window ? " in the window" : " headless")}: {(double)bytes / o.Frames:F2} B per frame over {o.Frames} frames ({allocating} frames allocated, at most {most} B); {ms:F3} ms per frame with the allocation events on"));
        }
        return 0;
    }

    /// <summary>Runs <paramref name="seconds"/> of game time in frames of <paramref name="frame"/> seconds (in the window, longer frames draw fewer pictures).</summary>
    private static void RunWarmUp(HeadlessHost host, float seconds, float frame)
    {
        float was = host.FrameSeconds;
        host.FrameSeconds = frame;
        host.RunFor(seconds);
        host.FrameSeconds = was;
    }
}
