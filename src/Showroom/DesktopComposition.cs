using Showroom.Desktop;
using Showroom.Desktop.Rendering;
using Showroom.Desktop.Ui;
using Showroom.Engine;

namespace Showroom;

/// <summary>The window's drawing passes.</summary>
internal static class DesktopComposition
{
    public static void AttachPasses(DesktopWindow window, EngineRuntime runtime, AppMain.Settings settings)
    {
        SceneRenderer.Attach(window, Path.Combine(runtime.AssetsRoot, "shaders"), settings.Quality, settings.RenderScale, settings.AntiAliasing);
        UiPass.Register(window, runtime.AssetsRoot);
        window.AddPass(new OverlayPass(Path.Combine(runtime.AssetsRoot, "fonts", "DejaVuSans.ttf")) { ShowFps = settings.ShowFps });
    }
}
