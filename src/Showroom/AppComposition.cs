using Showroom.Engine;

namespace Showroom;

/// <summary>Wires the app's own parts into a runtime (grows as facilities land).</summary>
internal static class AppComposition
{
    /// <summary>Process-wide registrations (asset loaders, value converters).</summary>
    public static void Install()
    {
        TypeRegistry.AddAssembly(typeof(SceneManagerLoadLevel).Assembly);
    }

    /// <summary>Per-runtime configuration from the command line.</summary>
    public static void Configure(EngineRuntime runtime, AppMain.Settings settings) { }
}
