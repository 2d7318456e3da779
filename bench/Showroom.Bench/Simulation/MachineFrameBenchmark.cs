using BenchmarkDotNet.Attributes;
using Showroom.Engine.Hosting;

namespace Showroom.Bench.Simulation;

/// <summary>
/// A headless frame of the 3D scene with the machine at full production (1.5 big chunks per second,
/// after two minutes of it), or with the machine standing: everything but the GPU work, with the bytes a
/// steady frame allocates. The share of the frames spent in physics (world step and notifications) is
/// written to the log at the end.
/// Run: dotnet run -c Release --project bench/Showroom.Bench -- --filter '*MachineFrame*'
/// </summary>
[MemoryDiagnoser]
public class MachineFrameBenchmark
{
    /// <summary>Full: the machine at full production; Stopped: the same scene with the machine standing.</summary>
    public enum Variant { Full, Stopped }

    [Params(Variant.Full, Variant.Stopped)]
    public Variant Mode;

    private HeadlessHost? _host;
    private PhysicsShareProbe.Shared _probe = null!;

    [GlobalSetup]
    public void Setup() => _host = MachineScene.Load(out _probe, running: Mode == Variant.Full);

    [Benchmark]
    public void Frame() => _host!.Step();

    [GlobalCleanup]
    public void Cleanup() => MachineScene.Finish(_host, _probe);
}
