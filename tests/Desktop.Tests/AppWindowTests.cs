using Xunit;

namespace Showroom.Desktop.Tests;

/// <summary>The real program in a real window: it opens, runs the frames it is told and saves a picture.</summary>
[Collection("window")]
public class AppWindowTests
{
    [Fact]
    public void RunsFramesAndWritesAScreenshot()
    {
        Assert.Null(VirtualScreen.Ensure());
        string file = Path.Combine(Path.GetTempPath(), $"showroom-shot-{Guid.NewGuid():N}.png");
        int code = Showroom.AppMain.Run(new[] { "--scene", "3D", "--frames", "5", "--screenshot", file, "--log-level", "warning" });
        Assert.Equal(0, code);
        var bytes = File.ReadAllBytes(file);
        Assert.True(bytes.Length > 1000);
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, bytes[..4]);
        File.Delete(file);
    }

    [Fact]
    public void An_input_script_drives_the_window_and_a_bad_one_is_refused_with_its_line()
    {
        Assert.Null(VirtualScreen.Ensure());
        var dir = Directory.CreateTempSubdirectory("showroom-script-");
        try
        {
            string shot = Path.Combine(dir.FullName, "scripted.png");
            string good = Path.Combine(dir.FullName, "good.json");
            File.WriteAllText(good, $$"""
                // F3 shows the developer overlay; the picture is taken two frames later
                {"format": 1, "events": [{"frame": 2, "key": "F3"}, {"frame": 4, "screenshot": "{{shot}}"}, {"frame": 5, "quit": true}]}
                """);
            using (var run = new Program.ProgramRun())
            {
                Assert.Equal(0, run.Run("--scene", "3D", "--input-script", good, "--log-level", "warning"));
                Assert.True(new FileInfo(shot).Length > 1000);
                Assert.True(DeveloperOverlayShown);
                Showroom.Engine.DeveloperOverlay.Visible = false;
            }

            string bad = Path.Combine(dir.FullName, "bad.json");
            File.WriteAllText(bad, "{\"format\": 1, \"events\": [\n  {\"frame\": 1, \"click\": [0.5]}]}");
            using (var run = new Program.ProgramRun())
            {
                Assert.Equal(2, run.Run("--scene", "3D", "--input-script", bad));
                Assert.Contains("bad.json:2 at $.events[0].click", run.Errors);
            }
        }
        finally { dir.Delete(true); }
    }

    private static bool DeveloperOverlayShown => Showroom.Engine.DeveloperOverlay.Visible;
}

