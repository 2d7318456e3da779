using BenchmarkDotNet.Attributes;
using Showroom.Engine;
using Showroom.Engine.Hosting;

namespace Showroom.Bench.Frame;

/// <summary>
/// One headless frame of a shipped scene (everything but the GPU work): time and bytes allocated per frame
/// in the steady state. Run: dotnet run -c Release --project bench/Showroom.Bench -- --filter '*SceneFrame*'
/// </summary>
[MemoryDiagnoser]
public class SceneFrameBenchmark
{
    private HeadlessHost? _host;

    [Params("3D", "AR")]
    public string Scene { get; set; } = "3D";

    [GlobalSetup]
    public void Setup()
    {
        _host = ShippedScene.Open(Scene); // past start-up: planes found, layout settled
    }

    [Benchmark]
    public void Frame() => _host!.Step();

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();
}
