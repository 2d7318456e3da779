using BenchmarkDotNet.Attributes;
using Showroom.Engine;
using Showroom.Engine.Hosting;

namespace Showroom.Bench.Core;

/// <summary>
/// Time to load the shipped 3D scene file: read, parse, build the hall and the machine template and run
/// their creation handlers (a replacing load, one frame). Templates, materials and meshes are cached
/// per runtime, so this measures a load after the first.
/// Run: dotnet run -c Release --project bench/Showroom.Bench -- --filter '*SceneLoad*'
/// </summary>
[MemoryDiagnoser]
public class SceneLoadBenchmark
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
    }

    [Benchmark]
    public void Load3D() => _host!.LoadScene("3D");

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();
}
