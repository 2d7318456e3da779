using BenchmarkDotNet.Attributes;
using Showroom.Engine;
using Showroom.Engine.Hosting;

namespace Showroom.Bench.Viewer;

/// <summary>
/// The shipped 3D viewer headless (everything but the GPU work): a view change with the frame that starts
/// its camera blend. Time and bytes allocated (the steady frame is <see cref="ViewerSteadyFrameBenchmark"/>).
/// Run: dotnet run -c Release --project bench/Showroom.Bench -- --filter '*ViewerBenchmark*'
/// </summary>
[MemoryDiagnoser]
public class ViewerBenchmark
{
    private HeadlessHost? _host;
    private ViewManager? _views;
    private bool _flip;

    [GlobalSetup]
    public void Setup()
    {
        _host = ShippedScene.Open("3D", logLevel: LogLevel.Error);
        _views = ViewManager.Instance;
    }

    /// <summary>Efficiency and Reliability in turn: the whole road of a view change, then the frame that starts the blend.</summary>
    [Benchmark]
    public void ViewChange()
    {
        _views!.ChangeViewTo(_flip ? "Efficiency" : "Reliability");
        _flip = !_flip;
        _host!.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();
}
