using System.Numerics;
using BenchmarkDotNet.Attributes;
using Showroom.Engine;
using Showroom.Engine.Hosting;
using Showroom.Engine.Ui;

namespace Showroom.Bench.Ui;

/// <summary>
/// A canvas of 500 elements (panels, texts and buttons in layout groups): one frame without any change
/// (layout and snapshot are not rebuilt) and one frame after one text changed (a rebuild), with the
/// bytes allocated per frame (aim: 0 for the unchanged frame).
/// Run: dotnet run -c Release --project bench/Showroom.Bench -- --filter '*CanvasFrame*'
/// </summary>
[MemoryDiagnoser]
public class CanvasFrameBenchmark
{
    private HeadlessHost? _host;
    private RichText? _changing;
    private readonly string[] _values = { "1 /s", "2 /s" };
    private int _flip;

    [GlobalSetup]
    public void Setup()
    {
        Log.MinimumLevel = LogLevel.Warning;
        _host = new HeadlessHost();
        var canvas = UiFactory.CreateCanvas("Bench Canvas", new Vector2(1280, 720));
        int made = 0;
        for (int col = 0; made < 500; col++)
        {
            var column = UiFactory.CreatePanel("Column", canvas.Transform, new Color(0.1f, 0.1f, 0.12f, 0.9f));
            UiFactory.Rect(column.SceneObject).Set(new(0, 0), new(0, 1), new(0, 1), new Vector2(col * 130, 0), new Vector2(120, 0));
            var v = column.SceneObject.AddComponent<VerticalLayoutGroup>();
            v.ChildControlWidth = true; v.ChildControlHeight = true; v.ChildForceExpandHeight = false; v.Spacing = 2;
            made++;
            for (int i = 0; i < 24 && made < 500; i++)
            {
                if (i % 3 == 0) { UiFactory.CreateButton("Button", column.Transform, "Go " + made, Color.White, 14f); made += 3; } // image, text, button
                else { var t = UiFactory.CreateText("Text", column.Transform, "Item " + made, 14f); _changing ??= t; made++; }
            }
        }
        _host.Step(3);
    }

    [Benchmark(Baseline = true)]
    public void FrameWithoutChanges() => _host!.Step();

    [Benchmark]
    public void FrameWithOneChange()
    {
        _changing!.Value = _values[_flip ^= 1];
        _host!.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();
}
