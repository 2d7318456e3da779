/*
 * Tests one video panel at a time, together with the sprite loader, the VideoPlayerManager and
 * HandleVideoAndroid. Panel builds the object switched off, applies the settings and then
 * activates it, so start-up sees the final values. Unless a test replaces Videos.Default, the
 * scripted video lasts 10 s at 30 frames per second, which gives the frame numbers used here.
 * Actions are followed by Step or RunFor, because preparing, seeking and fading need frames to
 * complete. The files a test needs go into a temporary folder that Dispose removes.
 */
using System.Numerics;
using Showroom.Engine;
using Showroom.Engine.Hosting;
using Showroom.Engine.Media;
using Showroom.Engine.Rendering;
using Showroom.Engine.Ui;
using Tavrin.Plugins.Utils;
using Tavrin.Plugins.VideoPlayerManager;
using Xunit;

namespace Showroom.App.Tests.media;

/// <summary>The video panel on the scripted decoder: preview, buttons, remaining time, auto-hiding controls, seeking, switching videos, errors.</summary>
public sealed class VideoPanelTests : MediaSceneTest
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the Guid gives each test its own
    /// folder and parallel runs do not collide.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "showroom-panel-" + Guid.NewGuid().ToString("N"));
    private readonly string _clip;

    public VideoPanelTests()
    {
        Directory.CreateDirectory(_dir);
        _clip = Path.Combine(_dir, "clip.mp4");
        // The bytes are not a real video; the scripted decoder supplies the pictures. The file
        // still has to exist, since a missing path ends in the "does not exist" error tested
        // below.
        File.WriteAllBytes(_clip, new byte[16]);
        // The same size as the canvas made in Panel, so pointer positions such as (640, 360) are
        // canvas positions too.
        _host.Input.ScreenWidth = 1280; _host.Input.ScreenHeight = 720;
    }

    public override void Dispose()
    {
        base.Dispose();
        // Runs after the base class has been disposed. The deletion is recursive because the
        // folder still holds the clip and the images that tests write.
        Directory.Delete(_dir, true);
    }

    /// <summary>A panel as the gallery builds it, filling a screen canvas, with settings applied before it is created.</summary>
    private VideoPlayerHandler Panel(Action<VideoPlayerHandler>? configure = null, string? url = null)
    {
        var canvas = UiFactory.CreateCanvas("Canvas", new Vector2(1280, 720));
        var o = UiFactory.CreateObject("Panel", canvas.Transform);
        // Kept inactive until the end: the handler starts playing when it is enabled, so the
        // address, the child elements and the caller's settings must be in place first.
        o.SetActive(false);
        UiFactory.Rect(o).Fill();
        var player = o.AddComponent<VideoPlayer>();
        // Leaves the start to the handler's autoPlayOnEnable. Otherwise a test that turns that
        // setting off would still find a playing video.
        player.PlayOnAwake = false;
        player.Source = VideoSource.Url;
        player.Url = url ?? _clip;
        o.AddComponent<CanvasGroup>();
        var h = o.AddComponent<VideoPlayerHandler>();
        MediaGalleryCanvas.BuildVideoPanel(h, o.Transform, big: false);
        configure?.Invoke(h);
        o.SetActive(true);
        _host.Step();
        return h;
    }

    private static bool Shown(Component? c) => c is not null && c.SceneObject.ActiveInHierarchy;

    [Fact]
    public void ThePreviewStaysUntilThePlayingVideoHasMovedOnAndTheButtonsFollowThePlayState()
    {
        var h = Panel();
        var vp = h.VideoPlayer!;
        Assert.True(vp.IsPlaying);                 // auto-plays when enabled
        Assert.True(h.previewImage!.Enabled);
        // While playing, the pause button is visible and both play buttons are hidden; pausing
        // swaps them.
        Assert.True(Shown(h.pauseButton) && !Shown(h.playButton) && !Shown(h.centerPlayButton));
        _host.RunFor(0.5f);
        Assert.False(h.previewImage.Enabled);
        h.PlayPauseToggle();                       // a click on the picture pauses
        _host.Step();
        Assert.False(vp.IsPlaying);
        Assert.True(Shown(h.playButton) && Shown(h.centerPlayButton) && !Shown(h.pauseButton));
        h.PlayPauseToggle();
        _host.Step();
        Assert.True(vp.IsPlaying);
        // About half a second has been played, so 11 s more passes the end whatever the exact
        // start. The video stops instead of looping, and the play button returns.
        _host.RunFor(11f);                         // past the end of the 10 s video
        Assert.False(vp.IsPlaying);
        Assert.True(Shown(h.playButton));
    }

    /// <summary>
    /// The expected texts are for the start, after about 1.2 s, and after a jump to 5 s, in a 65 s
    /// video: 65 s is "01:05", 64 s is "01:04" and 60 s is "01:00".
    /// </summary>
    [Theory]
    [InlineData(30.0, new[] { "01:05", "01:04", "01:00" })]
    [InlineData(1.0, new[] { "00:00", "00:00", "00:00" })] // a frame rate of 1 never updates the read-out
    public void TheRemainingTimeShowsMinutesAndSecondsAndChangesOncePerSecond(double rate, string[] expected)
    {
        // Has to come before SetVideo, which leads to the decoder being opened with these values.
        Videos.Default = new ScriptedVideo { Length = 65, FrameRate = rate };
        var h = Panel(p => p.autoPlayOnEnable = false);
        h.SetVideo(_clip);
        _host.Step(3);
        h.VideoPlayer!.Play();
        _host.Step(2);
        Assert.Equal(expected[0], h.durationText!.Value);
        _host.RunFor(1.2f);
        Assert.Equal(expected[1], h.durationText.Value);
        var seen = new List<string>();
        // Thirty frames are then watched and a text is noted when it differs from the last one. At
        // most two may appear: the old value and "01:00". More would mean that the text flickers
        // within the second.
        h.VideoPlayer.Time = 5.0;
        for (int i = 0; i < 30; i++) { _host.Step(); if (seen.Count == 0 || seen[^1] != h.durationText.Value) seen.Add(h.durationText.Value); }
        Assert.Equal(expected[2], h.durationText.Value); // 5.4 s: 65 - 5 = 60 s left
        Assert.True(seen.Count <= 2);
        // 125 s is 2 minutes and 5 seconds; both parts are padded to two digits.
        Assert.Equal("02:05", VideoPlayerHandler.FormatRemaining(125));
    }

    [Fact]
    public void ControlsHideAfterTheIdleTimeWhilePlayingComeBackOnInputAndStayWhilePaused()
    {
        var h = Panel(p => p.autoHideControlsAfter = 3f);
        // Counts as input and starts the idle time from a known point. The 2.5 s that follow stay
        // below the limit of 3 s, and one more second goes past it.
        _host.PointerMove(640, 360);
        _host.Step(5);
        Assert.True(h.ControlsShown);
        _host.RunFor(2.5f);
        Assert.True(h.ControlsShown);
        _host.RunFor(1.0f);                        // 3 s without input
        Assert.False(h.ControlsShown);
        // ControlsShown turns false when hiding begins, while the parent object stays active for
        // the fade. That is why the two are checked at different times.
        _host.RunFor(0.5f);                        // faded out, then switched off
        Assert.False(h.controlsParent!.ActiveSelf);

        _host.PointerMove(660, 380);               // more than 10 pixels
        _host.Step();
        Assert.True(h.ControlsShown && h.controlsParent.ActiveSelf);
        // The move is 5 by 2 pixels, about 5.4 in length and so under the limit of 10. The idle
        // time keeps running from the earlier move, and 3.2 s later the controls are hidden.
        _host.PointerMove(665, 382);               // small moves do not count
        _host.RunFor(3.2f);
        Assert.False(h.ControlsShown);

        h.PauseVideo();
        _host.Step();
        Assert.True(h.ControlsShown);              // paused: shown, and the idle time does not run
        _host.RunFor(5f);
        Assert.True(h.ControlsShown);

        h.playPauseOnClick = false;                // then a click on the picture toggles the controls
        // With playPauseOnClick off, the same call hides the visible controls and leaves the video
        // paused, as the next two checks show.
        h.PlayPauseToggle();
        Assert.False(h.ControlsShown);
        Assert.False(h.VideoPlayer!.IsPlaying);
    }

    [Fact]
    public void ASeekShowsTheTargetUntilItsPictureArrivesAndCodeWritesDoNotSeekAgain()
    {
        var h = Panel(p => p.autoPlayOnEnable = false);
        h.SetVideo(_clip);
        _host.Step(3);
        int seeks = 0;
        // Counts change notifications from the slider. It must stay at 0, because a notification
        // caused by code would start another seek through the slider's binding.
        h.visibleSlider!.OnValueChanged.AddListener(_ => seeks++);
        var decoder = Videos.Decoders[^1];
        // The argument is a fraction of the length: 0.5 of 10 s is 5 s, and at 30 frames per
        // second that is frame 150. The slider and the frame number show the target at once,
        // before the picture arrives.
        h.SeekVideoPosition(0.5f);
        Assert.Equal(0.5f, h.visibleSlider.Value);
        Assert.Equal(150, h.VideoPlayer!.Frame);
        Assert.Contains("Seek 5", decoder.Calls);
        _host.Step(3);
        Assert.Equal(150, decoder.ShownFrame);
        Assert.False(h.previewImage!.Enabled);      // the picture at the new place replaces the preview
        h.VideoPlayer.Play();
        _host.RunFor(1f);
        // Playback went from 5 s to about 6 s of 10 s, so the slider should be near 0.6; the range
        // allows 0.2 s either way.
        Assert.InRange(h.visibleSlider.Value, 0.58f, 0.62f); // follows the playing frame again
        Assert.Equal(0, seeks);                    // the per-frame slider updates never re-entered the seek

        var before = decoder.Calls.Count;
        h.SeekVideoPosition(0.2f);                 // the user's drag lands here through the binding
        // One seek makes exactly one decoder call. A second one would mean that moving the slider
        // in code had triggered the seek again.
        Assert.Equal(before + 1, decoder.Calls.Count);
    }

    [Fact]
    public void ASeekBeforeThePreparationIsIgnored()
    {
        var h = Panel(p => p.autoPlayOnEnable = false);
        // Nothing has been prepared, so there is no length to turn the fraction into a time. The
        // call must neither open a decoder nor move the slider.
        h.SeekVideoPosition(0.5f);
        Assert.Empty(Videos.Decoders);
        Assert.Equal(0f, h.visibleSlider!.Value);
    }

    [Theory]
    [InlineData("media/clip.mp4", true)]
    [InlineData("/abs/clip.mp4", false)]
    [InlineData("http://example.com/a.mp4", false)]
    [InlineData("HTTPS://example.com/a.mp4", false)]
    [InlineData("httpfoo/a.mp4", false)]        // anything that begins with "http" passes unchanged
    public void PathsResolveIntoTheStreamingAssetsFolderUnlessRootedOrHttp(string path, bool joined)
    {
        // A joined path is the streaming assets folder, one separator and the path as given, with
        // its own slashes kept. The upper-case HTTPS case shows that the prefix test ignores case.
        string expected = joined ? Application.StreamingAssetsPath + Path.DirectorySeparatorChar + path : path;
        Assert.Equal(expected, VideoPlayerHandler.GetFullPath(path));
    }

    [Fact]
    public void AVideoThatCannotBePlayedSaysWhyInThePanelAndInTheLogAndOffersToTryAgain()
    {
        string missing = Path.Combine(_dir, "missing.mp4");
        // The panel plays by itself when enabled, so the missing address fails without further
        // action.
        var h = Panel(url: missing);
        _host.Step(2);
        Assert.True(h.errorPanel!.ActiveSelf);
        Assert.Contains("This video cannot be played", h.errorText!.Value);
        Assert.Contains(missing, h.errorText.Value);
        Assert.True(_logs.Contains(LogLevel.Error, "Video: cannot play " + missing + ": the file does not exist"));
        // The visible play button is the way to try again after the failure.
        Assert.True(Shown(h.playButton) && !Shown(h.pauseButton));

        h.SetVideo(_clip);                          // another video clears the message and plays
        _host.Step(3);
        Assert.False(h.errorPanel.ActiveSelf);
        Assert.True(h.VideoPlayer!.IsPrepared);
    }

    [Fact]
    public void ChangeVideoGoesToTheTimePausedOnceAndTheSameClipAtTheSameTimeStillPlays()
    {
        Videos.Default = new ScriptedVideo { Length = 40 };
        var h = Panel(p => p.autoPlayOnEnable = false);
        var vp = h.VideoPlayer!;
        // Panel sets the player up with an address, so the source has to be switched before the
        // clip is used.
        vp.Source = VideoSource.VideoClip;
        var clip = new VideoClip(_clip);          // the player learns its length when it opens it
        vp.Clip = clip;
        vp.Prepare();
        _host.Step(3);
        Assert.Equal(40, clip.Length);

        // Returns true although the clip is the same, because the time differs: 12.5 s is asked
        // for while the player is at the start.
        Assert.True(h.ChangeVideo(clip, 12.5, automaticPlay: false));
        _host.Step(4);
        Assert.True(vp.IsPrepared && !vp.IsPlaying);
        Assert.Equal(12.5, vp.Time, 1);
        // Back at 0 after use. If it kept 12.5, the next preparation would jump there again, which
        // the following block checks.
        Assert.Equal(0, h.timeAfterPrepare);       // used once

        vp.Stop();                                 // a later preparation does not jump back to 12.5 s
        vp.Prepare();
        _host.Step(3);
        Assert.Equal(0, vp.Time, 3);

        vp.Stop();
        // False reports that clip and time are unchanged, and an error is logged, but
        // automaticPlay is still obeyed. The return value therefore does not tell whether the
        // video plays.
        Assert.False(h.ChangeVideo(clip, 0.0, automaticPlay: true)); // same clip, same time after the stop
        Assert.True(_logs.ContainsExact(LogLevel.Error, "Is the same"));
        Assert.True(vp.IsPlaying);                 // and it still plays as asked
    }

    [Fact]
    public void SpriteLoaderAcceptsImagesLargerThanTenPixelsEachWay()
    {
        // This local function hides the File class inside the test, which is why its body spells
        // out System.IO.File.
        string File(string name, byte[] bytes) { var f = Path.Combine(_dir, name); System.IO.File.WriteAllBytes(f, bytes); return f; }
        // EncodePng is given four bytes per pixel; zeros are enough, as the test looks at sizes
        // and not at colours.
        byte[] Png(int w, int h) => ImageCodec.EncodePng(w, h, new byte[w * h * 4]);
        var good = SpriteLoader.LoadSprite(File("good.png", Png(40, 20)));
        Assert.NotNull(good);
        Assert.Equal((40f, 20f, new Vector2(0.5f, 0.5f)), (good!.Rect.Width, good.Rect.Height, good.Pivot));

        // The thin image is a valid PNG but exactly 10 pixels wide, and a side must be larger than
        // 10. Its height of 200 does not help, and it gets the same message as the junk bytes.
        var cases = new (string file, string message)[]
        {
            (Path.Combine(_dir, "none.png"), "LoadSprite failed: File does not exist: "),
            (File("thin.png", Png(10, 200)), "LoadSprite failed: File contains no valid img data: "),
            (File("junk.png", new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 }), "LoadSprite failed: File contains no valid img data: "),
        };
        foreach (var (file, message) in cases)
        {
            Assert.Null(SpriteLoader.LoadSprite(file));
            Assert.True(_logs.ContainsExact(LogLevel.Error, message + file), file);
        }
    }

    [Fact]
    public void VideoPlayerManagerFindsThePanelHidesItAndShowsAVideoByPath()
    {
        var h = Panel(p => p.autoPlayOnEnable = false);
        var manager = new SceneObject("Videos").AddComponent<VideoPlayerManager>();
        // The manager looks for a panel when it starts, so a frame must run before its field and
        // the log are checked.
        _host.Step();
        Assert.True(_logs.ContainsExact(LogLevel.Info, "VideoPlayerManager.videoPlayerHandler is not set: searching in scene."));
        Assert.Same(h, manager.videoPlayerHandler);
        Assert.False(h.SceneObject.ActiveSelf);    // hidden at start

        // Shows the panel that was hidden at start. Without a title the title panel is switched
        // off, and without a preview the sprite stays null.
        manager.ShowVideo(_clip);                  // no preview, no title
        _host.Step(2);
        Assert.True(h.SceneObject.ActiveSelf);
        Assert.False(h.titlePanel!.SceneObject.ActiveSelf);
        Assert.Null(h.previewImage!.Sprite);
        Assert.True(h.VideoPlayer!.IsPrepared);
        _host.RunFor(0.4f);
        Assert.Equal(1f, h.SceneObject.GetComponent<CanvasGroup>()!.Alpha); // faded in

        // The hide has begun to fade when the show arrives. If its end were not cancelled, the
        // object would be switched off within the 0.5 s that follow.
        h.Hide();
        h.Show();                                   // a show right after a hide is not undone by the hide's end
        _host.RunFor(0.5f);
        Assert.True(h.SceneObject.ActiveSelf);
    }

    [Fact]
    public void VideoPlayerManagerWithoutPanelsOrWithSeveralSaysSo()
    {
        new SceneObject("Videos").AddComponent<VideoPlayerManager>();
        _host.Step();
        Assert.True(_logs.ContainsExact(LogLevel.Error, "VideoPlayerManager found no VideoPlayerHandler in the scene!"));

        AppStatics.ResetForTests();
        // Two panels are enough for the warning, which is a lower level than the error logged
        // above for finding none.
        Panel(); Panel();
        new SceneObject("Videos 2").AddComponent<VideoPlayerManager>();
        _host.Step();
        Assert.True(_logs.ContainsExact(LogLevel.Warning, "VideoPlayerManager found more than one VideoPlayerHandler in the scene!"));
    }

    [Fact]
    public void HandleVideoAndroidPlaysOneMutedClipIntoItsRawImageAndStops()
    {
        var o = UiFactory.CreateObject("Clip");
        // Inactive while the fields are filled, so the component finds its player, image and clip
        // when it is enabled.
        o.SetActive(false);
        var player = o.AddComponent<VideoPlayer>();
        var raw = o.AddComponent<RawImage>();
        var handle = o.AddComponent<HandleVideoAndroid>();
        handle.videoPlayer = player;
        handle.rawImage = raw;
        handle.videoToPlay = new VideoClip(_clip);
        o.SetActive(true);
        handle.PlayVideo();
        _host.Step(4);
        Assert.True(handle.prepareComplete && player.IsPlaying);
        Assert.False(Videos.Decoders[^1].Audio);   // muted
        Assert.NotNull(raw.Texture);
        // The image must show the player's own texture; the check before it would pass with an
        // unrelated one.
        Assert.Same(player.Texture, raw.Texture);
        handle.StopVideo();
        // No frame runs after StopVideo, so both the flag and the playback have to be reset within
        // the call.
        Assert.False(handle.prepareComplete || player.IsPlaying);
    }
}
