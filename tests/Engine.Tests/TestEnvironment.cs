using System.Runtime.CompilerServices;

namespace Showroom.Engine.Tests;

/// <summary>Keeps every test run out of the user's own folders: settings, log, AR settings, the analytics queue and the cache go to fresh temporary folders.</summary>
internal static class TestEnvironment
{
    [ModuleInitializer]
    internal static void Isolate()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("SHOWROOM_CONFIG_DIR")))
            Environment.SetEnvironmentVariable("SHOWROOM_CONFIG_DIR", Directory.CreateTempSubdirectory("showroom-test-config-").FullName);
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("SHOWROOM_STATE_DIR")))
            Environment.SetEnvironmentVariable("SHOWROOM_STATE_DIR", Directory.CreateTempSubdirectory("showroom-test-state-").FullName);
        // painted room textures are cached: in a temporary folder too
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("SHOWROOM_CACHE_DIR")))
            Environment.SetEnvironmentVariable("SHOWROOM_CACHE_DIR", Directory.CreateTempSubdirectory("showroom-test-cache-").FullName);
    }
}
