using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Showroom.Desktop.Media;
using Showroom.Engine;
using Showroom.Engine.Media;

namespace Showroom.Bench.Media;

/// <summary>
/// Seek latency on the shipped 720p clip, headless (no window needed): from setting the time until the
/// picture at the new place is the player's current one, with frames running as the app runs them.
/// One operation is one seek, to the next of ten places spread over the clip.
/// <c>dotnet run -c Release --project bench/Showroom.Bench -- --filter '*VideoSeekBenchmark*'</c>
/// </summary>
[Config(typeof(Cfg))]
public class VideoSeekBenchmark
{
    private sealed class Cfg : ManualConfig
    {
        public Cfg() => AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance).WithStrategy(RunStrategy.Monitoring)
            .WithLaunchCount(1).WithWarmupCount(3).WithIterationCount(30).WithInvocationCount(1).WithUnrollFactor(1));
    }

    public enum SeekMode { WhilePaused, WhilePlaying }

    [Params(SeekMode.WhilePaused, SeekMode.WhilePlaying)]
    public SeekMode Mode;

    private EngineRuntime _runtime = null!;
    private VideoPlayer _player = null!;
    private int _target;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new EngineRuntime(new EngineOptions { Headless = true, Clock = new RealClock() });
        _runtime.GetSystem<VideoSystem>()!.DecoderFactory = new LibVlcDecoderFactory();
        _player = ShippedClip.Play(new SceneObject("Player"), Frame);
        if (Mode == SeekMode.WhilePaused) { _player.Pause(); for (int i = 0; i < 20; i++) Frame(); }
    }

    private void Frame()
    {
        _runtime.RunFrame();
        Thread.Sleep(1);
    }

    [Benchmark]
    public void SeekUntilThePictureIsThere()
    {
        _target = (_target + 3) % 10;
        long seq = _player.FrameSequence;
        bool done = false;
        VideoPlayer.EventHandler onSeek = _ => done = true;
        _player.SeekCompleted += onSeek;
        _player.Time = 0.6 + _target * 1.1;
        var limit = Stopwatch.StartNew();
        while ((!done || _player.FrameSequence == seq) && limit.Elapsed < TimeSpan.FromSeconds(3)) Frame();
        _player.SeekCompleted -= onSeek;
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();
}
