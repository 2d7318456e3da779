using BenchmarkDotNet.Attributes;
using Jitter2;
using Showroom.Engine.Hosting;
using Showroom.Engine.Physics;

namespace Showroom.Bench.Physics;

/// <summary>
/// One 20 ms physics step with every chunk awake: our layer (transform sync, forces, the step,
/// pose write-back, notifications) against plain Jitter2 on the same scene in the same run. The ratio
/// column is ours over plain; the allocated column is bytes per step in the steady state.
/// </summary>
[MemoryDiagnoser]
[WarmupCount(5)]
[IterationCount(15)]
public class PhysicsStepBenchmark
{
    [Params(1000, 3000)]
    public int Chunks;

    private HeadlessHost _host = null!;
    private PhysicsSystem _sys = null!;
    private World _raw = null!;

    [GlobalSetup]
    public void Setup()
    {
        _raw = ChunkScene.BuildRaw(Chunks);
        (_host, _sys, _) = ChunkScene.BuildOurs(Chunks);
        // Let the chunks land and pile up: the steady state is resting contact, not free fall.
        for (int i = 0; i < 150; i++)
        {
            _raw.Step(0.02f, true);
            OurStep();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        _raw.Dispose();
    }

    private void OurStep()
    {
        _sys.PhysicsStep(0.02f);
        _sys.AfterPhysicsStep();
    }

    [Benchmark(Baseline = true, Description = "plain Jitter2")]
    public void Raw() => _raw.Step(0.02f, true);

    [Benchmark(Description = "our layer")]
    public void Ours() => OurStep();
}
