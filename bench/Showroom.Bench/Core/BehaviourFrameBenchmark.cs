using System.Runtime.CompilerServices;
using BenchmarkDotNet.Attributes;
using Showroom.Engine;
using Showroom.Engine.Hosting;

namespace Showroom.Bench.Core;

/// <summary>
/// Frame overhead: 10,000 behaviours with an empty update driven by the engine's frame, against a plain
/// loop calling the same method on the same objects (the baseline). Ratio = Frame / PlainLoop; aim at
/// no more than 1.5. MemoryDiagnoser gives the bytes allocated per steady frame (aim: 0).
/// Run: dotnet run -c Release --project bench/Showroom.Bench -- --filter '*BehaviourFrame*'
/// </summary>
[MemoryDiagnoser]
public class BehaviourFrameBenchmark
{
    public const int Count = 10_000;

    public sealed class Empty : Behaviour
    {
        public int calls;
        [MethodImpl(MethodImplOptions.NoInlining)]
        protected internal override void OnUpdate() => calls++;
    }

    private HeadlessHost? _host;
    private Empty[] _items = Array.Empty<Empty>();

    [GlobalSetup]
    public void Setup()
    {
        Log.MinimumLevel = LogLevel.Warning;
        _host = new HeadlessHost();
        _items = new Empty[Count];
        for (int i = 0; i < Count; i++) _items[i] = new SceneObject("b" + i).AddComponent<Empty>();
        _host.Step(3); // started
    }

    [Benchmark(Baseline = true)]
    public void PlainLoop()
    {
        var items = _items;
        for (int i = 0; i < items.Length; i++) items[i].OnUpdate(); // the same handler the frame calls
    }

    [Benchmark]
    public void Frame() => _host!.Step();

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();
}
