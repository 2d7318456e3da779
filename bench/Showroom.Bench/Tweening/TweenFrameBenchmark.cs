using BenchmarkDotNet.Attributes;
using Showroom.Engine;
using Showroom.Engine.Hosting;
using Showroom.Engine.Tweening;

namespace Showroom.Bench.Tweening;

/// <summary>Receives ramp values by method name, like the machine's moving parts.</summary>
public sealed class RampTarget : Behaviour
{
    public float value;
    public void IncLineSpeed(float v) => value = v;
}

/// <summary>
/// One frame with many running tweens (value tweens by delegate and by method name, scale tweens), in the
/// steady state: the tweens restart when they end, so every frame has the same work. Time and bytes per
/// frame. Run: dotnet run -c Release --project bench/Showroom.Bench -- --filter '*TweenFrame*'
/// </summary>
[MemoryDiagnoser]
public class TweenFrameBenchmark
{
    private HeadlessHost? _host;
    private SceneObject[] _objects = Array.Empty<SceneObject>();
    private Action<float>? _sink;
    private Action? _restart;
    private float _sum;

    [Params(100, 1000)]
    public int Tweens { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.MinimumLevel = LogLevel.Warning;
        _host = new HeadlessHost();
        _objects = new SceneObject[Tweens];
        _sink = v => _sum += v;
        int next = 0;
        _restart = () => StartOne(next++ % Tweens);
        for (int i = 0; i < Tweens; i++)
        {
            _objects[i] = new SceneObject("t" + i);
            _objects[i].AddComponent<RampTarget>();
            StartOne(i);
        }
        _host.Step(120);
    }

    private void StartOne(int i)
    {
        var o = _objects[i];
        var s = new TweenSettings { Name = "bench", Time = 0.5f + (i % 7) * 0.1f, EaseType = (EaseType)(i % 31), OnComplete = _restart };
        switch (i % 3)
        {
            case 0: Tween.Value(o, 0, 1, s with { OnUpdate = _sink }); break;
            case 1: Tween.Value(o, 0, 1, s with { OnUpdateMethod = "IncLineSpeed" }); break;
            default: Tween.Scale(o, System.Numerics.Vector3.One * 2f, s); break;
        }
    }

    [Benchmark]
    public void Frame() => _host!.Step();

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();
}
