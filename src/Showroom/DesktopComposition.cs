using Showroom.Desktop;

namespace Showroom;

/// <summary>The window's drawing passes.</summary>
internal static class DesktopComposition
{
    public static void AttachPasses(DesktopWindow window, AppMain.Settings settings)
    {
        window.AddPass(new OverlayPass { ShowFps = settings.ShowFps });
    }
}
