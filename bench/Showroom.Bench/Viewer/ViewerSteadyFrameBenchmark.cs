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
        TypeRegistry.AddAssembly(typeof(SceneManagerLoadLevel).Assembly);
        SceneFileLoader.Install();
        Log.MinimumLevel = LogLevel.Error;
        _host = new HeadlessHost(AssetPaths.DefaultRoot());
        _host.LoadScene("3D");
        _host.Step(300); // start-up done, the overview's fades and blends settled
    }

    [Benchmark]
    public void SteadyFrameWithLabels() => _host!.Step();

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();
}
