/*
 * Times the same 1000 rays against two builds of one chunk scene, a plain Jitter2 world and the
 * engine's layer. Setup steps both alike, then fills the origin and direction arrays that both
 * benchmarks read. Neither benchmark steps physics, so poses stay fixed while timing.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jitter2;
using Jitter2.Collision;
using Showroom.Engine;
using Showroom.Engine.Hosting;
using Showroom.Engine.Physics;

namespace Showroom.Bench.Physics;

/// <summary>1000 masked ray casts per frame against 1000 resting chunks on the floor and ramps, ours against the plain tree query.</summary>
[MemoryDiagnoser]
[WarmupCount(5)]
[IterationCount(15)]
public class RaycastBenchmark
{
    private const int Rays = 1000;
    private HeadlessHost _host = null!;
    private World _raw = null!;
    private readonly Vector3[] _origins = new Vector3[Rays];
    private readonly Vector3[] _directions = new Vector3[Rays];
    private DynamicTree.RayCastFilterPre _rawPre = null!;

    [GlobalSetup]
    public void Setup()
    {
        _raw = ChunkScene.BuildRaw(1000);
        PhysicsSystem sys;
        (_host, sys, _) = ChunkScene.BuildOurs(1000);
        // 150 steps of 0.02 s give the chunks 3 simulated seconds to drop and settle.
        for (int i = 0; i < 150; i++) { _raw.Step(0.02f, true); sys.PhysicsStep(0.02f); sys.AfterPhysicsStep(); }
        // The fixed seed repeats the same rays in every run.
        var rng = new Random(7);
        for (int i = 0; i < Rays; i++)
        {
            _origins[i] = new Vector3((float)rng.NextDouble() * 8f - 4f, 3f, (float)rng.NextDouble() * 8f - 4f);
            _directions[i] = Vector3.Normalize(new Vector3((float)rng.NextDouble() - 0.5f, -1f, (float)rng.NextDouble() - 0.5f));
        }
        // Accepts every shape, so Raw also counts floor and ramp hits.
        _rawPre = static _ => true;
    }

    [GlobalCleanup]
    public void Cleanup() { _host.Dispose(); _raw.Dispose(); }

    [Benchmark(Baseline = true, Description = "plain Jitter2, 1000 rays")]
    public int Raw()
    {
        int hits = 0;
        // Origins and length are scaled to the world's units; directions stay unit length.
        for (int i = 0; i < Rays; i++)
            if (_raw.DynamicTree.RayCast(_origins[i] * PhysicsSystem.S, _directions[i], 50f * PhysicsSystem.S, _rawPre, null, out _, out _, out _)) hits++;
        return hits;
    }

    [Benchmark(Description = "our layer, 1000 masked rays")]
    public int Ours()
    {
        int hits = 0;
        // Must match the Layer = 8 that BuildOurs sets.
        const int mask = 1 << 8; // the chunks only
        for (int i = 0; i < Rays; i++)
            if (Showroom.Engine.Physics.Physics.Raycast(_origins[i], _directions[i], out _, 50f, mask)) hits++;
        return hits;
    }
}
