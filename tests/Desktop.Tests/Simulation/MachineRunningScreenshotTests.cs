using System.Numerics;
using Showroom.Desktop.Particles;
using Showroom.Desktop.Rendering;
using Showroom.Desktop.Tests.Rendering;
using Showroom.Desktop.Ui;
using Showroom.Engine;
using Showroom.Engine.Hosting;
using Showroom.Engine.Physics;
using Showroom.Engine.Rendering;
using Xunit;

namespace Showroom.Desktop.Tests.Simulation;

/// <summary>
/// The shipped 3D scene in a 1280 x 720 window: Space starts the machine, and 20 s later the picture
/// differs from the still frame where the conveyor runs, and the panel's read-out shows its figures.
/// </summary>
[Collection("window")]
public class MachineRunningScreenshotTests
{
    private const int Width = 1280, Height = 720;

    [Fact]
    public void TwentySecondsAfterStartPiecesRideTheConveyorAndTheReadOutCounts()
    {
        if (VirtualScreen.Ensure() is { } problem) throw new InvalidOperationException(problem);
        TypeRegistry.AddAssembly(typeof(SceneManagerLoadLevel).Assembly);
        SceneFileLoader.Install();
        Showroom.App.AppStatics.ResetForTests();
        var window = new DesktopWindow(new WindowOptions { Width = Width, Height = Height, VSync = false, Title = "machine test" });
        using var host = new HeadlessHost(RenderHarness.AssetsRoot, o => { o.Headless = false; o.ExtraSystems.Add(window); });
        host.Input.ScreenWidth = Width; host.Input.ScreenHeight = Height; host.Input.Dpi = 96;
        window.Open();
        var scenePass = SceneRenderer.Attach(window, Path.Combine(RenderHarness.AssetsRoot, "shaders"), RenderQuality.High);
        var particles = ParticlePass.Attach(window, Path.Combine(RenderHarness.AssetsRoot, "shaders"));
        var ui = UiPass.Register(window, RenderHarness.AssetsRoot);
        try
        {
            host.LoadScene("3D");
            host.Step(60); // past the start-up click guard
            var still = Shoot(window, "machine-still");
            host.PressKey(KeyCode.Space);
            host.FrameSeconds = 1f / 20f;   // 20 s of game time in 400 drawn frames
            host.RunFor(20f);
            host.FrameSeconds = 1f / 60f;
            host.Step(2);
            var running = Shoot(window, "machine-running");

            var panel = EngineObject.FindFirstObjectByType<MachinePanelHost>()!;
            Assert.True(panel.Control!.isRunning);
            // The conveyor's belt, as the camera sees it: pieces ride it now.
            var belt = EngineObject.FindObjectsByType<AssemblyLineMachinePart>().Single(b => b.SceneObject.Name == "Belt").GetComponent<Collider>()!.Bounds;
            var (x0, y0, x1, y1) = ScreenBox(belt);
            double changed = ChangedShare(still, running, x0, y0, x1, y1);
            Assert.True(changed > 0.02, $"the conveyor looks the same as in the still frame ({changed:P1} of {x0},{y0}-{x1},{y1} changed)");
            // The read-out shows digits, and they are drawn: the value column is not a flat panel.
            Assert.Matches(@"^[1-9]\d* /min$", panel.Parts!.FeedValue.Value);
            Assert.Matches(@"^[1-9]\d* /min$", panel.Readout!.ZoneCount > 0 ? FirstZoneText(panel) : "");
            Assert.True(Spread(running, 250, 555, 365, 625) > 80, "the read-out values are not drawn"); // the card at the bottom left
        }
        finally
        {
            ui.Dispose(); particles.Dispose(); scenePass.Dispose();
            window.Dispose();
            Showroom.App.AppStatics.ResetForTests();
        }
    }

    private static string FirstZoneText(MachinePanelHost panel)
    {
        var rows = panel.Parts!.Figures;
        return rows.GetChild(1).GetChild(1).SceneObject.GetComponent<Showroom.Engine.Ui.RichText>()!.Value;
    }

    private static Shot Shoot(DesktopWindow window, string name)
    {
        string path = Path.Combine(RenderHarness.OutDir, name + ".png");
        window.RequestScreenshot(path);
        EngineRuntime.Current.RunFrame();
        Assert.True(window.ScreenshotSaved == true, "screenshot was not written");
        Assert.True(ImageCodec.TryDecode(File.ReadAllBytes(path), out var img, out var err), err);
        return new Shot { Width = img.Width, Height = img.Height, Rgba = img.RgbaTopDown, Path = path };
    }

    /// <summary>The pixel box (top-left origin) of a world box as the main camera sees it.</summary>
    private static (int, int, int, int) ScreenBox(Bounds b)
    {
        var cam = Camera.Main!;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var corner = b.Center + new Vector3((i & 1) == 0 ? -b.Extents.X : b.Extents.X, (i & 2) == 0 ? -b.Extents.Y : b.Extents.Y, (i & 4) == 0 ? -b.Extents.Z : b.Extents.Z);
            var s = cam.WorldToScreenPoint(corner);
            minX = MathF.Min(minX, s.X); maxX = MathF.Max(maxX, s.X);
            minY = MathF.Min(minY, Height - s.Y); maxY = MathF.Max(maxY, Height - s.Y);
        }
        return (Math.Clamp((int)minX, 0, Width - 1), Math.Clamp((int)minY, 0, Height - 1), Math.Clamp((int)maxX, 1, Width), Math.Clamp((int)maxY, 1, Height));
    }

    /// <summary>Share of the pixels in a top-left-origin box that changed clearly (pieces, not the belt's shading).</summary>
    private static double ChangedShare(Shot a, Shot b, int x0, int y0, int x1, int y1)
    {
        int changed = 0, n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                int i = (y * a.Width + x) * 4;
                int d = Math.Abs(a.Rgba[i] - b.Rgba[i]) + Math.Abs(a.Rgba[i + 1] - b.Rgba[i + 1]) + Math.Abs(a.Rgba[i + 2] - b.Rgba[i + 2]);
                if (d > 90) changed++;
                n++;
            }
        return n == 0 ? 0 : changed / (double)n;
    }

    /// <summary>Brightness range in a top-left-origin box.</summary>
    private static int Spread(Shot s, int x0, int y0, int x1, int y1)
    {
        int lo = 255, hi = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                int i = (y * s.Width + x) * 4;
                int l = (s.Rgba[i] + s.Rgba[i + 1] + s.Rgba[i + 2]) / 3;
                lo = Math.Min(lo, l); hi = Math.Max(hi, l);
            }
        return hi - lo;
    }
}
