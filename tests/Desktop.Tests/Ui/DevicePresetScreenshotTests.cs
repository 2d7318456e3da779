using Raylib_cs;
using Showroom.Desktop.Tests.Program;
using Showroom.Engine.Rendering;
using Xunit;

namespace Showroom.Desktop.Tests.UiDrawing;

/// <summary>
/// The program's 3D and AR scenes on the three device presets in a real window, on a fixed clock: the
/// pictures match the committed references (compared at half size, where a pixel of noise does not count),
/// the window has the preset's size, and the layout of each device is there (a phone's tab bar along the
/// bottom, a desktop's columns at the sides). The 3D picture is drawn at full size (the automatic render
/// scale would follow the speed of a busy machine). The headless layout audit checks text sizes and overlaps.
/// </summary>
[Collection("window")]
public sealed class DevicePresetScreenshotTests
{
    private static string Root([System.Runtime.CompilerServices.CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", ".."));

    [Theory]
    [InlineData("3D", "phone", 432, 936)]
    [InlineData("3D", "tablet", 1180, 820)]
    [InlineData("3D", "desktop", 1920, 1080)]
    [InlineData("AR", "phone", 432, 936)]
    [InlineData("AR", "tablet", 1180, 820)]
    [InlineData("AR", "desktop", 1920, 1080)]
    public void EveryScene_OnEveryDevice_MatchesItsReference(string scene, string device, int width, int height)
    {
        Assert.Null(VirtualScreen.Ensure());
        string root = Root();
        string outDir = Path.Combine(root, "out", "screenshots");
        Directory.CreateDirectory(outDir);
        string shot = Path.Combine(outDir, $"device-{scene.ToLowerInvariant()}-{device}.png");
        using (var run = new ProgramRun())
        {
            int code = run.Run("--scene", scene, "--device", device, "--frames", "120", "--record-fps", "30", "--render-scale", "1", "--screenshot", shot, "--log-level", "error");
            Assert.True(code == 0, $"exit code {code}: {run.Errors}");
        }
        Assert.True(ImageCodec.TryDecode(File.ReadAllBytes(shot), out var full, out var error), error);
        Assert.Equal((width, height), (full.Width, full.Height));
        var half = Half(full.RgbaTopDown, width, height);
        s_halfWidth = width / 2;

        string reference = Path.Combine(root, "tests", "Desktop.Tests", "Ui", "Reference", $"device-{scene.ToLowerInvariant()}-{device}.png");
        // SHOWROOM_UPDATE_REFERENCES=1 records new references after an intended change of the look.
        if (Environment.GetEnvironmentVariable("SHOWROOM_UPDATE_REFERENCES") == "1") SaveHalf(half, width / 2, height / 2, reference);
        Assert.True(File.Exists(reference), $"reference {reference} is missing");
        Assert.True(ImageCodec.TryDecode(File.ReadAllBytes(reference), out var expected, out error), error);
        Assert.Equal((width / 2, height / 2), (expected.Width, expected.Height));
        // The 3D hall is drawn the same every time on the fixed clock; the AR camera picture varies a little
        // from run to run (its tracked-plane shading), while its UI is the same: a wider margin for the whole
        // picture there, and the top bar held as close as in the hall.
        double diff = MeanDifference(half, expected.RgbaTopDown);
        Assert.True(diff < (scene == "AR" ? 12.0 : 3.0), $"mean channel difference {diff:F2} against {reference} (the picture is {shot})");
        double bar = MeanDifference(half, expected.RgbaTopDown, rows: 24);
        Assert.True(bar < 3.0, $"the top bar differs by {bar:F2} from {reference}");

        // The device's layout is there: the dark top bar everywhere; a phone's tab bar along the bottom; the
        // desktop's and the tablet's 3D columns at the sides (dark, frosted panels beside the bright hall).
        Assert.True(Brightness(full.RgbaTopDown, width, 0, 1, width, 4) < 60, "no top bar");
        if (device == "phone" && scene == "3D") Assert.True(Brightness(full.RgbaTopDown, width, 0, height - 4, width, 3) < 60, "no tab bar at the bottom of the phone");
        else if (scene == "3D")
        {
            Assert.True(Brightness(full.RgbaTopDown, width, 20, height / 3, 300, 40) < 80, "no machine column at the left");
            Assert.True(Brightness(full.RgbaTopDown, width, width - 200, 110, 160, 40) < 120, "no views at the right");
        }
    }

    /// <summary>A picture at half size, each pixel the mean of four.</summary>
    private static byte[] Half(byte[] rgba, int w, int h)
    {
        int hw = w / 2, hh = h / 2;
        var r = new byte[hw * hh * 4];
        for (int y = 0; y < hh; y++)
            for (int x = 0; x < hw; x++)
                for (int c = 0; c < 4; c++)
                {
                    int a = ((2 * y) * w + 2 * x) * 4 + c, b = a + 4, d = a + w * 4, e = d + 4;
                    r[(y * hw + x) * 4 + c] = (byte)((rgba[a] + rgba[b] + rgba[d] + rgba[e] + 2) / 4);
                }
        return r;
    }

    private static unsafe void SaveHalf(byte[] rgba, int w, int h, string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        fixed (byte* p = rgba)
        {
            var img = new Raylib_cs.Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Assert.True(Raylib.ExportImage(img, path), $"{path} could not be written");
        }
    }

    /// <summary>Mean difference per channel, over the whole picture or its first <paramref name="rows"/> rows (of the half-size width).</summary>
    private static double MeanDifference(byte[] a, byte[] b, int rows = 0)
    {
        Assert.Equal(a.Length, b.Length);
        long sum = 0;
        int end = rows > 0 ? Math.Min(a.Length, rows * s_halfWidth * 4) : a.Length;
        for (int i = 0; i < end; i += 4) sum += Math.Abs(a[i] - b[i]) + Math.Abs(a[i + 1] - b[i + 1]) + Math.Abs(a[i + 2] - b[i + 2]);
        return sum / (3.0 * (end / 4));
    }

    [ThreadStatic] private static int s_halfWidth;

    /// <summary>Mean grey of a region (top-left origin).</summary>
    private static double Brightness(byte[] rgba, int width, int x0, int y0, int w, int h)
    {
        double sum = 0; int n = 0;
        for (int y = y0; y < y0 + h; y += 2)
            for (int x = x0; x < x0 + w; x += 2) { int i = (y * width + x) * 4; sum += (rgba[i] + rgba[i + 1] + rgba[i + 2]) / 3.0; n++; }
        return sum / n;
    }
}
