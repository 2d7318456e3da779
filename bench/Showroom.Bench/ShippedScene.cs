using Showroom.Engine;
using Showroom.Engine.Hosting;

namespace Showroom.Bench;

/// <summary>A headless host on the shipped assets with one of the shipped scenes loaded and settled.</summary>
public static class ShippedScene
{
    /// <summary>Loads <paramref name="scene"/> and runs <paramref name="settleFrames"/> frames (start-up, fades and blends done).</summary>
    /// <param name="window">Draws the frames in this window (headless without one).</param>
    /// <param name="beforeLoad">Runs once the host exists, before the scene loads.</param>
    public static HeadlessHost Open(string scene, int settleFrames = 300, LogLevel logLevel = LogLevel.Warning, BenchWindow? window = null, Action<HeadlessHost>? beforeLoad = null)
    {
        TypeRegistry.AddAssembly(typeof(SceneManagerLoadLevel).Assembly);
        SceneFileLoader.Install();
        Log.MinimumLevel = logLevel;
        var host = new HeadlessHost(AssetPaths.DefaultRoot(), window is null ? null : window.Configure);
        window?.Open(host);
        beforeLoad?.Invoke(host);
        host.LoadScene(scene);
        HoldTour();
        host.Step(settleFrames);
        return host;
    }

    /// <summary>
    /// Keeps the viewer's kiosk tour from starting by itself: after 90 s without input it would start the
    /// machine and change views every few seconds, and a benchmark that runs that long would measure the
    /// tour instead of the scene it set up. Call once the scene has started.
    /// </summary>
    public static void HoldTour()
    {
        foreach (var tour in EngineObject.FindObjectsByType<ViewerTour>(includeInactive: true)) tour.idleSeconds = 0f;
    }
}
