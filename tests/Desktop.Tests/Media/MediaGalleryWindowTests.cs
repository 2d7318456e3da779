using Showroom.Desktop.Tests.Program;
using Showroom.Engine;
using Showroom.Engine.Rendering;
using Xunit;

namespace Showroom.Desktop.Tests.Media;

/// <summary>
/// The real program in a real window, driven by scripted input: open the gallery with the Media button, go to
/// the turntable video, let it play, open it full screen and come back with Esc. The screenshots must show a
/// decoded picture in the panel (not the preview), the video filling the window, and the gallery again.
/// </summary>
[Collection("window")]
public sealed class MediaGalleryWindowTests
{
    // Where things are, as fractions of the 1280 x 720 window from its top-left corner.
    private const string Script = """
        {"format": 1, "events": [
          {"time": 2.0, "click": [0.641, 0.05]},
          {"time": 4.0, "click": [0.903, 0.508]},
          {"time": 8.4, "move": [0.5, 0.45]},
          {"time": 9.1, "screenshot": "{dir}/panel.png"},
          {"time": 9.5, "click": [0.847, 0.844]},
          {"time": 12.5, "screenshot": "{dir}/full.png"},
          {"time": 13.0, "key": "Escape"},
          {"time": 14.4, "move": [0.55, 0.45]},
          {"time": 15.1, "screenshot": "{dir}/back.png"},
          {"time": 15.5, "quit": true}
        ]}
        """;

    [MediaFact]
    public void TheGalleryPlaysTheVideoInItsPanelAndFullScreen()
    {
        Assert.Null(VirtualScreen.Ensure());
        using var run = new ProgramRun();
        string dir = Environment.GetEnvironmentVariable("SHOWROOM_TEST_SHOTS") ?? Path.Combine(run.StateFolder, "shots");
        Directory.CreateDirectory(dir);
        string script = Path.Combine(dir, "gallery.input.json");
        File.WriteAllText(script, Script.Replace("{dir}", dir));
        Environment.SetEnvironmentVariable("SHOWROOM_AUDIO", "none");
        int code = Showroom.AppMain.Run(new[] { "--scene", "3D", "--width", "1280", "--height", "720", "--input-script", script, "--log-level", "warning" });
        Assert.Equal(0, code);

        var panel = Load(Path.Combine(dir, "panel.png"));
        var full = Load(Path.Combine(dir, "full.png"));
        var back = Load(Path.Combine(dir, "back.png"));
        string assets = AssetPaths.DefaultRoot();
        var poster = Load(Path.Combine(assets, "media", "korvela-turntable.png"));

        // The panel's picture area (960 x 540 at 160, 96), without its title and control bars.
        var playing = Blocks(panel, 160, 150, 960, 420, 16);
        var preview = Blocks(poster, 0, 54, 1280, 560, 16);
        double lit = Brightness(panel, 180, 160, 900, 380);
        Assert.True(lit > 90, $"the panel shows no picture (brightness {lit:0})");
        double fromPreview = MeanDifference(playing, preview);
        Assert.True(fromPreview > 6, $"the panel still shows the preview, not a decoded frame (difference {fromPreview:0.0})");
        // the control bar: dark, with the accent-blue pause button at its left end
        var pause = panel.At(196, 608);
        Assert.True(pause.B > 180 && pause.R < 90, $"no pause button at the control bar ({pause})");

        // Full screen: the picture reaches the corners where the app's panels were.
        double fullLeft = Brightness(full, 10, 150, 60, 300), panelLeft = Brightness(panel, 10, 150, 60, 300);
        Assert.True(fullLeft > 120 && panelLeft < 90, $"the full-screen video does not cover the window (left edge {fullLeft:0} full screen, {panelLeft:0} in the gallery)");

        // Back: the gallery panel again (its dark header), still playing the video.
        var header = back.At(400, 57);
        Assert.True(header.R < 50 && header.G < 50, $"the gallery is not back ({header})");
        double moved = MeanDifference(Blocks(back, 160, 150, 960, 420, 16), playing);
        Assert.True(moved > 3, $"the video does not play on after full screen (difference {moved:0.0})");
    }

    private sealed record Picture(int W, int H, byte[] Rgba)
    {
        public (int R, int G, int B) At(int x, int y) { int i = (y * W + x) * 4; return (Rgba[i], Rgba[i + 1], Rgba[i + 2]); }
    }

    private static Picture Load(string file)
    {
        Assert.True(File.Exists(file), $"{file} was not written");
        Assert.True(ImageCodec.TryDecode(File.ReadAllBytes(file), out var img, out var error), error);
        return new Picture(img.Width, img.Height, img.RgbaTopDown);
    }

    private static double Brightness(Picture p, int x0, int y0, int w, int h)
    {
        double sum = 0; int n = 0;
        for (int y = y0; y < y0 + h; y += 4)
            for (int x = x0; x < x0 + w; x += 4) { var c = p.At(x, y); sum += (c.R + c.G + c.B) / 3.0; n++; }
        return sum / n;
    }

    /// <summary>Mean grey of a grid of cells over a region (scale-free, so pictures of different sizes compare).</summary>
    private static double[] Blocks(Picture p, int x0, int y0, int w, int h, int cells)
    {
        var result = new double[cells * cells];
        for (int cy = 0; cy < cells; cy++)
            for (int cx = 0; cx < cells; cx++)
            {
                int bx = x0 + cx * w / cells, by = y0 + cy * h / cells;
                double sum = 0; int n = 0;
                for (int y = by; y < by + h / cells; y += 3)
                    for (int x = bx; x < bx + w / cells; x += 3) { var c = p.At(x, y); sum += (c.R + c.G + c.B) / 3.0; n++; }
                result[cy * cells + cx] = sum / n;
            }
        return result;
    }

    private static double MeanDifference(double[] a, double[] b)
    {
        double d = 0;
        for (int i = 0; i < a.Length; i++) d += Math.Abs(a[i] - b[i]);
        return d / a.Length;
    }
}
