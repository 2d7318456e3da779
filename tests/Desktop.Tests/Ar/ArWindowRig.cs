using Showroom.App;
using Showroom.Desktop.Rendering;
using Showroom.Desktop.Tests.Rendering;
using Showroom.Desktop.Ui;
using Showroom.Engine;
using Showroom.Engine.Hosting;
using Showroom.Engine.Rendering;
using Xunit;

namespace Showroom.Desktop.Tests.Ar;

/// <summary>
/// The app's scenes in a real window on a steady clock: the app's components known to the loader, a
/// headless host whose frames the window draws (3D pass and canvases), a log capture; disposing closes it all.
/// </summary>
public sealed class ArWindowRig : IDisposable
{
    public const int Width = 1280, Height = 720;

    public readonly string Assets = RenderHarness.AssetsRoot;
    public readonly DesktopWindow Window;
    public readonly HeadlessHost Host;
    public readonly LogCapture Logs;
    private readonly IDisposable _renderer, _ui;

    public ArWindowRig(string title)
    {
        Assert.Null(VirtualScreen.Ensure());
        AppStatics.ResetForTests();
        TypeRegistry.AddAssembly(typeof(SceneManagerLoadLevel).Assembly);
        SceneFileLoader.Install();
        Window = new DesktopWindow(new WindowOptions { Width = Width, Height = Height, VSync = false, Title = title });
        Host = new HeadlessHost(Assets, o => { o.Headless = false; o.ExtraSystems.Add(Window); });
        Host.Input.ScreenWidth = Width; Host.Input.ScreenHeight = Height; Host.Input.Dpi = 96;
        Logs = Log.Capture();
        Window.Open();
        _renderer = SceneRenderer.Attach(Window, Path.Combine(Assets, "shaders"), RenderQuality.High);
        _ui = UiPass.Register(Window, Assets);
    }

    /// <summary>Draws one more frame and saves it as dir/name.png.</summary>
    public Shot Picture(string dir, string name)
    {
        Host.Step();
        string file = Path.Combine(dir, name + ".png");
        Assert.True(Window.SaveScreenshot(file));
        return Decode(file);
    }

    public static Shot Decode(string path)
    {
        Assert.True(ImageCodec.TryDecode(File.ReadAllBytes(path), out var img, out var err), err);
        return new Shot { Width = img.Width, Height = img.Height, Rgba = img.RgbaTopDown, Path = path };
    }

    public void Dispose()
    {
        _ui.Dispose();
        _renderer.Dispose();
        Window.Dispose();
        AppStatics.ResetForTests();
        Logs.Dispose();
        Host.Dispose();
    }
}
