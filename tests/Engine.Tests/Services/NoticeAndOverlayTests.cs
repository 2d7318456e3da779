/*
 * Tests two on-screen text sources, timed notices and the developer overlay, against a
 * HeadlessHost whose clock and keys the test controls. Both are reached through static members, so
 * a test creates its host first and then reads the state by collecting into a list. Collecting
 * appends, which is why the lists are cleared between reads.
 */
using Showroom.Engine.Hosting;
using Xunit;

namespace Showroom.Engine.Tests.Services;

public class NoticeAndOverlayTests
{
    [Fact]
    public void Notices_show_for_their_seconds_fade_and_keep_the_newest_few()
    {
        using var log = Log.Capture();
        using var host = new HeadlessHost();
        Notices.Show("Screenshot saved to /tmp/a.png", LogLevel.Info, seconds: 2f);
        Assert.True(log.ContainsExact(LogLevel.Info, "Notice: Screenshot saved to /tmp/a.png"));
        var shown = new List<Notice>();
        Notices.Collect(shown);
        Assert.Equal(1f, Assert.Single(shown).Opacity(Notices.Now));

        // At 1.75 of 2 seconds, 0.25 s of the half-second fade is left, so opacity is near 0.5;
        // the next advance reaches 2.25 s, past the end.
        host.Clock.Advance(1.75);
        shown.Clear(); Notices.Collect(shown);
        Assert.InRange(shown[0].Opacity(Notices.Now), 0.4f, 0.6f); // fading over the last half second
        host.Clock.Advance(0.5);
        shown.Clear(); Notices.Collect(shown);
        Assert.Empty(shown);

        // Three notices are kept: "one" drops out, and the repeated "two" moves to the end instead
        // of appearing twice.
        foreach (var t in new[] { "one", "two", "three", "four", "two" }) Notices.Show(t);
        shown.Clear(); Notices.Collect(shown);
        Assert.Equal(new[] { "three", "four", "two" }, shown.Select(n => n.Text)); // the same text shows once, newest last
        Notices.Show(new string('x', 500), LogLevel.Error);
        shown.Clear(); Notices.Collect(shown);
        Assert.Equal(Notices.MaxLength, shown[^1].Text.Length);
    }

    [Fact]
    public void The_developer_overlay_follows_debug_mode_and_F3_and_collects_added_lines()
    {
        try
        {
            Application.DebugMode = true;
            using var host = new HeadlessHost();
            Assert.True(DeveloperOverlay.Visible);
            int frames = 0;
            // The function runs when lines are collected, not when added, hence 7 and not 0; a
            // null result gives no line.
            DeveloperOverlay.AddLine("probe", () => $"frames {frames}");
            DeveloperOverlay.AddLine("hidden", () => null);
            frames = 7;
            var lines = new List<string>();
            DeveloperOverlay.CollectLines(lines);
            Assert.Equal(new[] { "frames 7" }, lines);

            host.PressKey(KeyCode.F3);
            Assert.False(DeveloperOverlay.Visible);
            host.PressKey(KeyCode.F3);
            Assert.True(DeveloperOverlay.Visible);

            // Visibility is taken from DebugMode when a host starts, so the flag changes before
            // the second host is created.
            Application.DebugMode = false;
            using var fresh = new HeadlessHost();
            Assert.False(DeveloperOverlay.Visible);
            lines.Clear(); DeveloperOverlay.CollectLines(lines);
            Assert.Empty(lines); // a new runtime starts without the old one's lines
        }
        finally { Application.DebugMode = false; }
    }
}
