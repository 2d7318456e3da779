using Showroom.Engine;
using Showroom.Engine.Hosting;

namespace Showroom.Bench.Simulation;

/// <summary>The shipped 3D scene with its machine running at full production for two minutes: the steady state the benchmarks measure.</summary>
internal static class MachineScene
{
    public const float WarmUpSeconds = 120f;

    /// <param name="beforeLoad">Runs once the host exists, before the scene loads (a window opens here).</param>
    /// <param name="warmUpFrame">Frame length of the two minutes of warm-up (longer frames draw fewer pictures).</param>
    public static HeadlessHost Load(out PhysicsShareProbe.Shared probe, Action<EngineOptions>? configure = null, Action<HeadlessHost>? beforeLoad = null, float warmUpFrame = 1f / 60f, bool running = true, int width = 1280, int height = 720, float warmUpSeconds = WarmUpSeconds)
    {
        PhysicsShareProbe.Shared? installed = null;
        TypeRegistry.AddAssembly(typeof(SceneManagerLoadLevel).Assembly);
        SceneFileLoader.Install();
        Log.MinimumLevel = LogLevel.Warning;
        var host = new HeadlessHost(AssetPaths.DefaultRoot(), o => { installed = PhysicsShareProbe.Install(o); configure?.Invoke(o); });
        probe = installed!;
        host.Input.ScreenWidth = width; host.Input.ScreenHeight = height;
        beforeLoad?.Invoke(host);
        host.LoadScene("3D");
        ShippedScene.HoldTour(); // "stopped" stays stopped, and no view changes run through the two minutes
        host.RunFor(1f);
        var panel = EngineObject.FindFirstObjectByType<MachinePanelHost>() ?? throw new InvalidOperationException("the 3D scene has no machine panel");
        panel.Parts!.Slider.Value = panel.Parts.Slider.MaxValue; // 1.5 big chunks per second
        if (running) panel.StartOrStop();
        float frame = host.FrameSeconds;
        host.FrameSeconds = warmUpFrame;
        host.RunFor(warmUpSeconds);
        host.FrameSeconds = frame;
        probe.Reset();
        return host;
    }

    /// <summary>
    /// The same in a 1280 x 720 window with every pass the app draws (scene with shadows, particles unless
    /// left out, panels). The two minutes of warm-up run in frames of 0.1 s, so the set-up draws fewer pictures.
    /// </summary>
    public static HeadlessHost LoadInWindow(out PhysicsShareProbe.Shared probe, bool running = true, bool particles = true, float warmUpSeconds = WarmUpSeconds)
    {
        var window = new BenchWindow("machine benchmark", particles);
        return Load(out probe, window.Configure, window.Open, warmUpFrame: 0.1f, running: running, warmUpSeconds: warmUpSeconds);
    }

    /// <summary>Writes the physics share to the benchmark log and ends the run.</summary>
    public static void Finish(HeadlessHost? host, PhysicsShareProbe.Shared probe)
    {
        Console.WriteLine(Report(probe));
        host?.Dispose();
    }

    /// <summary>The physics share of the frames run since the probe was reset, as a line for the benchmark log.</summary>
    public static string Report(PhysicsShareProbe.Shared probe) =>
        $"// physics share: {probe.Share:P1} of {probe.Frames} frames ({probe.StepsPerFrame:F2} physics steps per frame, {probe.PhysicsTicks * 1e6 / System.Diagnostics.Stopwatch.Frequency / Math.Max(1, probe.Steps):F1} us per step)";
}
