using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Showroom.Engine;
using Showroom.Engine.Hosting;
using Showroom.Engine.Physics;

namespace Showroom.Bench.Physics;

/// <summary>
/// Static colliders entering the world: N boxes in one place (the worst case: every box overlaps every
/// other) and N boxes side by side, built and then flushed into the world once. Static colliders never
/// matter to each other, so the cost should grow with N, not with N squared.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, warmupCount: 1, iterationCount: 3)]
public class StaticCollidersBenchmark
{
    [Params(1000, 4000, 10000)]
    public int Colliders;

    [Params(true, false)]
    public bool SamePlace;

    private HeadlessHost _host = null!;
    private PhysicsSystem _sys = null!;

    [IterationSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _sys = _host.Runtime.GetSystem<PhysicsSystem>()!;
        for (int i = 0; i < Colliders; i++)
        {
            var o = new SceneObject("static " + i);
            o.Transform.Position = SamePlace ? Vector3.Zero : new Vector3(i * 3f, 0f, 0f);
            o.AddComponent<BoxCollider>().Size = Vector3.One;
        }
    }

    [IterationCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "static colliders enter the world")]
    public void Enter()
    {
        _sys.Flush();
        _sys.PhysicsStep(0.02f);
    }
}
