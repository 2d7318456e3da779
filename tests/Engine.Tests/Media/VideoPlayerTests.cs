/*
 * Drives video players frame by frame and checks their state, their events and the calls that
 * reach the decoder. The constructor plugs the scripted factory into the runtime's VideoSystem
 * before a player exists, NewPlayer builds one that points at a temporary file, and Decoder reads
 * the newest decoder the factory has made. Preparation finishes while the host steps, so the tests
 * step between a request and the checks on its outcome. Refusals come at once and need no step.
 */
using Showroom.Engine.Hosting;
using Showroom.Engine.Media;
using Xunit;

namespace Showroom.Engine.Tests.Media;

/// <summary>The video player's states and notifications over the scripted decoder, on the manual clock.</summary>
public sealed class VideoPlayerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly ScriptedVideoDecoderFactory _factory = new();
    /// <summary>
    /// xUnit makes a new instance of the class for each test, and the GUID gives that instance a
    /// folder of its own.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "showroom-vp-" + Guid.NewGuid().ToString("N"));
    private readonly string _file;

    public VideoPlayerTests()
    {
        _host.Runtime.GetSystem<VideoSystem>()!.DecoderFactory = _factory;
        Directory.CreateDirectory(_dir);
        _file = Path.Combine(_dir, "clip.mp4");
        // The content is no real video; the file has to exist because a missing one is refused
        // before a decoder is made.
        File.WriteAllBytes(_file, new byte[16]);
    }

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_dir, true);
    }

    /// <summary>
    /// Leaves the player idle, so that a test picks its own moment to prepare or play. A null url
    /// falls back to the clip made by the constructor.
    /// </summary>
    private VideoPlayer NewPlayer(string? url = null)
    {
        var p = new SceneObject("Player").AddComponent<VideoPlayer>();
        p.PlayOnAwake = false;
        p.Source = VideoSource.Url;
        p.Url = url ?? _file;
        return p;
    }

    /// <summary>
    /// Looked up anew on each use, so it moves on to the latest decoder once another player
    /// prepares; it throws while the factory has made none.
    /// </summary>
    private ScriptedVideoDecoder Decoder => _factory.Decoders[^1];

    [Fact]
    public void PrepareReportsTheStreamAndDecodesTheStartPictureAtAKeptTime()
    {
        _factory.Default = new ScriptedVideo { Length = 65, FrameRate = 30, Width = 64, Height = 36 };
        var p = NewPlayer();
        int prepared = 0;
        p.PrepareCompleted += s => { prepared++; Assert.Same(p, s); };
        p.Time = 12.5;               // set while unprepared: kept for the preparation
        Assert.Equal(12.5, p.Time);
        p.Prepare();
        p.Prepare();                 // a second call while preparing does nothing
        Assert.False(p.IsPrepared);
        _host.Step(2);
        Assert.Equal(1, prepared);
        Assert.True(p.IsPrepared && p.IsPaused && !p.IsPlaying);
        // 65 s at 30 frames a second make the 1950 frames.
        Assert.Equal((1950UL, 30f, 64, 36, 65.0), (p.FrameCount, p.FrameRate, p.Width, p.Height, p.Length));
        Assert.Equal(new[] { "Open " + _file, "Seek 12.5" }, Decoder.Calls);
        _host.Step(2);
        // 12.5 s x 30 frames a second = frame 375: the time set before the preparation chose the
        // start picture.
        Assert.Equal(375, p.Frame);
        Assert.Equal(375, Decoder.ShownFrame);
        // Four bytes per pixel, so 64 x 36 x 4 = 9216 bytes.
        Assert.True(p.TryGetFrame(out var px, out int w, out int h) && w == 64 && h == 36 && px.Length == 64 * 36 * 4);
        Assert.NotNull(p.Texture);
        // Without a target the player's own texture is created, so the window uploads its pictures.
        Assert.True(p.Texture is Showroom.Engine.Rendering.RenderTexture { IsCreated: true, Width: 64, Height: 36 });
    }

    [Fact]
    public void PlayPreparesFirstTheClockRunsBetweenReportsPauseHoldsStopReturnsToZero()
    {
        var p = NewPlayer();
        p.Play();
        Assert.True(p.IsPlaying);    // at once, while it still prepares
        _host.Step(3);
        Assert.True(p.IsPrepared && p.IsPlaying);
        Assert.Equal(new[] { "Open " + _file, "Seek 0", "Play" }, Decoder.Calls);
        // Measuring from here leaves out whatever the clock gained while the player was starting.
        double t0 = p.Time;
        _host.RunFor(1.0f);
        Assert.InRange(p.Time - t0, 0.95, 1.05);
        p.Pause();
        double paused = p.Time;
        Assert.True(p.IsPaused);
        _host.RunFor(0.5f);
        Assert.Equal(paused, p.Time, 3);
        p.Stop();
        Assert.False(p.IsPrepared || p.IsPlaying);
        Assert.Equal(0, p.Time);
        Assert.Equal("Stop", Decoder.Calls[^1]);
    }

    [Fact]
    public void TheEndIsReportedOnceAndLoopingStartsAgain()
    {
        _factory.Default = new ScriptedVideo { Length = 1 };
        var p = NewPlayer();
        int ends = 0;
        p.LoopPointReached += _ => ends++;
        p.Play();
        // 1.5 s outlasts the 1 s clip, so a report repeated after the end would be counted too.
        _host.RunFor(1.5f);
        Assert.Equal(1, ends);
        Assert.False(p.IsPlaying);
        Assert.Equal(1.0, p.Time, 3);

        p.IsLooping = true;
        p.Play();                    // after the end: from the beginning
        _host.Step(2);
        Assert.True(p.Time < 0.1);
        // Together with the two steps this passes the end of the 1 s clip once: the second end in
        // all, with the time back at about 0.2 s.
        _host.RunFor(1.2f);
        Assert.Equal(2, ends);
        Assert.True(p.IsPlaying);
        Assert.True(p.Time < 0.5);
    }

    [Fact]
    public void SeeksAreShownAndReportedAndStaleReportsOfAStoppedStreamAreIgnored()
    {
        var p = NewPlayer();
        p.SendFrameReadyEvents = true;
        var frames = new List<long>();
        p.FrameReady += (_, f) => frames.Add(f);
        p.Prepare();
        _host.Step(3);
        int seeks = 0;
        // Subscribed after the preparation, so that the jump to frame 90 is what gets counted and
        // not the opening seek.
        p.SeekCompleted += _ => seeks++;
        p.Frame = 90;
        Assert.Equal(90, p.Frame); // reads the target while the seek is on its way
        _host.Step(2);
        Assert.Equal(1, seeks);
        Assert.Equal(90, frames[^1]);

        p.Play();
        _host.RunFor(0.6f);          // a time report is queued
        p.Stop();
        p.Prepare();                 // a new stream: the old one's reports must not move it
        _host.Step(3);
        Assert.True(p.IsPrepared);
        Assert.Equal(0, p.Time, 3);
    }

    [Fact]
    public void SourcesOtherThanAbsoluteFilesAndWebAddressesAreRefusedWithTheReason()
    {
        // Pairs an address with a piece of the reason expected for it. The httpfoo row shows that
        // beginning with the letters http does not make a web address, and the last row that an
        // existing folder does not pass for a file.
        var cases = new (string url, string reason)[]
        {
            ("", "no video source is set"),
            ("media/clip.mp4", "not absolute"),
            ("httpfoo/clip.mp4", "not absolute"),
            ("file:///etc/passwd", "only files and http or https addresses"),
            ("rtsp://camera/stream", "only files and http or https addresses"),
            ("screen://", "only files and http or https addresses"),
            (Path.Combine(_dir, "missing.mp4"), "the file does not exist"),
            (_dir, "folder"),
        };
        using var log = Log.Capture();
        foreach (var (url, reason) in cases)
        {
            var p = NewPlayer(url);
            string? error = null;
            p.ErrorReceived += (_, m) => error = m;
            // The refusal happens inside Play: the state and the error are checked without a step.
            p.Play();
            Assert.False(p.IsPlaying, url);
            Assert.NotNull(error);
            Assert.Contains(reason, error);
            Assert.Contains(reason, p.LastError);
            if (url.Length > 0) Assert.True(log.Contains(LogLevel.Error, "Video: cannot play " + url), url);
        }
        Assert.Empty(_factory.Decoders); // nothing reached a decoder

        var web = NewPlayer("HTTPS://Example.com/a b.mp4");
        web.Prepare();
        // The address arrives normalised, with scheme and host in lower case and the space as %20.
        // Open is called within Prepare, so no step is needed first.
        Assert.Equal("Open https://example.com/a%20b.mp4", Decoder.Calls[0]);
    }

    [Fact]
    public void DecoderFailuresAndAMissingDecoderAreErrorsAndAnInactivePlayerRefusesToPlay()
    {
        // The script is registered under the bare file name, the player gets the full path, and
        // the reported error puts that full path before the decoder's text.
        _factory.Add("broken.mp4", new ScriptedVideo { FailWith = "the file is not a video (no picture track was found)" });
        string broken = Path.Combine(_dir, "broken.mp4");
        File.WriteAllBytes(broken, new byte[4]);
        var p = NewPlayer(broken);
        string? error = null;
        p.ErrorReceived += (_, m) => error = m;
        p.Play();
        _host.Step(2);
        Assert.Equal(broken + ": the file is not a video (no picture track was found)", error);
        Assert.False(p.IsPlaying || p.IsPrepared);

        // With the factory unavailable Prepare fails at once, and LastError carries the factory's
        // text behind the player's own prefix.
        _factory.Unavailable = "libvlc could not be loaded";
        var q = NewPlayer();
        q.Prepare();
        Assert.Contains("video decoding is not available: libvlc could not be loaded", q.LastError);

        using var log = Log.Capture();
        var r = NewPlayer();
        r.SceneObject.SetActive(false);
        r.Play();
        Assert.False(r.IsPlaying);
        Assert.True(log.Contains(LogLevel.Warning, "not active and enabled"));
    }

    [Fact]
    public void DisablingStopsAndPlayOnAwakePlaysWhenEnabled()
    {
        var p = NewPlayer();
        p.PlayOnAwake = true;
        // The flag is set on a player that already exists, so switching Enabled off and on is what
        // brings the start about.
        p.Enabled = false;
        p.Enabled = true;
        Assert.True(p.IsPlaying);
        _host.Step(3);
        p.Enabled = false;
        Assert.False(p.IsPlaying || p.IsPrepared);
        Assert.Equal("Stop", Decoder.Calls[^1]);
    }

    [Fact]
    public void EveryDecoderIsClosedWhenTheRuntimeEndsEnabledOrNot()
    {
        var playing = NewPlayer();
        playing.Play();
        var stopped = NewPlayer();
        stopped.Prepare();
        _host.Step(3);
        // One player is left playing and the other inactive, because the shutdown has to reach the
        // decoders of both.
        stopped.SceneObject.SetActive(false);
        Assert.Equal(2, _factory.Decoders.Count);
        // The class's Dispose still disposes the host after this, so the host must cope with a
        // runtime that has already ended.
        _host.Runtime.Dispose();
        Assert.All(_factory.Decoders, d => Assert.True(d.Disposed));
    }
}
