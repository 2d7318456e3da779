using System.Numerics;
using AR.DevelopmentKit.Core;
using BenchmarkDotNet.Attributes;
using Showroom.Engine;
using Showroom.Engine.Hosting;
using Showroom.Engine.Rendering;

namespace Showroom.Bench.Ar;

/// <summary>
/// One headless frame of the shipped AR scene with both modules placed and a one-finger drag of module 0
/// in progress (the pointer moves every frame, so the picking frame, the placer, the plane query and the
/// bounds-keeping mover work each frame): time and bytes allocated per frame in the steady state.
/// Run: dotnet run -c Release --project bench/Showroom.Bench -- --filter '*ArPlacementFrame*'
/// </summary>
[MemoryDiagnoser]
public class ArPlacementFrameBenchmark
{
    private HeadlessHost? _host;
    private Vector3 _grab;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _host = ArScene.PlaceTwoModules();

        // a drag of module 0 past the threshold, then held in progress
        var m0 = VisualModelHolder.GetCurrentSpawnData!;
        _grab = Camera.Main!.WorldToScreenPoint(m0.ModuleTransform.Position + new Vector3(0f, 0.3f, 0f));
        _host.PointerDown(_grab.X, _grab.Y);
        _host.Step();
        _host.PointerMove(_grab.X + 30f, _grab.Y);
        _host.Step(300);
        Console.WriteLine($"// AR placement benchmark: {EngineObject.FindObjectsByType<ArModule>().Count} modules placed, drag running");
    }

    [Benchmark]
    public void DragFrame()
    {
        // the finger wobbles a few pixels: a drag step every frame
        _host!.PointerMove(_grab.X + 30f + ((++_frame & 1) == 0 ? 4f : -4f), _grab.Y);
        _host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();
}
