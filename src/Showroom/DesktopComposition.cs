/*
 * Registers the desktop window's drawing passes in one call, the scene renderer first and the
 * overlay last, with shaders and fonts found under the runtime's assets folder.
 */
using Showroom.Desktop;
using Showroom.Desktop.Media;
using Showroom.Desktop.Rendering;
using Showroom.Desktop.Ui;
using Showroom.Engine;
using Showroom.Engine.Rendering;

namespace Showroom;

/// <summary>The window's drawing passes.</summary>
internal static class DesktopComposition
{
    public static void AttachPasses(DesktopWindow window, EngineRuntime runtime, AppMain.Settings settings)
    {
        var picture = RenderChoice.From(SettingsStore.Current, settings.Quality, settings.RenderScale, settings.AntiAliasing);
        SceneRenderer.Attach(window, Path.Combine(runtime.AssetsRoot, "shaders"), picture.Quality, picture.Scale, picture.AntiAliasing);
        Desktop.Particles.ParticlePass.Attach(window, Path.Combine(runtime.AssetsRoot, "shaders"));
        // The video textures and the blur pass below both take this UI pass, so it has to be
        // registered before them.
        var ui = UiPass.Register(window, runtime.AssetsRoot);
        VideoTextures.Register(window, ui);
        BlurPass.Attach(window, ui, Path.Combine(runtime.AssetsRoot, "shaders"));
        window.AddPass(new OverlayPass(Path.Combine(runtime.AssetsRoot, "fonts", "DejaVuSans.ttf")) { ShowFps = settings.ShowFps });
    }
}
