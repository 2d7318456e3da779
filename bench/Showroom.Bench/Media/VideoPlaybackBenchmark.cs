using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Showroom.Desktop;
using Showroom.Desktop.Media;
using Showroom.Desktop.Ui;
using Showroom.Engine;
using Showroom.Engine.Media;
using Showroom.Engine.Ui;

namespace Showroom.Bench.Media;

/// <summary>
/// The shipped 720p clip (assets/media/korvela-turntable.mp4, 30 fps) playing at normal speed in a 1280 x 720
/// window, drawn in a 960 x 540 panel, with the window paced at 60 frames a second as under vsync. One
/// operation is one second of it. Playing against Paused (the same window and panel, the video paused)
/// gives what decoding and uploading cost: the difference of the "CPU % of a core" columns, and
/// "CPU ms/video frame" spreads it over the pictures decoded. "Main alloc/frame" is what the main
/// thread allocates per window frame (the pump, the upload, the UI pass). Needs a display:
/// <c>xvfb-run -a -s "-screen 0 1920x1200x24 -noreset" dotnet run -c Release --project bench/Showroom.Bench -- --filter '*VideoPlaybackBenchmark*'</c>
/// </summary>
[Config(typeof(Cfg))]
public class VideoPlaybackBenchmark
{
    private sealed class Cfg : ManualConfig
    {
        public Cfg()
        {
            AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance).WithStrategy(RunStrategy.Monitoring)
                .WithLaunchCount(1).WithWarmupCount(1).WithIterationCount(8).WithInvocationCount(1).WithUnrollFactor(1));
            AddColumn(new FigureColumn("CpuPercent", "CPU % of a core", "process CPU time over wall time during the second", s => s.CpuPercent.ToString("F1")));
            AddColumn(new FigureColumn("VideoCpu", "Video % of a core", "Playing minus Paused: what decoding and uploading the pictures cost", s => Video(s) is { } v ? v.percent.ToString("F1") : "-"));
            AddColumn(new FigureColumn("CpuPerFrame", "Video ms/frame", "Playing minus Paused, per decoded picture", s => Video(s) is { } v ? v.msPerFrame.ToString("F2") : "-"));
            AddColumn(new FigureColumn("VideoFrames", "Video frames/s", "pictures decoded and uploaded in the second", s => s.VideoFrames.ToString("F1")));
            AddColumn(new FigureColumn("MainAlloc", "Main alloc/frame", "bytes the main thread allocated per window frame", s => s.MainBytesPerFrame.ToString("F0")));
        }
    }

    public enum PlayMode { Playing, Paused }

    [Params(PlayMode.Playing, PlayMode.Paused)]
    public PlayMode Mode;

    internal sealed class Figures { public double CpuPercent, CpuMs, VideoFrames, MainBytesPerFrame; public int Samples; }

    /// <summary>For the Playing row: its CPU less the Paused row's, as a share of a core and per decoded picture.</summary>
    private static (double percent, double msPerFrame)? Video(Figures f)
    {
        if (f.VideoFrames <= 0 || !Results.TryGetValue(nameof(PlayMode.Paused), out var idle)) return null;
        return (f.CpuPercent - idle.CpuPercent, (f.CpuMs - idle.CpuMs) / f.VideoFrames);
    }
    internal static readonly Dictionary<string, Figures> Results = new();

    private DesktopWindow _window = null!;
    private EngineRuntime _runtime = null!;
    private VideoPlayer _player = null!;
    private readonly Process _process = Process.GetCurrentProcess();

    [GlobalSetup]
    public void Setup()
    {
        string assets = AssetPaths.DefaultRoot();
        _window = new DesktopWindow(new WindowOptions { Width = 1280, Height = 720, VSync = false, Msaa = true, Title = "video benchmark" });
        var options = new EngineOptions { Headless = false, AssetsRoot = assets, Clock = new RealClock() };
        options.ExtraSystems.Add(_window);
        _runtime = new EngineRuntime(options);
        _window.Open();
        var ui = UiPass.Register(_window, assets);
        VideoTextures.Register(_window, ui);
        _runtime.GetSystem<VideoSystem>()!.DecoderFactory = new LibVlcDecoderFactory();

        var canvas = UiFactory.CreateCanvas("Canvas", new Vector2(1280, 720));
        UiFactory.CreatePanel("Backdrop", canvas.Transform, new Color(0.1f, 0.11f, 0.14f, 1f));
        var o = UiFactory.CreateObject("Video", canvas.Transform);
        UiFactory.Rect(o).Set(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new Vector2(960, 540));
        var image = o.AddComponent<RawImage>();
        _player = ShippedClip.Play(o, Frame);
        image.Texture = _player.Texture;
        if (Mode == PlayMode.Paused) { _player.Pause(); for (int i = 0; i < 30; i++) Frame(); }
    }

    private static readonly long TicksPerFrame = Stopwatch.Frequency / 60;
    private long _next;
    private int _calls;

    private void Frame()
    {
        _runtime.RunFrame();
        // Pace like vsync: the rest of the 1/60 s is spent waiting, not drawing more frames.
        long now = Stopwatch.GetTimestamp();
        if (_next == 0 || now - _next > TicksPerFrame * 4) _next = now;
        _next += TicksPerFrame;
        long wait = _next - Stopwatch.GetTimestamp();
        if (wait > 0) Thread.Sleep(TimeSpan.FromTicks(wait * TimeSpan.TicksPerSecond / Stopwatch.Frequency));
    }

    [Benchmark]
    public void OneSecond()
    {
        _process.Refresh();
        var cpu0 = _process.TotalProcessorTime;
        long seq0 = _player.FrameSequence;
        long alloc0 = GC.GetAllocatedBytesForCurrentThread();
        var wall = Stopwatch.StartNew();
        int frames = 0;
        while (wall.Elapsed < TimeSpan.FromSeconds(1)) { Frame(); frames++; }
        double seconds = wall.Elapsed.TotalSeconds;
        long alloc = GC.GetAllocatedBytesForCurrentThread() - alloc0;
        _process.Refresh();
        double cpuMs = (_process.TotalProcessorTime - cpu0).TotalMilliseconds;
        // The first two calls are the harness's jitting and warm-up runs; the rest are averaged.
        if (++_calls <= 2) return;
        var key = Mode.ToString();
        if (!Results.TryGetValue(key, out var f)) Results[key] = f = new Figures();
        f.Samples++;
        f.CpuPercent += (cpuMs / 10.0 / seconds - f.CpuPercent) / f.Samples;
        f.CpuMs += (cpuMs / seconds - f.CpuMs) / f.Samples;
        f.VideoFrames += ((_player.FrameSequence - seq0) / seconds - f.VideoFrames) / f.Samples;
        f.MainBytesPerFrame += ((double)alloc / Math.Max(1, frames) - f.MainBytesPerFrame) / f.Samples;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _runtime.Dispose();
    }

    private sealed class FigureColumn : IColumn
    {
        private readonly Func<Figures, string> _value;
        public FigureColumn(string id, string name, string legend, Func<Figures, string> value) { Id = id; ColumnName = name; Legend = legend; _value = value; }
        public string Id { get; }
        public string ColumnName { get; }
        public string Legend { get; }
        public bool AlwaysShow => true; public ColumnCategory Category => ColumnCategory.Custom; public int PriorityInCategory => 0;
        public bool IsNumeric => true; public UnitType UnitType => UnitType.Dimensionless;
        public bool IsDefault(Summary summary, BenchmarkCase b) => false;
        public bool IsAvailable(Summary summary) => true;
        public string GetValue(Summary summary, BenchmarkCase b) => GetValue(summary, b, SummaryStyle.Default);
        public string GetValue(Summary summary, BenchmarkCase b, SummaryStyle style) =>
            Results.TryGetValue(b.Parameters["Mode"]!.ToString()!, out var f) ? _value(f) : "?";
    }
}
