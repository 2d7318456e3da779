using Showroom.Engine;
using Showroom.Engine.Ar;

namespace Showroom;

/// <summary>Wires the app's own parts into a runtime.</summary>
internal static class AppComposition
{
    /// <summary>Process-wide registrations (component assemblies, asset loaders, value converters).</summary>
    public static void Install()
    {
        TypeRegistry.AddAssembly(typeof(SceneManagerLoadLevel).Assembly);
        Showroom.Engine.Ui.HelpOverlay.Lines = new[]
        {
            "<b>Controls</b>",
            "Left mouse button: tap, drag (also touch 0)",
            "Right button drag, or Ctrl + left drag: two-finger twist and pinch around the press point",
            "Mouse wheel: pinch (zoom); over a list: scroll",
            "Tab: switch between the 3D viewer and the AR scene (1 / 2 choose)",
            "AR scene: W A S D, Q E move the device; arrow keys or right-button drag look; L dims the light",
            "Esc: back / close an overlay    F11: full screen    F1: show or hide this help",
        };
    }

    /// <summary>Per-runtime configuration from the settings files and the command line (the command line wins).</summary>
    public static void Configure(EngineRuntime runtime, AppMain.Settings settings)
    {
        var ar = runtime.GetSystem<ArSystem>();
        if (ar is null) return;
        var options = ArSettings.Load();
        if (settings.ArAvailability is { } mode) options.Availability = mode;
        if (settings.ArCameraDenied) options.CameraPermissionDenied = true;
        if (settings.ArPath is not null) options.PathFile = Path.GetFullPath(settings.ArPath);
        if (settings.ArRoom is not null) options.Room = settings.ArRoom;
        ar.Configure(options);
    }
}
