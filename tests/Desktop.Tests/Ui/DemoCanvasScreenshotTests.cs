/*
 * Draws the demo canvas in a real window at a wide and a tall size and compares each screenshot
 * with a stored reference picture of that size. The test opens the window, registers the UI pass,
 * builds the canvas, steps the host and saves the picture. MeanDifference then judges the whole
 * picture against the reference, while Spread checks the title area on its own, which also covers
 * a freshly recorded reference. Both helpers read saved files, so the screenshot has to be written
 * first.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Showroom.Desktop;
using Showroom.Desktop.Ui;
using Showroom.Engine;
using Showroom.Engine.Hosting;
using Xunit;

namespace Showroom.Desktop.Tests.UiDrawing;



[Collection("window")]
public class DemoCanvasScreenshotTests
{
    /// <summary>
    /// The compiler fills in this source file's path when the argument is left out; three levels up
    /// from tests/Desktop.Tests/Ui is the root that holds assets and out.
    /// </summary>
    private static string Root([System.Runtime.CompilerServices.CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", ".."));

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 1280)]
    public void Demo_canvas_matches_its_reference(int width, int height)
    {
        string root = Root();
        string assets = Path.Combine(root, "assets");
        var window = new DesktopWindow(new WindowOptions { Width = width, Height = height, Msaa = false, VSync = false });
        using var host = new HeadlessHost(assets, o => { o.ExtraSystems.Add(window); o.Headless = false; });
        host.Input.ScreenWidth = width; host.Input.ScreenHeight = height; host.Input.Dpi = 96;
        window.Open();
        try
        {
            Assert.Equal(width, window.Width);
            Assert.Equal(height, window.Height);
            var pass = UiPass.Register(window, assets);
            DemoCanvas.Build(SceneManager.GetActiveScene(), "3D", _ => { });
            // A pointer outside the window rests on no control, so no hover look gets into the
            // picture.
            host.PointerMove(-10, -10);
            host.Step(3);
            string outDir = Path.Combine(root, "out", "screenshots");
            string shot = Path.Combine(outDir, $"demo-canvas-{width}x{height}.png");
            Assert.True(window.SaveScreenshot(shot));

            string reference = Path.Combine(root, "tests", "Desktop.Tests", "Ui", "Reference", $"demo-canvas-{width}x{height}.png");
            // SHOWROOM_UPDATE_REFERENCES=1 records new references after an intended change of the look.
            if (Environment.GetEnvironmentVariable("SHOWROOM_UPDATE_REFERENCES") == "1")
            {
                // The copy comes before the comparison, so a recording run compares the picture
                // with itself and gets 0.
                Directory.CreateDirectory(Path.GetDirectoryName(reference)!);
                File.Copy(shot, reference, overwrite: true);
            }
            Assert.True(File.Exists(reference), $"reference {reference} is missing");
            double diff = MeanDifference(shot, reference);
            Assert.True(diff < 2.0, $"mean channel difference {diff:F2} against {reference}");
            // The text is really drawn: the title row is not a flat panel.
            Assert.True(Spread(shot, 20, 14, 300, 40) > 60, "the title text is missing");
            pass.Dispose();
        }
        finally { window.Dispose(); }
    }

    private static unsafe double MeanDifference(string a, string b)
    {
        var ia = Raylib.LoadImage(a); var ib = Raylib.LoadImage(b);
        try
        {
            // One index walks both pixel arrays, so the sizes must agree before the loop.
            Assert.Equal(ia.Width, ib.Width); Assert.Equal(ia.Height, ib.Height);
            var ca = Raylib.LoadImageColors(ia); var cb = Raylib.LoadImageColors(ib);
            try
            {
                long sum = 0; int n = ia.Width * ia.Height;
                for (int i = 0; i < n; i++)
                    sum += Math.Abs(ca[i].R - cb[i].R) + Math.Abs(ca[i].G - cb[i].G) + Math.Abs(ca[i].B - cb[i].B);
                // Alpha is left out. Pictures that differ by 2 levels in each colour channel give
                // 2.0, which the test's limit already refuses.
                return sum / (3.0 * n);
            }
            finally { Raylib.UnloadImageColors(ca); Raylib.UnloadImageColors(cb); }
        }
        finally { Raylib.UnloadImage(ia); Raylib.UnloadImage(ib); }
    }

    /// <summary>Brightness range in a top-left-origin box of the screenshot.</summary>
    private static unsafe int Spread(string path, int x, int y, int w, int h)
    {
        var img = Raylib.LoadImage(path);
        var c = Raylib.LoadImageColors(img);
        try
        {
            // Starting from the opposite ends lets the first pixel set both; a flat box gives 0, a
            // box wholly outside the picture -255.
            int lo = 255, hi = 0;
            for (int j = y; j < y + h && j < img.Height; j++)
                for (int i = x; i < x + w && i < img.Width; i++)
                {
                    var p = c[j * img.Width + i];
                    int v = (p.R + p.G + p.B) / 3;
                    lo = Math.Min(lo, v); hi = Math.Max(hi, v);
                }
            return hi - lo;
        }
        finally { Raylib.UnloadImageColors(c); Raylib.UnloadImage(img); }
    }
}
