/*
 * Starts the real program and judges it by its exit code, the files it leaves and its messages.
 * Three tests run it inside the test process, where static state and environment variables outlive
 * a run and have to be put back; the last starts a child process with a display of its own. Tests
 * that open a window first need VirtualScreen.Ensure to return null. The exit codes checked are 0
 * for success, 2 for a refused script, 3 for an unreachable display and 5 for a failed screenshot.
 * The shared "window" collection keeps xUnit from running these classes in parallel.
 */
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
        // The first four bytes of the PNG signature; the length check before it rules out an empty
        // or cut-off file.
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
            // With $$ a single brace is plain JSON and only the doubled ones insert the path. The
            // comment line is part of the script and has to be accepted as well.
            File.WriteAllText(good, $$"""
                // F3 shows the developer overlay; the picture is taken two frames later
                {"format": 1, "events": [{"frame": 2, "key": "F3"}, {"frame": 4, "screenshot": "{{shot}}"}, {"frame": 5, "quit": true}]}
                """);
            using (var run = new Program.ProgramRun())
            {
                Assert.Equal(0, run.Run("--scene", "3D", "--input-script", good, "--log-level", "warning"));
                Assert.True(new FileInfo(shot).Length > 1000);
                Assert.True(DeveloperOverlayShown);
                // The flag is static and survives the run, so it is cleared for whatever runs next
                // in this process.
                Showroom.Engine.DeveloperOverlay.Visible = false;
            }

            string bad = Path.Combine(dir.FullName, "bad.json");
            // The click has one coordinate where two belong. The line break puts it on the file's
            // second line, hence ":2" in the expected message, and it is the first event, hence
            // events[0].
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

    [Fact]
    public void F12_saves_into_the_pictures_folder_and_a_failed_screenshot_is_exit_5()
    {
        Assert.Null(VirtualScreen.Ensure());
        var dir = Directory.CreateTempSubdirectory("showroom-pictures-");
        // The variable belongs to the whole process, so the old value is kept for the finally
        // block; a null there removes it again.
        string? saved = Environment.GetEnvironmentVariable("XDG_PICTURES_DIR");
        try
        {
            // The "Pictures" folder does not exist yet, so the program has to create it before
            // saving.
            Environment.SetEnvironmentVariable("XDG_PICTURES_DIR", Path.Combine(dir.FullName, "Pictures"));
            string script = Path.Combine(dir.FullName, "f12.json");
            File.WriteAllText(script, """{"format": 1, "events": [{"frame": 3, "key": "F12"}, {"frame": 6, "quit": true}]}""");
            using (var log = Showroom.Engine.Log.Capture())
            using (var run = new Program.ProgramRun())
            {
                Assert.Equal(0, run.Run("--scene", "3D", "--input-script", script));
                var picture = Assert.Single(Directory.GetFiles(Path.Combine(dir.FullName, "Pictures"), "Showroom *.png"));
                Assert.True(new FileInfo(picture).Length > 1000);
                Assert.True(log.Contains(Showroom.Engine.LogLevel.Info, "Notice: Screenshot saved to " + picture));
            }
            // A folder where the picture should go: not written, exit 5, the folder untouched.
            using (var run = new Program.ProgramRun())
                Assert.Equal(5, run.Run("--scene", "3D", "--frames", "2", "--screenshot", dir.FullName));
            // The two entries are the "Pictures" folder and f12.json; the failed run added
            // nothing.
            Assert.Equal(2, Directory.GetFileSystemEntries(dir.FullName).Length);
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_PICTURES_DIR", saved);
            dir.Delete(true);
        }
    }

    [Fact]
    public void A_display_with_no_X_server_is_exit_3_with_a_message()
    {
        // Takes the first display number from 150 to 199 that has no X socket file; First throws
        // if all fifty are in use.
        int free = Enumerable.Range(150, 50).First(d => !File.Exists($"/tmp/.X11-unix/X{d}"));
        var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Showroom.dll"));
        psi.ArgumentList.Add("--frames");
        psi.ArgumentList.Add("1");
        // Set for the child alone, so the test process keeps its own display.
        psi.Environment["DISPLAY"] = $":{free}";
        psi.Environment["SHOWROOM_STATE_DIR"] = Directory.CreateTempSubdirectory("showroom-nodisplay-").FullName;
        using var p = System.Diagnostics.Process.Start(psi)!;
        // ReadToEnd returns when the child has closed the stream, so little is left to wait for
        // below. Both outputs are joined because the message may arrive on either.
        string errors = p.StandardError.ReadToEnd() + p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(60_000));
        Assert.Equal(3, p.ExitCode);
        Assert.Contains($"cannot reach the display ':{free}'", errors);
    }
}

