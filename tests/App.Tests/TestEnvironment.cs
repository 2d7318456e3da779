using System.Runtime.CompilerServices;

namespace Showroom.App.Tests;

/// <summary>Keeps every test run out of the user's own folders: settings, log, AR settings and the analytics queue go to fresh temporary folders.</summary>
internal static class TestEnvironment
{
    [ModuleInitializer]
    internal static void Isolate()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("SHOWROOM_CONFIG_DIR")))
            Environment.SetEnvironmentVariable("SHOWROOM_CONFIG_DIR", Directory.CreateTempSubdirectory("showroom-test-config-").FullName);
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("SHOWROOM_STATE_DIR")))
            Environment.SetEnvironmentVariable("SHOWROOM_STATE_DIR", Directory.CreateTempSubdirectory("showroom-test-state-").FullName);
    }
}
