using System.Runtime.CompilerServices;

namespace Showroom.Desktop.Tests;

/// <summary>Keeps every test run out of the user's own config folder: the settings go to a fresh temporary folder.</summary>
internal static class TestEnvironment
{
    [ModuleInitializer]
    internal static void Isolate()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("SHOWROOM_CONFIG_DIR")))
            Environment.SetEnvironmentVariable("SHOWROOM_CONFIG_DIR", Directory.CreateTempSubdirectory("showroom-test-config-").FullName);
    }
}
