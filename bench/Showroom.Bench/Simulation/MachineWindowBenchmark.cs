using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Showroom.Engine.Hosting;

namespace Showroom.Bench.Simulation;

/// <summary>
/// A frame of the 3D scene with the machine at full production (1.5 big chunks per second, after two
/// minutes of it), drawn in a 1280 x 720 window with every pass the app draws (scene with shadows,
/// particles, panels). Frames per second = 1 s / Mean. The physics share of the frames is written to the
/// log at the end. The two minutes of warm-up run in frames of 0.1 s, so the set-up draws fewer pictures.
/// Run under a display, in process (the GL context belongs to this process):
/// <c>xvfb-run -a -s "-screen 0 1920x1200x24 -noreset" dotnet run -c Release --project bench/Showroom.Bench -- --filter '*MachineWindow*'</c>
/// </summary>
[Config(typeof(Cfg))]
[MemoryDiagnoser]
public class MachineWindowBenchmark
{
    private sealed class Cfg : ManualConfig
    {
        public Cfg() => AddJob(Job.ShortRun.WithToolchain(InProcessEmitToolchain.Instance).WithWarmupCount(3).WithIterationCount(8));
    }

    /// <summary>Full: everything; NoParticles: without the particle pass; Stopped: the same scene with the machine standing.</summary>
    public enum Variant { Full, NoParticles, Stopped }

    [Params(Variant.Full, Variant.NoParticles, Variant.Stopped)]
    public Variant Mode;

    private HeadlessHost? _host;
    private PhysicsShareProbe.Shared _probe = null!;

    // The window is one of the runtime's systems: it closes when the host is disposed.
    [GlobalSetup]
    public void Setup() => _host = MachineScene.LoadInWindow(out _probe, running: Mode != Variant.Stopped, particles: Mode != Variant.NoParticles);

    [Benchmark]
    public void Frame() => _host!.Step();

    [GlobalCleanup]
    public void Cleanup() => MachineScene.Finish(_host, _probe);
}
