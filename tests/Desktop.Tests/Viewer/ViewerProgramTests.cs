using Showroom.Desktop.Tests.Program;
using Showroom.Desktop.Tests.Rendering;
using Showroom.Engine.Rendering;
using Xunit;

namespace Showroom.Desktop.Tests.Viewer;

/// <summary>The real program in a real window, driven by an input script and by the tour switch.</summary>
[Collection("window")]
public class ViewerProgramTests
{
    private static byte[] Pixels(string path)
    {
        Assert.True(File.Exists(path), $"{path} was not written");
        Assert.True(ImageCodec.TryDecode(File.ReadAllBytes(path), out var img, out var err), err);
        return img.RgbaTopDown;
    }

    /// <summary>Mean difference per channel of two pictures, inside the 3D part of the screen (between the panels).</summary>
    private static double Difference(byte[] a, byte[] b, int width = 1280, int height = 720)
    {
        long sum = 0; int n = 0;
        for (int y = 80; y < 500; y += 2)
            for (int x = 390; x < 1040; x += 2)
            {
                int i = (y * width + x) * 4;
                sum += Math.Abs(a[i] - b[i]) + Math.Abs(a[i + 1] - b[i + 1]) + Math.Abs(a[i + 2] - b[i + 2]);
                n++;
            }
        return sum / (3.0 * n);
    }

    /// <summary>Share of the pixels of the 3D part of the screen that differ clearly between two pictures.</summary>
    private static double ChangedShare(byte[] a, byte[] b, int width = 1280)
    {
        int changed = 0, n = 0;
        for (int y = 80; y < 500; y += 2)
            for (int x = 390; x < 1040; x += 2)
            {
                int i = (y * width + x) * 4;
                if (Math.Abs(a[i] - b[i]) + Math.Abs(a[i + 1] - b[i + 1]) + Math.Abs(a[i + 2] - b[i + 2]) > 30) changed++;
                n++;
            }
        return (double)changed / n;
    }

    [Fact]
    public void ADragOrbits_TheWheelZooms_AndHomeResets()
    {
        Assert.Null(VirtualScreen.Ensure());
        using var run = new ProgramRun();
        string dir = run.StateFolder;
        string Shot(string n) => Path.Combine(dir, n + ".png");
        string script = Path.Combine(dir, "camera.input.json");
        File.WriteAllText(script, $$$"""
        {"format": 1, "events": [
          {"time": 2.5, "screenshot": "{{{Shot("a-start")}}}"},
          {"time": 3.0, "drag": {"from": [0.45, 0.45], "to": [0.62, 0.45], "seconds": 0.6}},
          {"time": 5.0, "screenshot": "{{{Shot("b-orbited")}}}"},
          {"time": 5.2, "move": [0.6, 0.4]},
          {"time": 5.4, "wheel": 4},
          {"time": 7.0, "screenshot": "{{{Shot("c-zoomed")}}}"},
          {"time": 7.2, "key": "Home"},
          {"time": 9.0, "screenshot": "{{{Shot("d-reset")}}}"},
          {"time": 9.2, "quit": true}
        ]}
        """);
        int code = run.Run("--scene", "3D", "--input-script", script, "--log-level", "warning");
        Assert.Equal(0, code);
        var a = Pixels(Shot("a-start")); var b = Pixels(Shot("b-orbited")); var c = Pixels(Shot("c-zoomed")); var d = Pixels(Shot("d-reset"));
        Assert.True(Difference(a, b) > 8, $"the drag did not turn the camera ({Difference(a, b):F1})");
        Assert.True(Difference(b, c) > 8, $"the wheel did not zoom ({Difference(b, c):F1})");
        // the workers walk on between the two pictures: what counts is that the picture is the same but for them
        // (a turned or zoomed camera changes most of it)
        Assert.True(ChangedShare(a, d) < 0.15, $"Home did not bring the start view back ({ChangedShare(a, d):P1} of the picture changed)");
    }

    [Fact]
    public void TheTourSwitch_ShowsThreeViewsWithin40Seconds()
    {
        Assert.Null(VirtualScreen.Ensure());
        using var run = new ProgramRun();
        string script = Path.Combine(run.StateFolder, "wait.input.json");
        // No input at all (it would end the tour): the script only ends the run.
        File.WriteAllText(script, """{"format": 1, "events": [ {"time": 24, "quit": true} ]}""");
        int code = run.Run("--scene", "3D", "--tour", "--input-script", script);
        Assert.Equal(0, code);
        var log = File.ReadAllLines(Path.Combine(run.StateFolder, "showroom.log"));
        var shown = log.Where(l => l.Contains("ViewerTour: showing ")).Select(l => l[(l.IndexOf("showing ") + 8)..]).Distinct().ToList();
        Assert.True(shown.Count >= 3, "views shown by the tour: " + string.Join(", ", shown));
        Assert.Contains(log, l => l.Contains("ViewerTour: the tour begins"));
        Assert.DoesNotContain(log, l => l.Contains("control handed back"));
    }
}
