using Showroom.Engine;
using Showroom.Engine.Hosting;

namespace Showroom.Bench;

/// <summary>A headless host on the shipped assets with one of the shipped scenes loaded and settled.</summary>
public static class ShippedScene
{
    /// <summary>Loads <paramref name="scene"/> and runs <paramref name="settleFrames"/> frames (start-up, fades and blends done).</summary>
    public static HeadlessHost Open(string scene, int settleFrames = 300, LogLevel logLevel = LogLevel.Warning)
    {
        TypeRegistry.AddAssembly(typeof(SceneManagerLoadLevel).Assembly);
        SceneFileLoader.Install();
        Log.MinimumLevel = logLevel;
        var host = new HeadlessHost(AssetPaths.DefaultRoot());
        host.LoadScene(scene);
        host.Step(settleFrames);
        return host;
    }
}
