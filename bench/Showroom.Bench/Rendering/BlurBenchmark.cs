using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Showroom.Desktop;
using Showroom.Desktop.Rendering;
using Showroom.Desktop.Ui;
using Showroom.Engine;
using Showroom.Engine.Hosting;
using Showroom.Engine.Rendering;
using Showroom.Engine.Ui;
using EMesh = Showroom.Engine.Rendering.Mesh;
using EMaterial = Showroom.Engine.Rendering.Material;
using EShader = Showroom.Engine.Rendering.Shader;
using ECamera = Showroom.Engine.Rendering.Camera;

namespace Showroom.Bench.Rendering;

/// <summary>
/// What the frosted panels cost in a 1280 x 720 window. <see cref="Frame"/>: whole frames of a small lit
/// scene with a frosted side panel over it (the blur pass runs: copy, three halving steps, one growing step),
/// with the same panel plain (the camera has a blur source, nothing blurred is drawn: the pass must cost
/// nothing), and with no panel at all. <see cref="BlurPassAlone"/>: the blur pass by itself, waited for on
/// the GPU, against <see cref="WaitAlone"/> (the wait with nothing to do): the pass's cost is their difference,
/// far less noisy than the difference of whole frames on a shared machine. Run under a display, in process:
/// <c>xvfb-run -a dotnet run -c Release --project bench/Showroom.Bench -- --filter '*BlurBenchmark*'</c>
/// </summary>
[Config(typeof(Cfg))]
public class BlurBenchmark
{
    private sealed class Cfg : ManualConfig
    {
        public Cfg() => AddJob(Job.ShortRun.WithToolchain(InProcessEmitToolchain.Instance).WithWarmupCount(5).WithIterationCount(15));
    }

    public const int Width = 1280, Height = 720;

    public enum PanelMode { Baseline, Plain, Frosted }

    [Params(PanelMode.Baseline, PanelMode.Plain, PanelMode.Frosted)]
    public PanelMode Panel;

    /// <summary>Halving steps of the blur (the shipped scenes use 3); only the frosted panel uses it.</summary>
    public int Steps = 3;

    private DesktopWindow _window = null!;
    private HeadlessHost _host = null!;
    private BlurPass _blur = null!;

    [GlobalSetup]
    public void Setup()
    {
        // The frame rate is what is measured: no waiting for the screen. The window is single-sampled as the
        // app's is (its 3D picture is smoothed off the window), so the pass copies the picture straight to half size.
        _window = new DesktopWindow(new WindowOptions { Width = Width, Height = Height, VSync = false, Msaa = false, Title = "blur benchmark" });
        string assets = AssetPaths.DefaultRoot();
        _host = new HeadlessHost(assets, o => { o.Headless = false; o.ExtraSystems.Add(_window); });
        _host.Input.ScreenWidth = Width; _host.Input.ScreenHeight = Height;
        _window.Open();
        string shaders = Path.Combine(assets, "shaders");
        SceneRenderer.Attach(_window, shaders);
        var ui = UiPass.Register(_window, assets);
        _blur = BlurPass.Attach(_window, ui, shaders);

        var camObj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camObj.Transform.Position = new Vector3(0, 4, -8);
        camObj.Transform.LookAt(Vector3.Zero);
        camObj.AddComponent<ECamera>().FieldOfView = 50;
        var source = camObj.AddComponent<BlurSource>();
        source.Iterations = Steps;
        var sun = new SceneObject("Sun");
        sun.Transform.EulerAngles = new Vector3(55, 30, 0);
        sun.AddComponent<Light>();
        var mat = new EMaterial(EShader.Find("standard")!) { Color = new Showroom.Engine.Color(0.3f, 0.45f, 0.7f) };
        var floor = new SceneObject("Floor");
        floor.AddComponent<MeshFilter>().SharedMesh = EMesh.Plane(20, 20, 4);
        floor.AddComponent<MeshRenderer>().SharedMaterial = mat;
        for (int i = 0; i < 12; i++)
        {
            var box = new SceneObject("Box");
            box.Transform.Position = new Vector3(-5 + i, 0.5f, (i % 3) - 1);
            box.AddComponent<MeshFilter>().SharedMesh = EMesh.Box(new Vector3(0.8f, 1f, 0.8f));
            box.AddComponent<MeshRenderer>().SharedMaterial = mat;
        }
        if (Panel != PanelMode.Baseline)
        {
            // A side column like the viewer's: 360 x 600 units at the left.
            var canvas = UiFactory.CreateCanvas("Panels", new Vector2(Width, Height));
            var panel = UiFactory.CreateObject("Column", canvas.Transform);
            UiFactory.Rect(panel).Set(new(0, 0), new(0, 0), new(0, 0), new Vector2(16, 16), new Vector2(360, 600));
            var img = panel.AddComponent<BlurredImage>();
            img.Color = new Showroom.Engine.Color(0.07f, 0.08f, 0.11f, 0.78f);
            if (Panel == PanelMode.Frosted) img.Source = source;
        }
        _host.Step(5);
        if ((Panel == PanelMode.Frosted) != (_blur.Blurs > 0))
            throw new InvalidOperationException($"{Panel}: the blur pass ran {_blur.Blurs} times in the warm-up frames");
    }

    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glFinish")]
    private static extern void GlFinish();

    /// <summary>A whole frame: the scene, the blur pass when the panel is frosted, the UI, the swap.</summary>
    [Benchmark]
    public void Frame() => _host.Step();

    /// <summary>The blur pass again on the last frame's picture, finished on the GPU (frosted panel only; the others skip).</summary>
    [Benchmark]
    public void BlurPassAlone()
    {
        if (Panel != PanelMode.Frosted) return;
        _blur.Draw(_window);
        GlFinish();
    }

    /// <summary>Waiting for the GPU with nothing to do: what <see cref="BlurPassAlone"/> takes besides the pass (frosted panel only).</summary>
    [Benchmark]
    public void WaitAlone()
    {
        if (Panel != PanelMode.Frosted) return;
        GlFinish();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Shutting the host down closes the window, which releases its passes while the GL context lives.
        _host.Dispose();
        _window.Dispose();
    }
}
