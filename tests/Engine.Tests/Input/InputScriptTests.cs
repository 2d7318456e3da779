/*
 * Tests the JSON input scripts from parsing to playback. Bad scripts must give null and a located
 * problem in the LoadReport. Good ones are handed to a headless host, which plays them as it is
 * stepped, and the results are read through the static Input class or the host's Runtime. A new
 * host starts at frame 0 and each Step plays one frame, so the loop counter in the playback tests
 * equals the script's frame number.
 */
using System.Numerics;
using Showroom.Engine.Hosting;
using Xunit;

namespace Showroom.Engine.Tests.InputTests;

/// <summary>Input scripts: what a bad script is told, and what a good one plays into real frames.</summary>
public class InputScriptTests
{
    /// <summary>
    /// Wraps bare events in a valid format 1 script, so that a test states only what it plays. A
    /// refused script throws here at once, instead of showing up later as input that never arrives.
    /// </summary>
    private static InputScript Script(string events) =>
        InputScript.Parse($"{{\"format\": 1, \"events\": [{events}]}}", "test.json", new LoadReport { LogProblems = false })
        ?? throw new InvalidOperationException("the test script was refused");

    /// <summary>
    /// The place is matched as a piece of the problem's text, so rows may leave out the file and
    /// line. The row with line breaks puts its event on the third line, which proves that lines are
    /// counted and not just reported as 1. The last row lacks the brace that closes the event.
    /// </summary>
    public static TheoryData<string, string, string> BadScripts => new()
    {
        // script text, the line and JSON path of the problem, words of the message
        { "[]", "test.json:1 at $", "must be a JSON object" },
        { "{\"format\": 2, \"events\": []}", "test.json:1 at $.format", "\"format\" must be 1" },
        { "{\"events\": []}", "test.json:1 at $", "needs \"format\": 1" },
        { "{\"format\": 1, \"events\": {}}", "test.json:1 at $.events", "must be an array" },
        { "{\"format\": 1,\n \"events\": [\n {\"frame\": 3}]}", "test.json:3 at $.events[0]", "has no action" },
        { "{\"format\": 1, \"events\": [{\"frame\": 3, \"key\": \"Tab\", \"quit\": true}]}", "at $.events[0].quit", "one action" },
        { "{\"format\": 1, \"events\": [{\"frame\": 3, \"time\": 1, \"key\": \"Tab\"}]}", "at $.events[0]", "either \"frame\" or \"time\"" },
        { "{\"format\": 1, \"events\": [{\"key\": \"Tab\"}]}", "at $.events[0]", "either \"frame\" or \"time\"" },
        { "{\"format\": 1, \"events\": [{\"frame\": -1, \"key\": \"Tab\"}]}", "at $.events[0].frame", "0 or more" },
        { "{\"format\": 1, \"events\": [{\"time\": \"soon\", \"key\": \"Tab\"}]}", "at $.events[0].time", "seconds" },
        { "{\"format\": 1, \"events\": [{\"frame\": 1, \"key\": \"Hyper\"}]}", "at $.events[0].key", "unknown key \"Hyper\"" },
        { "{\"format\": 1, \"events\": [{\"frame\": 1, \"click\": [1.2, 0.5]}]}", "at $.events[0].click", "fractions of the window" },
        { "{\"format\": 1, \"events\": [{\"frame\": 1, \"click\": [10, 20, 30]}]}", "at $.events[0].click", "found [10, 20, 30]" },
        { "{\"format\": 1, \"events\": [{\"frame\": 1, \"drag\": {\"from\": [0, 0]}}]}", "at $.events[0].drag", "needs \"to\"" },
        { "{\"format\": 1, \"events\": [{\"frame\": 1, \"drag\": {\"from\": [0, 0], \"to\": [1, 1], \"button\": \"middle\"}}]}", "at $.events[0].drag.button", "\"left\" or \"right\"" },
        { "{\"format\": 1, \"events\": [{\"frame\": 1, \"wheel\": 0}]}", "at $.events[0].wheel", "not 0" },
        { "{\"format\": 1, \"events\": [{\"frame\": 1, \"screenshot\": \"notes.txt\"}]}", "at $.events[0].screenshot", "ending in .png" },
        { "{\"format\": 1, \"events\": [{\"frame\": 1, \"quit\": false}]}", "at $.events[0].quit", "must be true" },
        { "{\"format\": 1, \"events\": [{\"frame\": 1, \"move\": [0, 0], \"hold\": 2}]}", "at $.events[0].hold", "belongs to a \"key\" event" },
        { "{\"format\": 1, \"events\": [{\"frame\": 1, \"click\": [0, 0], \"speed\": 2}]}", "at $.events[0].speed", "unknown event field" },
        { "{\"format\": 1, \"events\": [{\"frame\": 1, \"quit\": true]}", "test.json:1", "malformed JSON" },
    };

    [Theory]
    [MemberData(nameof(BadScripts))]
    public void A_bad_script_is_refused_with_file_line_and_path(string text, string where, string words)
    {
        var report = new LoadReport { LogProblems = false };
        Assert.Null(InputScript.Parse(text, "test.json", report));
        // Exactly one problem may match the place, though problems elsewhere would not fail the
        // test. The place is searched in ToString, which includes file, line and path, while the
        // wording is searched in Message alone.
        var problem = Assert.Single(report.Problems, p => p.ToString().Contains(where, StringComparison.Ordinal));
        Assert.Contains(words, problem.Message);
    }

    [Fact]
    public void A_script_file_that_is_not_a_regular_file_is_refused()
    {
        var dir = Directory.CreateTempSubdirectory("script-");
        try
        {
            var report = new LoadReport { LogProblems = false };
            // A folder's path exists but cannot be read as a script, so Load must report it as a
            // problem and return null rather than throw.
            Assert.Null(InputScript.Load(dir.FullName, report));
            Assert.Contains("is a folder", Assert.Single(report.Problems).Message);
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void Keys_play_by_frame_and_hold_by_real_seconds()
    {
        using var host = new HeadlessHost();
        // Tab without "hold" is down for one frame: pressed in 2, released in 3. LeftShift starts
        // in that same frame 3, so a key event does not wait for an earlier one to be over.
        host.PlayScript(Script("{\"frame\": 2, \"key\": \"Tab\"}, {\"frame\": 3, \"key\": \"LeftShift\", \"hold\": 0.5}, {\"frame\": 4, \"key\": \"Tab\"}"));
        var downs = new List<string>();
        // Forty frames reach past the Shift release at frame 33. Within a frame the checks run in
        // the order written, which is why "tab up 3" precedes "shift down 3" in the expected list.
        for (int f = 0; f < 40; f++)
        {
            host.Step();
            if (Input.GetKeyDown(KeyCode.Tab)) downs.Add($"tab down {f}");
            if (Input.GetKeyUp(KeyCode.Tab)) downs.Add($"tab up {f}");
            if (Input.GetKeyDown(KeyCode.LeftShift)) downs.Add($"shift down {f}");
            if (Input.GetKeyUp(KeyCode.LeftShift)) downs.Add($"shift up {f}");
        }
        // Shift is let go after 0.5 s of 60 Hz frames (30 frames after frame 3); the second Tab is a new press.
        Assert.Equal(new[] { "tab down 2", "tab up 3", "shift down 3", "tab down 4", "tab up 5", "shift up 33" }, downs);
    }

    [Fact]
    public void Pointer_positions_are_window_fractions_from_the_top_left()
    {
        using var host = new HeadlessHost();
        // Both clicks ask for frame 1. The left one lands at 0.25 x 1280 = 320 and 720 - 0.1 x 720
        // = 648, the right one at 960 and 720 - 648 = 72.
        host.PlayScript(Script("{\"frame\": 1, \"click\": [0.25, 0.1]}, {\"frame\": 1, \"click\": [0.75, 0.9], \"button\": \"right\"}"));
        var seen = new List<string>();
        for (int f = 0; f < 6; f++)
        {
            host.Step();
            var p = Input.MousePosition;
            if (Input.GetMouseButtonDown(0)) seen.Add($"left down {f} at {p.X},{p.Y}");
            if (Input.GetMouseButtonUp(0)) seen.Add($"left up {f}");
            if (Input.GetMouseButtonDown(1)) seen.Add($"right down {f} at {p.X},{p.Y}");
            if (Input.GetMouseButtonUp(1)) seen.Add($"right up {f}");
        }
        // 1280 x 720, the engine counts from the bottom left; the second click waits for the first to end.
        Assert.Equal(new[] { "left down 1 at 320,648", "left up 2", "right down 3 at 960,72", "right up 4" }, seen);
    }

    [Fact]
    public void A_drag_moves_over_its_seconds_and_lets_go_at_its_end()
    {
        using var host = new HeadlessHost();
        // Half a second is 30 frames at 60 Hz. The wheel event is due at time 0 but is listed
        // after the drag.
        var player = host.PlayScript(Script("{\"frame\": 0, \"drag\": {\"from\": [0, 0.5], \"to\": [1, 0.5], \"seconds\": 0.5}}, {\"time\": 0, \"wheel\": 2}"));
        var xs = new List<float>();
        int upFrame = -1;
        float wheel = 0;
        // The loop stops at the release, or after 60 frames with upFrame still -1, which then
        // fails the range check.
        for (int f = 0; f < 60 && upFrame < 0; f++)
        {
            host.Step();
            // The release frame is recorded too, since the button no longer counts as held in it.
            // That makes the last entry the position at release and the one before it the last
            // held position.
            if (Input.GetMouseButton(0) || Input.GetMouseButtonUp(0)) xs.Add(Input.MousePosition.X);
            if (Input.GetMouseButtonUp(0)) upFrame = f;
            // Adding up over the frames would show a wheel event played twice as 4 instead of 2.
            wheel += Input.MouseScrollDelta.Y;
        }
        Assert.Equal(0f, xs[0]);
        Assert.Equal(1280f, xs[^1]);
        Assert.Equal(1280f, xs[^2]); // held one frame at the end before letting go
        for (int i = 1; i < xs.Count; i++) Assert.True(xs[i] >= xs[i - 1]);
        // The range leaves a few frames for the start, the extra held frame and rounding of the
        // time steps.
        Assert.InRange(upFrame, 30, 33);
        Assert.Equal(2f, wheel); // the wheel waited behind the drag, then turned once
        // The player is checked after one more frame, which leaves it room to finish what waited
        // behind the drag.
        host.Step();
        Assert.True(player.IsFinished);
    }

    [Fact]
    public void Screenshots_go_to_the_window_or_are_skipped_with_a_warning_and_quit_ends_the_run()
    {
        using var log = Log.Capture();
        using var host = new HeadlessHost();
        var player = host.PlayScript(Script("{\"frame\": 1, \"screenshot\": \"a.png\"}, {\"frame\": 2, \"screenshot\": \"b.png\"}, {\"frame\": 3, \"quit\": true}"));
        // Two steps play frames 0 and 1, so a.png comes up while no ScreenshotHandler is set. The
        // handler must be in place before the next step, which plays frame 2 and asks for b.png.
        host.Step(2);
        Assert.True(log.Contains(LogLevel.Warning, "screenshot 'a.png' skipped"));
        var taken = new List<string>();
        player.ScreenshotHandler = taken.Add;
        host.Step();
        Assert.Equal(new[] { "b.png" }, taken);
        // Checked before frame 3 has been played, so the quit is shown to come from its own event
        // and not from the script's start.
        Assert.False(host.Runtime.QuitRequested);
        host.Step();
        Assert.True(host.Runtime.QuitRequested);
    }

    [Fact]
    public void Real_keys_still_count_while_a_script_plays()
    {
        using var host = new HeadlessHost();
        // The only event is far ahead at frame 50, so the script is still waiting when the real
        // key is pressed in the first frame.
        host.PlayScript(Script("{\"frame\": 50, \"key\": \"Tab\"}"));
        host.Input.KeyDown(KeyCode.A);
        host.Step();
        Assert.True(Input.GetKey(KeyCode.A));
    }
}
