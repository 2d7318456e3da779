using BenchmarkDotNet.Attributes;
using Showroom.Engine;
using Showroom.Engine.Hosting;

namespace Showroom.Bench.Viewer;

/// <summary>
/// A steady frame of the shipped 3D viewer's overview, headless: the camera at rest, the labels facing it,
/// scaling with the zoom and testing what hides them a few times a second. Time and bytes allocated (the
/// aim is no allocation at all).
/// Run: dotnet run -c Release --project bench/Showroom.Bench -- --filter '*ViewerSteadyFrame*'
/// </summary>
[MemoryDiagnoser]
public class ViewerSteadyFrameBenchmark
{
    private HeadlessHost? _host;

    [GlobalSetup]
    public void Setup()
    {
        _host = ShippedScene.Open("3D", logLevel: LogLevel.Error);
    }

    [Benchmark]
    public void SteadyFrameWithLabels() => _host!.Step();

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();
}
