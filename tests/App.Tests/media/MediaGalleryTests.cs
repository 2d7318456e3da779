/*
 * Runs the media gallery of the 3D scene from its opening button to its full-screen views, and
 * once a hand-built gallery with missing files. OpenGallery loads the scene, clicks the button and
 * fills _gallery, through which P and Slider reach the built UI. The tests then turn pages or open
 * full-screen elements and step the host before they look at the result. Page turns take time, so
 * a test that needs a page at rest runs the host for 1.05 s. Videos supplies the decoders, and its
 * default length and frame rate fix the numbers the video tests expect.
 */
using System.Numerics;
using Showroom.Engine;
using Showroom.Engine.Hosting;
using Showroom.Engine.Media;
using Showroom.Engine.Ui;
using Tavrin.Plugins.VideoPlayerManager;
using Xunit;

namespace Showroom.App.Tests.media;

/// <summary>The gallery of the shipped 3D scene (its real pages: image, video, image, video, image) on the scripted decoder.</summary>
public sealed class MediaGalleryTests : MediaSceneTest
{
    /// <summary>
    /// Null until OpenGallery has run, and replaced when it runs again after a scene change. P and
    /// Slider read through it on each use, so they follow the newer gallery.
    /// </summary>
    private MediaGalleryHost _gallery = null!;
    private MediaGalleryCanvas.Parts P => _gallery.Parts!;
    private MediaGallery Slider => P.Slider;

    public MediaGalleryTests()
    {
        // Set before a scene is loaded, so decoders opened later use it. 40 s at 30 frames per
        // second makes 1200 frames, and the times of 12.5 s and 20 s used below lie well inside.
        Videos.Default = new ScriptedVideo { Length = 40, FrameRate = 30, Width = 1280, Height = 720 };
    }

    private void OpenGallery()
    {
        _host.LoadScene("3D");
        // The gallery host must have had frames to run before its button exists; the assertion
        // below checks that before the click needs it.
        _host.Step(3);
        _gallery = EngineObject.FindFirstObjectByType<MediaGalleryHost>()!;
        Assert.NotNull(_gallery.MediaButton);
        Click(_gallery.MediaButton!);
        Assert.True(_gallery.IsOpen);
        _host.Step(2);
    }

    /// <summary>
    /// Tests the reference first and then the engine object's own bool conversion.
    /// ActiveInHierarchy also makes an element under a switched-off parent count as hidden.
    /// </summary>
    private bool Visible(Component? c) => c is not null && c && c.SceneObject.ActiveInHierarchy;
    /// <summary>
    /// Takes a page index, not a video index: pages 1 and 3 are the videos. P.VideoButtons counts
    /// videos alone, so page 1 goes with VideoButtons[0].
    /// </summary>
    private VideoPlayerHandler VideoOf(int page) => Slider.slides[page].SceneObject.GetComponent<VideoPlayerHandler>()!;

    [Fact]
    public void TheMediaButtonOpensTheShippedGalleryAndEscClosesIt()
    {
        OpenGallery();
        Assert.Equal(5, Slider.slides.Length);
        Assert.Equal(2, P.VideoPanels.Count);
        Assert.Equal(3, P.ImageButtons.Count);
        foreach (var b in P.ImageButtons) Assert.NotNull(b.fullScreenSprite); // every shipped image decodes
        Assert.Equal("1 / 5", P.Counter.Value);
        Assert.Empty(_logs.Messages(LogLevel.Error));
        _host.PressKey(KeyCode.Escape);
        Assert.False(_gallery.IsOpen);
    }

    [Fact]
    public void ArrowsHideAtTheEndsAndPagesSlideInWithDotsAndCallbacks()
    {
        OpenGallery();
        var pages = new List<int>();
        // Collects the page numbers the slider announces. The list is compared whole further down,
        // so a refused move that still raised the callback would make the test fail.
        Slider.pageActive.AddListener(pages.Add);
        Assert.False(Visible(Slider.leftButton));
        Assert.True(Visible(Slider.rightButton));
        Slider.PrevSlide();                        // nothing before the first page
        Assert.Equal(0, Slider.activeIndex);

        Click(Slider.rightButton!);
        Assert.Equal(1, Slider.activeIndex);
        // The marker has already moved although the page is still sliding: dots follow
        // activeIndex, not the animation.
        Assert.True(Slider.dotsActive[1].ActiveSelf && !Slider.dotsActive[0].ActiveSelf);
        var pagesArea = Slider.slides[1].Transform.Parent!;
        Assert.Same(Slider.slides[1].Transform, pagesArea.GetChild(pagesArea.ChildCount - 1)); // drawn on top
        Assert.True(Slider.slides[1].AnchorMin.X > 0.5f); // on its way in from the right
        // Long enough for the slide to finish. At rest the page's anchors span 0 to 1, the full
        // width of its parent.
        _host.RunFor(1.05f);
        Assert.Equal((0f, 1f), (Slider.slides[1].AnchorMin.X, Slider.slides[1].AnchorMax.X));

        // Two quick presses: both pages slide in over each other; dots follow the second press at once.
        Slider.NextSlide(); _host.Step(); Slider.NextSlide();
        Assert.Equal(3, Slider.activeIndex);
        Assert.True(Slider.dotsActive[3].ActiveSelf && !Slider.dotsActive[2].ActiveSelf);
        Assert.False(Slider.SlideIndex(2, new Vector2(-1, 0))); // back to a page still sliding in: refused
        Assert.Equal(3, Slider.activeIndex);

        // With game time stopped, a slide on scaled time would never end. The scale is restored
        // afterwards because it is static state.
        Time.TimeScale = 0f;                       // the slide runs on real time
        _host.RunFor(1.05f);
        Time.TimeScale = 1f;
        Slider.NextSlide();
        Assert.Equal(4, Slider.activeIndex);
        Assert.False(Visible(Slider.rightButton));
        Assert.True(Visible(Slider.leftButton));
        Slider.NextSlide();                        // nothing after the last page
        Assert.Equal(4, Slider.activeIndex);
        // The moves past both ends and the refused SlideIndex left no entry. The check comes
        // before the dot click below, which would add another page.
        Assert.Equal(new[] { 1, 2, 3, 4 }, pages);
        Assert.Equal("5 / 5", P.Counter.Value);

        // dotsActive holds the highlight objects; the clickable button sits on the parent of each
        // highlight.
        Click(Slider.dotsActive[0].Transform.Parent!.SceneObject.GetComponent<Button>()!); // a dot jumps there
        Assert.Equal(0, Slider.activeIndex);
    }

    [Fact]
    public void SwipesTurnPagesBothWaysAndTapsDoNot()
    {
        OpenGallery();
        // The parent of the slides stays in place while pages move, so its centre is a steady
        // reference for the drags.
        var area = CentreOf(Slider.slides[0].Transform.Parent!.SceneObject.GetComponent<Image>()!);
        // Starts 200 pixels right of the centre and ends 200 pixels left of it, a travel of 400
        // pixels spread over six moves.
        Drag(area + new Vector2(200, 0), area - new Vector2(200, 0));   // to the left: next
        Assert.Equal(1, Slider.activeIndex);
        _host.RunFor(1.05f);
        Drag(area - new Vector2(200, 0), area + new Vector2(200, 0));   // to the right: back
        Assert.Equal(0, Slider.activeIndex);
        _host.RunFor(1.05f);
        Drag(area - new Vector2(200, 0), area + new Vector2(200, 0));   // nothing before the first page
        // 20 pixels sideways against 150 upwards. Both this drag and the one before must leave the
        // index at 0, so one check covers them.
        Drag(area, area + new Vector2(20, 150));                         // mostly vertical: nothing
        Assert.Equal(0, Slider.activeIndex);
    }

    [Fact]
    public void AVideoPagePlaysWhileShownAndStopsWhenLeftOrWhenTheGalleryCloses()
    {
        OpenGallery();
        // The pages alternate from an image at index 0, so index 1 is the first video.
        var video = VideoOf(1);
        Assert.False(video.Enabled);               // not shown: off
        Slider.NextSlide();
        _host.Step(3);
        Assert.True(video.Enabled && video.VideoPlayer!.IsPlaying);
        // The last decoder in the list is the newest one, here the one opened when the page was
        // shown.
        Assert.EndsWith("korvela-turntable.mp4", Videos.Decoders[^1].Source);
        Assert.True(Videos.Decoders[^1].Audio);
        Slider.NextSlide();
        _host.Step();
        // False only if both parts are false: the handler is off and its player has stopped, one
        // frame after the page was left and before the slide has ended.
        Assert.False(video.Enabled || video.VideoPlayer!.IsPlaying);
        _host.RunFor(1.05f);
        Slider.PrevSlide();
        _host.Step(3);
        Assert.True(video.VideoPlayer!.IsPlaying);
        _gallery.Close();
        // No Step follows Close, so playback has to stop within the call itself.
        Assert.False(video.VideoPlayer.IsPlaying);
    }

    [Fact]
    public void ClosingDuringASlideInLeavesThePageUsable()
    {
        OpenGallery();
        Slider.NextSlide();
        _host.Step(3);
        _gallery.Close();                           // mid-slide
        _gallery.Open();
        _host.Step();
        // Three frames into the slide the anchors were still off to the right. After reopening,
        // the page must rest at 0 to 1 rather than stay where the animation was cut off.
        Assert.Equal((0f, 1f), (Slider.slides[1].AnchorMin.X, Slider.slides[1].AnchorMax.X));
        Slider.PrevSlide();
        _host.RunFor(1.05f);
        // SlideIndex refuses a page that is still sliding. True here proves that the interrupted
        // slide no longer holds page 1.
        Assert.True(Slider.SlideIndex(1, new Vector2(1, 2))); // its slot was freed: it can be shown again
    }

    [Fact]
    public void ImagesOpenFullScreenInOneSharedElementWithTheirOwnPicture()
    {
        OpenGallery();
        Click(P.ImageButtons[0].fullScreenButton!);
        var element = ShowFullScreenModeImage.OpenElement!;
        Assert.NotNull(element);
        Assert.Same(P.ImageButtons[0].fullScreenSprite, element.image!.Sprite);
        Assert.Same(P.Canvas.Transform, element.Transform.Parent); // on top of the root canvas
        _host.PressKey(KeyCode.Escape);            // Esc closes the full-screen view first
        Assert.Null(ShowFullScreenModeImage.OpenElement);
        Assert.True(_gallery.IsOpen);

        // ImageButtons counts images alone: its entry 1 belongs to page 2, because page 1 is a
        // video.
        Slider.SlideTo(2);
        _host.RunFor(1.05f);
        Click(P.ImageButtons[1].fullScreenButton!);
        var second = ShowFullScreenModeImage.OpenElement!;
        // The element is reused rather than rebuilt, so its picture has to be replaced at each
        // opening; the next check would catch a leftover from the first image.
        Assert.Same(element, second);
        Assert.Same(P.ImageButtons[1].fullScreenSprite, second.image!.Sprite);
        Click(second.closeButton!);
        Assert.Null(ShowFullScreenModeImage.OpenElement);
    }

    [Fact]
    public void APausedVideoGoesFullScreenAndBackAtItsTimeAndAPlayingOneGoesOnPlaying()
    {
        OpenGallery();
        Slider.NextSlide();
        _host.Step(3);
        var embedded = VideoOf(1).VideoPlayer!;
        embedded.Time = 12.5;
        embedded.Pause();
        // Gives the seek to 12.5 s and the pause some frames to take effect before the hand-over
        // reads the player's state.
        _host.Step(3);

        P.VideoButtons[0].ShowFullScreen();
        _host.Step(5);
        var full = ShowFullScreenModeVideoPlayer.OpenElement!;
        var fullPlayer = full.playerHandler!.VideoPlayer!;
        Assert.False(VideoOf(1).Enabled);          // the embedded player is off meanwhile
        Assert.True(fullPlayer.IsPrepared && !fullPlayer.IsPlaying);
        // The last argument is the number of decimals compared, so the time must round to 12.5.
        Assert.Equal(12.5, fullPlayer.Time, 1);
        Assert.True(fullPlayer.TryGetFrame(out var px, out _, out _));
        // The scripted picture holds its frame number in its first eight bytes: 12.5 s at 30
        // frames per second is frame 375. This proves that the picture was fetched, not just that
        // the time was set.
        Assert.Equal(375, System.Buffers.Binary.BinaryPrimitives.ReadInt64LittleEndian(px)); // the picture at 12.5 s
        Assert.False(full.playerHandler.previewImage!.Enabled); // the paused picture shows, not the preview
        Assert.Same(embedded.Clip, fullPlayer.Clip);

        full.Hide();
        _host.Step(5);
        Assert.Null(ShowFullScreenModeVideoPlayer.OpenElement);
        Assert.True(VideoOf(1).Enabled && embedded.IsPrepared && !embedded.IsPlaying);
        Assert.Equal(12.5, embedded.Time, 1);

        // Playing: full screen goes on playing; closed at 20 s, the embedded player goes on from 20 s.
        embedded.Play();
        _host.Step(3);
        P.VideoButtons[0].ShowFullScreen();
        _host.Step(3);
        full = ShowFullScreenModeVideoPlayer.OpenElement!;
        fullPlayer = full.playerHandler!.VideoPlayer!;
        Assert.True(fullPlayer.IsPlaying);
        // Moves the full-screen player away from the embedded one, so the time found after closing
        // can only have come from the full-screen view.
        fullPlayer.Time = 20;
        _host.Step(2);
        _host.PressKey(KeyCode.Escape);
        _host.Step(3);
        Assert.True(embedded.IsPlaying);
        // The upper bound leaves room for the few frames played before and after Esc; a player
        // that resumed at its old place near 12.5 s would fall below the range.
        Assert.InRange(embedded.Time, 20, 20.3);
    }

    [Fact]
    public void APlayerThatPlaysFromAnAddressHandsOverThatAddress()
    {
        OpenGallery();
        Slider.NextSlide();
        _host.Step(3);
        var embedded = VideoOf(1).VideoPlayer!;
        // Read before Clip is cleared below, as the path is reached through the clip.
        string file = embedded.Clip!.OriginalPath;
        embedded.Source = VideoSource.Url;         // as SetVideo or VideoPlayerManager leave it: an address, no clip
        embedded.Url = file;
        embedded.Clip = null;
        embedded.Play();
        _host.Step(3);
        P.VideoButtons[0].ShowFullScreen();
        _host.Step(4);
        var fullPlayer = ShowFullScreenModeVideoPlayer.OpenElement!.playerHandler!.VideoPlayer!;
        Assert.True(fullPlayer.IsPlaying);
        Assert.Equal(file, fullPlayer.OpenedSource);
        Assert.Null(fullPlayer.LastError);
    }

    [Fact]
    public void FullScreenStillWorksAfterTheSceneIsLoadedAgain()
    {
        OpenGallery();
        Click(P.ImageButtons[0].fullScreenButton!);
        Assert.NotNull(ShowFullScreenModeImage.OpenElement);
        _host.LoadScene("AR");
        _host.Step(3);
        OpenGallery();                             // the element died with the old scene: a new one is made
        Click(P.ImageButtons[0].fullScreenButton!);
        Assert.NotNull(ShowFullScreenModeImage.OpenElement);
    }

    [Fact]
    public void MissingMediaShowItsMessageAndTheRestOfTheGalleryWorks()
    {
        _host.LoadScene("3D");
        _host.Step(2);
        // Covers a page whose picture is missing, one whose video and preview are both missing,
        // and one good page at index 2 that must still work after the other two.
        var content = new MediaGalleryContent
        {
            Pages = new[]
            {
                new MediaGalleryContent.Page("Lost picture", "media/nowhere.png", null, null),
                new MediaGalleryContent.Page("Lost video", null, "media/nowhere.mp4", "media/nowhere-too.png"),
                new MediaGalleryContent.Page("Good picture", "media/korvela-side.png", null, null),
            },
        };
        // Builds the canvas directly into the active scene, without MediaGalleryHost, so the test
        // has to activate the gallery itself and reads from parts instead of P.
        var parts = MediaGalleryCanvas.Build(_host.Runtime.Scenes.ActiveScene, content);
        parts.Gallery.SetActive(true);
        _host.Step(2);
        var missing = parts.Slider.slides[0].Transform.Find("Missing")!.SceneObject.GetComponent<RichText>()!;
        Assert.Contains("This image is not available", missing.Value);
        Assert.True(_logs.Contains(LogLevel.Error, "LoadSprite failed: File does not exist: "));

        parts.Slider.NextSlide();
        _host.Step(3);
        var panel = parts.VideoPanels[0];
        Assert.True(panel.errorPanel!.ActiveInHierarchy);
        Assert.Contains("nowhere.mp4", panel.errorText!.Value);
        Assert.True(_logs.Contains(LogLevel.Error, "Video: cannot play "));

        // Lets page 1 come to rest before the move to page 2, so the last checks look at a
        // finished slide.
        _host.RunFor(1.05f);
        parts.Slider.NextSlide();
        _host.RunFor(1.05f);
        Assert.Equal(2, parts.Slider.activeIndex);
        Assert.NotNull(parts.ImageButtons[0].fullScreenSprite);
    }
}
