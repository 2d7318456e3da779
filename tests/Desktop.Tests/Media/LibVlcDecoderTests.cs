/*
 * Plays real clips through a VideoPlayer whose VideoSystem decodes with libvlc, inside a
 * HeadlessHost without a window. Each test calls NewPlayer first, because that creates the host
 * which RunUntil then steps frame by frame until a condition holds or time runs out. Stamp turns
 * the current picture into a frame number, so seeks and playback are checked by content and not
 * just by the player's own Time. Errors the player raises collect in _errors, which a good run
 * must leave empty. xUnit makes a new instance per test, so the folder, host and error list are
 * not shared between tests.
 */
using Showroom.Desktop.Media;
using Showroom.Engine;
using Showroom.Engine.Hosting;
using Showroom.Engine.Media;
using Xunit;

namespace Showroom.Desktop.Tests.Media;

/// <summary>
/// The real decoder, headless: clips made by ffmpeg in the test's own folder, played through a video player
/// on the real clock, with pixels checked against the frame numbers stamped into the clip.
/// </summary>
public sealed class LibVlcDecoderTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "showroom-video-" + Guid.NewGuid().ToString("N"));
    private HeadlessHost? _host;
    private readonly List<string> _errors = new();

    private VideoPlayer NewPlayer()
    {
        // The decoder delivers pictures in real time, so the host runs on the real clock. The
        // factory is set before any player exists, so the first source opened already goes through
        // libvlc.
        _host = new HeadlessHost(null, o => o.Clock = new RealClock());
        _host.Runtime.GetSystem<VideoSystem>()!.DecoderFactory = new LibVlcDecoderFactory();
        var o = new SceneObject("Player");
        var p = o.AddComponent<VideoPlayer>();
        p.PlayOnAwake = false;
        p.Source = VideoSource.Url;
        p.SendFrameReadyEvents = true;
        p.ErrorReceived += (_, m) => _errors.Add(m);
        return p;
    }

    /// <summary>
    /// Steps the host until done returns true, sleeping 8 ms between steps so that decoding gets
    /// time to go on. The condition is checked once more after the deadline, since it may have come
    /// true during the last sleep.
    /// </summary>
    private bool RunUntil(Func<bool> done, double seconds = 8)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            _host!.Step();
            if (done()) return true;
            Thread.Sleep(8);
        }
        return done();
    }

    /// <summary>
    /// Fails the test when no picture has arrived yet, so conditions test FrameSequence first and
    /// call this only behind the &amp;&amp;.
    /// </summary>
    private static int Stamp(VideoPlayer p)
    {
        Assert.True(p.TryGetFrame(out var px, out int w, out int h));
        return TestMedia.ReadStamp(px, w, h);
    }

    [MediaFact]
    public void PreparesShowsTheStartPictureSeeksToTheRightFrameAndPlaysToTheEnd()
    {
        var p = NewPlayer();
        p.Url = TestMedia.MakeClip(_dir, seconds: 2);
        int prepared = 0, ends = 0;
        p.PrepareCompleted += _ => prepared++;
        p.LoopPointReached += _ => ends++;

        p.Prepare();
        Assert.True(RunUntil(() => p.IsPrepared && p.FrameSequence > 0), "no picture after preparing");
        Assert.Equal(1, prepared);
        Assert.Equal((320, 180, 30f), (p.Width, p.Height, p.FrameRate));
        Assert.InRange(p.Length, 1.9, 2.1);
        // 2 seconds at 30 frames per second.
        Assert.Equal(60UL, p.FrameCount);
        Assert.True(p.TryGetFrame(out var px, out int w, out int h));
        Assert.Equal((320, 180, 320 * 180 * 4), (w, h, px.Length));
        Assert.Equal(0, Stamp(p));
        Assert.Equal(255, px[3]); // opaque

        // Paused seeks land on the frame asked for (the test clip has no B-frames).
        foreach (int frame in new[] { 45, 12, 57 })
        {
            // The sequence number is taken before the seek, so the picture already on show cannot
            // satisfy the wait: a newer one must arrive and carry the right stamp.
            long seq = p.FrameSequence;
            p.Frame = frame;
            Assert.True(RunUntil(() => p.FrameSequence > seq && Stamp(p) == frame, 4), $"seek to frame {frame} showed frame {Stamp(p)}");
            Assert.False(p.IsPlaying);
        }

        p.Frame = 0;
        p.Play();
        // At 30 frames per second 0.5 s is about frame 15, so a stamp above 10 leaves the picture
        // some lag behind the clock.
        Assert.True(RunUntil(() => p.Time > 0.5 && Stamp(p) > 10), "playback does not move on");
        Assert.True(RunUntil(() => ends == 1, 5), "the end was not reported");
        Assert.False(p.IsPlaying);
        // The last frame is 59; a few frames short of it is accepted as the closing picture.
        Assert.InRange(Stamp(p), 55, 59);

        // Play after the end starts from the beginning.
        long before = p.FrameSequence;
        p.Play();
        // A stamp below 30 lies in the first half of the clip, which the closing picture (55 to
        // 59) cannot be mistaken for.
        Assert.True(RunUntil(() => p.FrameSequence > before && Stamp(p) < 30, 4), $"play after the end shows frame {Stamp(p)}");
        Assert.True(p.IsPlaying);
        Assert.Empty(_errors);
    }

    [MediaFact]
    public void PlaysAClipServedOverHttpOnTheLoopback()
    {
        var p = NewPlayer();
        using var server = new LoopbackFileServer(TestMedia.MakeClip(_dir, seconds: 2));
        p.Url = server.Url;
        p.Play();
        // Frame 15 is half a second in, so this needs continued playback over http and not only a
        // first picture.
        Assert.True(RunUntil(() => p.IsPrepared && p.FrameSequence > 0 && Stamp(p) >= 15), $"no frames from {server.Url}: {string.Join("; ", _errors)}");
        Assert.True(p.IsPlaying);
        Assert.Equal(320, p.Width);
        Assert.True(server.Requests > 0);
        Assert.Empty(_errors);
    }

    [MediaFact]
    public void MissingGarbageAndSilentSourcesGiveTheirErrorsAndThePlayerStaysUsable()
    {
        var p = NewPlayer();
        Directory.CreateDirectory(_dir);
        string garbage = Path.Combine(_dir, "garbage.mp4");
        // The fixed seed gives the same garbage bytes on every run.
        var rnd = new Random(7);
        var bytes = new byte[64 * 1024];
        rnd.NextBytes(bytes);
        File.WriteAllBytes(garbage, bytes);
        var cases = new (string source, string expected)[]
        {
            (Path.Combine(_dir, "missing.mp4"), "the file does not exist"),
            (garbage, "not a video"),
            ($"http://127.0.0.1:{LoopbackFileServer.FreePort()}/clip.mp4", "address"),
        };
        foreach (var (source, expected) in cases)
        {
            // Emptied for each source, so that _errors[0] below belongs to this one and not to the
            // case before.
            _errors.Clear();
            p.Url = source;
            p.Play();
            Assert.True(RunUntil(() => _errors.Count > 0, 15), $"no error for {source}");
            Assert.Contains(source, _errors[0]);
            Assert.Contains(expected, _errors[0]);
            Assert.False(p.IsPrepared);
            Assert.False(p.IsPlaying);
        }

        // The same player then plays a good clip.
        _errors.Clear();
        p.Url = TestMedia.MakeClip(_dir, seconds: 1);
        p.Play();
        Assert.True(RunUntil(() => p.FrameSequence > 0 && p.IsPrepared), "a good clip does not play after errors");
        Assert.Empty(_errors);
    }

    public void Dispose()
    {
        // The host goes first, so the player is shut down before its clip is deleted. A test that
        // never made the folder is covered too: DirectoryNotFoundException is an IOException.
        _host?.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
