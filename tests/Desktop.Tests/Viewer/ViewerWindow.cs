using System.Numerics;
using Showroom.Desktop.Rendering;
using Showroom.Desktop.Tests.Rendering;
using Showroom.Desktop.Ui;
using Showroom.Engine;
using Showroom.Engine.Hosting;
using Showroom.Engine.Rendering;
using Showroom.Engine.Ui;
using Xunit;

namespace Showroom.Desktop.Tests.Viewer;

/// <summary>
/// The shipped 3D viewer in a real window with every drawing pass the program uses, driven by scripted
/// input through the headless host; pictures go to out/screenshots.
/// </summary>
public sealed class ViewerWindow : IDisposable
{
    public readonly HeadlessHost Host;
    private readonly DesktopWindow _window;
    private readonly List<IDisposable> _passes = new();
    public readonly int Width, Height;

    public ViewerWindow(int width = 1280, int height = 720)
    {
        if (VirtualScreen.Ensure() is { } problem) throw new InvalidOperationException(problem);
        Width = width; Height = height;
        Showroom.App.AppStatics.ResetForTests();
        TypeRegistry.AddAssembly(typeof(SceneManagerLoadLevel).Assembly);
        SceneFileLoader.Install();
        _window = new DesktopWindow(new WindowOptions { Width = width, Height = height, VSync = false, Title = "viewer test" });
        Host = new HeadlessHost(RenderHarness.AssetsRoot, o => { o.Headless = false; o.ExtraSystems.Add(_window); });
        Host.Input.ScreenWidth = width; Host.Input.ScreenHeight = height; Host.Input.Dpi = 96;
        // Coarser frames than a real run: the views, blends and fades are timed, so fewer pictures do the same work.
        Host.FrameSeconds = 1f / 20f;
        _window.Open();
        _passes.Add(SceneRenderer.Attach(_window, Path.Combine(RenderHarness.AssetsRoot, "shaders"), RenderQuality.High));
        _passes.Add(UiPass.Register(_window, RenderHarness.AssetsRoot));
        Host.PointerMove(-50, -50);
        Host.LoadScene("3D");
    }

    public static string OutDir
    {
        get
        {
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Showroom.slnx")))
                {
                    var dir = Path.Combine(d.FullName, "out", "screenshots");
                    Directory.CreateDirectory(dir);
                    return dir;
                }
            return RenderHarness.OutDir;
        }
    }

    /// <summary>Saves and decodes what the window shows now.</summary>
    public Shot Shoot(string name)
    {
        string path = Path.Combine(OutDir, name + ".png");
        Assert.True(_window.SaveScreenshot(path), "screenshot was not written");
        Assert.True(ImageCodec.TryDecode(File.ReadAllBytes(path), out var img, out var err), err);
        return new Shot { Width = img.Width, Height = img.Height, Rgba = img.RgbaTopDown, Path = path };
    }

    /// <summary>The screen centre of a UI element (bottom-left pixels).</summary>
    public static Vector2 CentreOf(Component ui)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        ((RectTransform)ui.Transform).GetWorldCorners(c);
        return new Vector2((c[0].X + c[2].X) * 0.5f, (c[0].Y + c[2].Y) * 0.5f);
    }

    public void Click(Component ui)
    {
        var p = CentreOf(ui);
        Host.PointerMove(p.X, p.Y); Host.Step();
        Host.Click(p.X, p.Y);
        Host.PointerMove(-50, -50);
    }

    public void Dispose()
    {
        foreach (var p in _passes) p.Dispose();
        _window.Dispose();
        Host.Dispose();
        Showroom.App.AppStatics.ResetForTests();
    }
}
