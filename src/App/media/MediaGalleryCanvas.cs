/*
 * Assembles the gallery's object tree in code and returns its handles in a Parts object. Build
 * makes the switched-off templates first, then the closed gallery with its panel, header and
 * masked screen, then one slide and one dot per page, and last connects them to the slider. Image
 * and video pages take their template from Parts, which is why the templates must exist before the
 * pages. BuildVideoPanel is shared by the small page player and the full-screen player; its big
 * flag picks the sizes and leaves out the full-screen button.
 */
using System.Numerics;
using Showroom.Engine;
using Showroom.Engine.Media;
using Showroom.Engine.Rendering;
using Showroom.Engine.Ui;
using Tavrin.Plugins.Utils;
using Tavrin.Plugins.VideoPlayerManager;

/// <summary>
/// Builds the media gallery of the 3D viewer into a canvas of its own, as scene data would describe it: a
/// modal panel with the pages of <see cref="MediaGalleryContent"/> (images and video panels), arrows, dots,
/// a swipe area, and the two full-screen templates (image and video) that the full-screen buttons copy onto
/// the root canvas. Buttons reach their targets through bindings, so the copies call their own copies.
/// </summary>
public static class MediaGalleryCanvas
{
    /// <summary>
    /// The sizes depend on each other. The page leaves (1100 - 960) / 2 = 70 units on each side for
    /// an arrow, and, sitting 6 below the centre, 332 - 264 = 68 above for the header and 332 - 276
    /// = 56 below for the dots.
    /// </summary>
    public const float PanelWidth = 1100, PanelHeight = 664, PageWidth = 960, PageHeight = 540;

    /// <summary>The built parts (for the host and for tests).</summary>
    public sealed class Parts
    {
        /// <summary>
        /// The null! fields are filled step by step during Build, so an instance is complete only
        /// when Build returns it.
        /// </summary>
        public Canvas Canvas = null!;
        public SceneObject Gallery = null!;
        public RectTransform Panel = null!;
        public MediaGallery Slider = null!;
        public Button Close = null!;
        public RichText Counter = null!;
        public RichText Title = null!;
        public RectTransform Pages = null!;
        public Button Left = null!, Right = null!;
        public SceneObject ImageTemplate = null!, VideoTemplate = null!;
        /// <summary>
        /// Filled while the pages are built, in page order. Only video pages add to the two video
        /// lists, always one entry to each, so equal positions in them belong to the same page.
        /// </summary>
        public readonly List<VideoPlayerHandler> VideoPanels = new();
        /// <summary>
        /// Pages whose image failed to load add nothing here, so a position in this list is not a
        /// page index.
        /// </summary>
        public readonly List<ShowFullScreenModeImage> ImageButtons = new();
        public readonly List<ShowFullScreenModeVideoPlayer> VideoButtons = new();
    }

    /// <summary>Builds the gallery (closed) into <paramref name="scene"/> with the pages of <paramref name="content"/>.</summary>
    public static Parts Build(Scene scene, MediaGalleryContent content, int sortingOrder = 20)
    {
        var p = new Parts();
        p.Canvas = UiFactory.CreateCanvas("Media Canvas", new Vector2(1280, 720), sortingOrder, scene);
        var root = p.Canvas.Transform;

        // Templates for the full-screen elements: kept switched off under the canvas, copied on first use.
        var templates = UiFactory.CreateObject("Templates", root);
        // Only the parent is switched off. That keeps both templates inactive in the hierarchy,
        // while their own active state stays as it was created.
        templates.SetActive(false);
        // Both templates have to be stored before the page loop, because the page builders copy
        // these references into their full-screen buttons.
        p.ImageTemplate = BuildFullScreenImage(templates.Transform);
        p.VideoTemplate = BuildFullScreenVideo(templates.Transform);

        // Built switched off: its components start (with their fields set) when the gallery first opens.
        p.Gallery = UiFactory.CreateObject("Media Gallery", root);
        p.Gallery.SetActive(false);
        MediaUi.Rect(p.Gallery).Fill();
        p.Gallery.AddComponent<ModalPanel>(); // the viewer behind keeps still while the gallery is open
        // Comes before the panel so that it is drawn behind it, and takes pointer hits so that
        // clicks beside the panel do not reach what lies below.
        MediaUi.Fill("Backdrop", p.Gallery.Transform, new Color(0f, 0f, 0f, 0.62f), raycast: true);

        var panelImg = UiFactory.CreatePanel("Gallery Panel", p.Gallery.Transform, new Color(DemoCanvas.Panel.R, DemoCanvas.Panel.G, DemoCanvas.Panel.B, 0.97f));
        p.Panel = MediaUi.Rect(panelImg.SceneObject).Set(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new Vector2(PanelWidth, PanelHeight));
        var panel = p.Panel.Transform;

        // Header: title, page counter, close.
        var title = p.Title = MediaUi.Text("Title", panel, $"<b>{content.Title}</b>", 28f, TextAnchor.MiddleLeft, DemoCanvas.TextColor);
        title.OverflowMode = TextOverflow.Ellipsis;
        MediaUi.Rect(title.SceneObject).Set(new(0, 1), new(0, 1), new(0, 1), new Vector2(28, -8), new Vector2(300, 48));
        // The text starts empty and Build never writes it; whoever holds the Parts supplies it,
        // for example from the index raised by pageActive.
        p.Counter = MediaUi.Text("Counter", panel, "", 22f, TextAnchor.MiddleRight, MediaUi.Dim);
        // The close button covers 20 to 76 units from the right edge, so ending the counter at 92
        // leaves a gap of 16.
        MediaUi.Rect(p.Counter.SceneObject).Set(new(1, 1), new(1, 1), new(1, 1), new Vector2(-92, -8), new Vector2(160, 48));
        // No click action is bound here; the button is handed out through Parts for that.
        p.Close = MediaUi.Button("Close Button", panel, "✕", DemoCanvas.Control, 24f);
        MediaUi.Rect(p.Close.SceneObject).Set(new(1, 1), new(1, 1), new(1, 1), new Vector2(-20, -10), new Vector2(56, 44));

        // Pages: a masked screen that also takes swipes.
        var pagesBg = UiFactory.CreatePanel("Pages", panel, MediaUi.Screen);
        p.Pages = MediaUi.Rect(pagesBg.SceneObject).Set(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new Vector2(0, -6), new Vector2(PageWidth, PageHeight));
        // Slides fill this rectangle and are moved by the slider, so the mask cuts off whatever
        // part of them lies outside the screen.
        pagesBg.SceneObject.AddComponent<RectMask>();
        var pagesArea = pagesBg.Transform;

        // Added before the pages because each dot's click is bound to it; its own fields follow at
        // the end of Build.
        var slider = panelImg.SceneObject.AddComponent<MediaGallery>();
        p.Slider = slider;
        var slides = new List<RectTransform>();
        var dots = new List<SceneObject>();
        var dotRow = MediaUi.Place("Dots", panel, new(0.5f, 0f), new(0.5f, 0.5f), new Vector2(0, 24), new Vector2(PageWidth, 20));
        var dotLayout = dotRow.AddComponent<HorizontalLayoutGroup>();
        dotLayout.Spacing = 14; dotLayout.ChildAlignment = TextAnchor.MiddleCenter;
        // The row takes each dot's size from its layout element and does not stretch it, so the
        // dots stay 14 units wide and gather in the middle.
        dotLayout.ChildControlWidth = true; dotLayout.ChildControlHeight = true; dotLayout.ChildForceExpandWidth = false; dotLayout.ChildForceExpandHeight = false;

        for (int i = 0; i < content.Pages.Count; i++)
        {
            var page = content.Pages[i];
            // Video decides the kind: a page with both a video and an image becomes a video page.
            // A page without a video must have an image path, since the image builder relies on
            // it.
            var slide = page.Video is not null
                ? BuildVideoPage(p, pagesArea, i, page)
                : BuildImagePage(p, pagesArea, i, page);
            // Slides and dots are added in the same pass, so entry i of both belongs to page i,
            // the index the dot passes to SlideTo.
            slides.Add(slide);
            dots.Add(BuildDot(dotRow.Transform, slider, i));
        }
        // Without pages the gallery is still built in full, with empty slide and dot arrays and
        // this message on the screen.
        if (content.Pages.Count == 0)
        {
            var empty = MediaUi.Text("Empty", pagesArea, "No media to show.", 24f, TextAnchor.MiddleCenter, MediaUi.Dim);
            MediaUi.Rect(empty.SceneObject).Fill();
        }

        // Arrows beside the screen; the gallery shows them only where there is a page to go to.
        var left = p.Left = MediaUi.Button("Left Button", panel, "◀", DemoCanvas.Control, 26f);
        // The arrow's centre lies 480 + 36 = 516 units from the middle, so its 52 units run from
        // 490 to 542. That leaves 10 to the page's edge at 480 and 8 to the panel's at 550. The
        // offset of -6 follows the page.
        MediaUi.Rect(left.SceneObject).Set(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new Vector2(-(PageWidth / 2 + 36), -6), new Vector2(52, 120));
        var right = p.Right = MediaUi.Button("Right Button", panel, "▶", DemoCanvas.Control, 26f);
        MediaUi.Rect(right.SceneObject).Set(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new Vector2(PageWidth / 2 + 36, -6), new Vector2(52, 120));

        var swipe = pagesBg.SceneObject.AddComponent<MediaGallerySwipe>();
        swipe.slider = slider;
        // MediaGallery reads slides when it is created and the arrows when it is enabled. These
        // fields can come this late only because the gallery object is still switched off;
        // activating it earlier would give it an incomplete page table.
        slider.slides = slides.ToArray();
        slider.dotsActive = dots.ToArray();
        slider.leftButton = left;
        slider.rightButton = right;
        return p;
    }

    /// <summary>
    /// Returns the marker laid over the dot, not the dot itself: the slider receives the markers as
    /// dotsActive, while the button beneath stays visible for every page.
    /// </summary>
    private static SceneObject BuildDot(Transform row, SliderManager slider, int index)
    {
        var b = UiFactory.CreateButton("Dot " + index, row, "", MediaUi.DotIdle);
        ((Image)b.TargetGraphic!).Sprite = MediaUi.Disc;
        b.SceneObject.AddComponent<LayoutElement>().PreferredWidth = 14;
        b.SceneObject.GetComponent<LayoutElement>()!.PreferredHeight = 14;
        // The index is stored in the binding, so each dot calls SlideTo with its own page number.
        MediaUi.Bind(b.OnClick, slider, nameof(SliderManager.SlideTo), index);
        var active = UiFactory.CreatePanel("Active", b.Transform, DemoCanvas.Accent);
        active.Sprite = MediaUi.Disc;
        active.RaycastTarget = false;
        // Negative insets let the marker stand out 2 units on each side, making it 18 wide over a
        // dot of 14. As it takes no pointer hits, the click area stays that of the dot.
        MediaUi.Rect(active.SceneObject).Fill(-2, -2, -2, -2);
        return active.SceneObject;
    }

    /// <summary>
    /// Common base of both page kinds: a rectangle filling the masked area, with a backdrop as its
    /// first child so that later content is drawn over it. The backdrop takes pointer hits, so
    /// empty parts of a page still react to the pointer.
    /// </summary>
    private static RectTransform NewSlide(Transform area, int index)
    {
        var o = UiFactory.CreateObject("Page " + index, area);
        var r = MediaUi.Rect(o).Fill();
        MediaUi.Fill("Screen", o.Transform, MediaUi.Screen, raycast: true);
        return r;
    }

    private static RectTransform BuildImagePage(Parts p, Transform area, int index, MediaGalleryContent.Page page)
    {
        var slide = NewSlide(area, index);
        slide.SceneObject.AddComponent<MediaGalleryPage>();
        // A null sprite is an expected result here: the page is still built, with a message in
        // place of the picture and without a full-screen button.
        var sprite = SpriteLoader.LoadSprite(GetFullPath(page.Image!));
        var picture = MediaUi.Fill("Picture", slide.Transform, Color.White);
        picture.Sprite = sprite;
        picture.PreserveAspect = true;
        if (sprite is null)
        {
            // An image without a sprite would show as a plain white area, so it takes the screen
            // colour and disappears into the backdrop.
            picture.Color = MediaUi.Screen;
            var missing = MediaUi.Text("Missing", slide.Transform, "This image is not available.\n" + Path.GetFileName(page.Image!), 22f, TextAnchor.MiddleCenter, MediaUi.Dim);
            missing.EnableWordWrapping = true;
            MediaUi.Rect(missing.SceneObject).Fill(40, 40, 40, 40);
        }
        Caption(slide.Transform, page.Title);
        // Without a sprite there is nothing to enlarge, so neither the button nor its entry in
        // ImageButtons is made.
        if (sprite is not null)
        {
            var button = MediaUi.Button("Full Screen Button", slide.Transform, "", MediaUi.Shade, 20f);
            MediaUi.Rect(button.SceneObject).Set(new(1, 1), new(1, 1), new(1, 1), new Vector2(-14, -14), new Vector2(48, 48));
            MediaUi.FullScreenIcon(button.Transform, 24f, DemoCanvas.TextColor);
            var show = button.SceneObject.AddComponent<ShowFullScreenModeImage>();
            show.fullScreenSprite = sprite;
            show.fullScreenButton = button;
            // Every image page refers to the same template; it is the source for copies and is not
            // shown itself.
            show.imageFullScreenTemplate = p.ImageTemplate;
            p.ImageButtons.Add(show);
        }
        return slide;
    }

    private static void Caption(Transform slide, string title)
    {
        // An untitled page gets no bar at all, since an empty one would still darken the bottom 48
        // units of the picture.
        if (string.IsNullOrEmpty(title)) return;
        var bar = UiFactory.CreatePanel("Caption", slide, MediaUi.Shade);
        bar.RaycastTarget = false;
        MediaUi.Rect(bar.SceneObject).Set(new(0, 0), new(1, 0), new(0.5f, 0), Vector2.Zero, new Vector2(0, 48));
        var text = MediaUi.Text("Text", bar.Transform, title, 22f, TextAnchor.MiddleLeft, DemoCanvas.TextColor);
        MediaUi.Rect(text.SceneObject).Fill(20, 0, 20, 0);
    }

    /// <summary>
    /// Builds the page and its player on one object. The gallery page's show and hide callbacks are
    /// bound to the MediaGalleryVideoPlayer, so a slide change in MediaGallery reaches the video
    /// through them. The handler itself starts disabled, which keeps pages that were never shown
    /// from running their player.
    /// </summary>
    private static RectTransform BuildVideoPage(Parts p, Transform area, int index, MediaGalleryContent.Page page)
    {
        var slide = NewSlide(area, index);
        var o = slide.SceneObject;
        var galleryPage = o.AddComponent<MediaGalleryPage>();
        var player = o.AddComponent<VideoPlayer>();
        player.PlayOnAwake = false;
        player.Source = VideoSource.VideoClip;
        player.Clip = new VideoClip(GetFullPath(page.Video!));
        o.AddComponent<CanvasGroup>();
        // The handler shares this object with the video player and the canvas group; no reference
        // to either is set here.
        var handler = o.AddComponent<VideoPlayerHandler>();
        handler.closeButtonEnabled = false;
        handler.RenderTextureWidth = 1280;
        handler.RenderTextureHeight = 720;
        var fullScreen = BuildVideoPanel(handler, o.Transform, big: false);
        handler.Enabled = false; // switched on when its page is shown
        var pageSwitch = o.AddComponent<MediaGalleryVideoPlayer>();
        MediaUi.Bind(galleryPage.showPage, pageSwitch, nameof(MediaGalleryVideoPlayer.Show));
        MediaUi.Bind(galleryPage.hidePage, pageSwitch, nameof(MediaGalleryVideoPlayer.Hide));
        if (page.Preview is not null && handler.previewImage is { } preview)
        {
            preview.Sprite = SpriteLoader.LoadSprite(GetFullPath(page.Preview));
            // The preview image was created white, so one that fails to load would cover the video
            // area with a white sheet; black blends in with the player.
            if (preview.Sprite is null) preview.Color = Color.Black;
        }
        if (handler.titleText is { } t) t.Value = page.Title;
        if (handler.titlePanel is { } tp) tp.SceneObject.SetActive(!string.IsNullOrEmpty(page.Title));
        // The button cannot be null here: BuildVideoPanel returns null only when big is true, and
        // this call passed false.
        var show = fullScreen!.SceneObject.AddComponent<ShowFullScreenModeVideoPlayer>();
        show.basePlayer = pageSwitch;
        show.fullScreenButton = fullScreen;
        show.videoPlayerTemplate = p.VideoTemplate;
        p.VideoButtons.Add(show);
        p.VideoPanels.Add(handler);
        return slide;
    }

    /// <summary>
    /// The parts of a video panel under <paramref name="panel"/>, wired to <paramref name="handler"/>: picture,
    /// preview, click surface, centre play, title, error message and the control bar. Returns the control bar's
    /// full-screen button (none for the full-screen panel itself).
    /// </summary>
    internal static Button? BuildVideoPanel(VideoPlayerHandler handler, Transform panel, bool big)
    {
        // The order in which the parts are created is also their drawing order, so the preview
        // covers the video, the click surface lies over both, and the error message and control
        // bar come on top. Moving a block changes what is visible and what receives clicks.
        float bar = big ? 64 : 56, icon = big ? 52 : 44, font = big ? 24 : 20;
        var video = UiFactory.CreateObject("Video", panel).AddComponent<RawImage>();
        MediaUi.Rect(video.SceneObject).Fill();
        video.RaycastTarget = false;
        video.SceneObject.AddComponent<VideoAspectFit>();
        handler.videoImage = video;

        var preview = MediaUi.Fill("Preview", panel, Color.White);
        preview.PreserveAspect = true;
        handler.previewImage = preview;

        // A click on the picture plays or pauses.
        var surface = UiFactory.CreateObject("Surface", panel);
        // The bottom inset equals the bar's height, so a click on the control bar never lands on
        // the play and pause surface.
        MediaUi.Rect(surface).Fill(0, bar, 0, 0);
        var surfaceImg = surface.AddComponent<Image>();
        // The image is there only to receive pointer hits and to be the button's target, so it is
        // fully transparent.
        surfaceImg.Color = Color.Clear;
        var surfaceButton = surface.AddComponent<Button>();
        surfaceButton.TargetGraphic = surfaceImg;
        surfaceButton.Transition = Transition.None;
        MediaUi.Bind(surfaceButton.OnClick, handler, nameof(VideoPlayerHandler.PlayPauseToggle));

        var center = MediaUi.Button("Center Play", panel, "▶", MediaUi.Shade, big ? 56f : 46f, handler, nameof(VideoPlayerHandler.PlayPauseToggle), round: true);
        // Raising the button by half the bar centres it in the free picture area. On a page 540
        // high with a bar of 56, that area runs from 56 to 540 and its middle is 298, which is 270
        // + 28.
        MediaUi.Rect(center.SceneObject).Set(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new Vector2(0, bar / 2), new Vector2(big ? 132 : 112, big ? 132 : 112));
        // Relies on the button helper naming its text child "Label"; under another name this
        // lookup would fail while the gallery is being built.
        var centerLabel = MediaUi.Rect(center.Transform.Find("Label")!.SceneObject);
        centerLabel.Fill(10, 0, 0, 0); // the triangle's weight sits left of its box
        handler.centerPlayButton = center;

        var titlePanel = UiFactory.CreatePanel("Title Panel", panel, MediaUi.Shade);
        titlePanel.RaycastTarget = false;
        MediaUi.Rect(titlePanel.SceneObject).Set(new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new Vector2(0, big ? 56 : 48));
        var title = MediaUi.Text("Title", titlePanel.Transform, "", big ? 26 : 22, TextAnchor.MiddleLeft, DemoCanvas.TextColor);
        // The big panel keeps 84 units free on the right for its close button, which takes 16 + 60
        // = 76, so a long title ends before it.
        MediaUi.Rect(title.SceneObject).Fill(20, 0, big ? 84 : 20, 0);
        handler.titlePanel = MediaUi.Rect(titlePanel.SceneObject);
        handler.titleText = title;

        var error = UiFactory.CreatePanel("Error", panel, new Color(0.30f, 0.09f, 0.09f, 0.92f));
        // as wide as the page less a margin, so a narrow page keeps the message inside
        MediaUi.Rect(error.SceneObject).Set(new(0f, 0.5f), new(1f, 0.5f), new(0.5f, 0.5f), new Vector2(0, bar / 2), new Vector2(-48, big ? 170 : 150));
        var errorText = MediaUi.Text("Message", error.Transform, "", font, TextAnchor.MiddleCenter, DemoCanvas.TextColor);
        errorText.EnableWordWrapping = true;
        MediaUi.Rect(errorText.SceneObject).Fill(24, 12, 24, 12);
        handler.errorPanel = error.SceneObject;
        handler.errorText = errorText;

        // The control bar fades out while the video plays untouched.
        var controlsBg = UiFactory.CreatePanel("Controls", panel, new Color(0f, 0f, 0f, 0.62f));
        MediaUi.Rect(controlsBg.SceneObject).Set(new(0, 0), new(1, 0), new(0.5f, 0), Vector2.Zero, new Vector2(0, bar));
        controlsBg.SceneObject.AddComponent<CanvasGroup>();
        var row = controlsBg.SceneObject.AddComponent<HorizontalLayoutGroup>();
        // The vertical padding centres the icons: (56 - 44) / 2 and (64 - 52) / 2 both give 6.
        row.Padding = new RectOffset(14, 14, (int)((bar - icon) / 2), (int)((bar - icon) / 2));
        row.Spacing = 14;
        row.ChildAlignment = TextAnchor.MiddleLeft;
        // Children get the widths their layout elements ask for, and only one with a flexible
        // width grows.
        row.ChildControlWidth = true; row.ChildControlHeight = true; row.ChildForceExpandWidth = false; row.ChildForceExpandHeight = false;
        handler.controlsParent = controlsBg.SceneObject;

        var play = MediaUi.Button("Play Button", controlsBg.Transform, "▶", DemoCanvas.Accent, font, handler, nameof(VideoPlayerHandler.PlayPauseToggle));
        Size(play.SceneObject, icon, icon);
        // Play is bound to the toggle but pause to PauseVideo, so pressing pause can never start
        // the video.
        var pause = MediaUi.Button("Pause Button", controlsBg.Transform, "❚❚", DemoCanvas.Accent, font * 0.8f, handler, nameof(VideoPlayerHandler.PauseVideo));
        Size(pause.SceneObject, icon, icon);
        handler.playButton = play;
        handler.pauseButton = pause;

        var seek = UiFactory.CreateSlider("Seek Slider", controlsBg.Transform, 0, 1, 0, DemoCanvas.Control, DemoCanvas.Accent, DemoCanvas.TextColor);
        var seekLayout = seek.SceneObject.AddComponent<LayoutElement>();
        // The only flexible child, so it takes what the others leave. On a 960 wide page with all
        // five children active that is 960 - 28 padding - 56 spacing - 212 for buttons and time =
        // 664.
        seekLayout.FlexibleWidth = 1; seekLayout.PreferredHeight = big ? 12 : 10;
        if (seek.HandleRect is { } h) h.SizeDelta = new Vector2(big ? 16 : 14, big ? 16 : 14);
        if (seek.HandleRect is { } hr && hr.SceneObject.GetComponent<Image>() is { } hi) hi.Sprite = MediaUi.Disc;
        // Bound without a fixed argument, unlike the dots, as the slider's value differs with each
        // event.
        MediaUi.Bind(seek.OnValueChanged, handler, nameof(VideoPlayerHandler.SeekVideoPosition));
        handler.visibleSlider = seek;

        // A wrapper of fixed width holds the text, so the seek bar does not change its length when
        // the digits do.
        var time = UiFactory.CreateObject("Time", controlsBg.Transform);
        Size(time, big ? 92 : 80, icon);
        var timeText = MediaUi.Text("Remaining", time.Transform, "00:00", font, TextAnchor.MiddleRight, DemoCanvas.TextColor);
        MediaUi.Rect(timeText.SceneObject).Fill();
        handler.durationText = timeText;

        // The full-screen panel ends here, since it has nothing larger to open; callers must
        // expect null for it.
        if (big) return null;
        var full = MediaUi.Button("Full Screen Button", controlsBg.Transform, "", DemoCanvas.Control, font);
        Size(full.SceneObject, icon, icon);
        MediaUi.FullScreenIcon(full.Transform, icon * 0.5f, DemoCanvas.TextColor);
        return full;
    }

    private static void Size(SceneObject o, float w, float h)
    {
        var l = o.AddComponent<LayoutElement>();
        // Minimum and preferred width are equal, so the row cannot squeeze the element when space
        // is short.
        l.PreferredWidth = w; l.MinWidth = w; l.PreferredHeight = h;
    }

    private static SceneObject BuildFullScreenImage(Transform parent)
    {
        var o = UiFactory.CreateObject("Full Screen Image", parent);
        MediaUi.Rect(o).Fill();
        o.AddComponent<ModalPanel>();
        var bg = o.AddComponent<Image>();
        bg.Color = Color.Black;
        var picture = MediaUi.Fill("Picture", o.Transform, Color.White);
        picture.PreserveAspect = true;
        var element = o.AddComponent<FullScreenImage>();
        // Must be set explicitly: when the field is empty, FullScreenImage falls back to the Image
        // on its own object, which here is the black background, and the sprite would appear
        // there.
        element.image = picture;
        // Created after the picture so that it is drawn over it and stays clickable.
        element.closeButton = CloseButton(o.Transform);
        return o;
    }

    private static SceneObject BuildFullScreenVideo(Transform parent)
    {
        var o = UiFactory.CreateObject("Full Screen Video", parent);
        MediaUi.Rect(o).Fill();
        o.AddComponent<ModalPanel>();
        o.AddComponent<Image>().Color = Color.Black;
        var playerObj = UiFactory.CreateObject("Player", o.Transform);
        MediaUi.Rect(playerObj).Fill();
        // No clip is set: FullScreenVideoPlayer.ChangeVideo passes it on with the time and play
        // state of the page's player.
        var player = playerObj.AddComponent<VideoPlayer>();
        player.PlayOnAwake = false;
        player.Source = VideoSource.VideoClip;
        playerObj.AddComponent<CanvasGroup>();
        var handler = playerObj.AddComponent<VideoPlayerHandler>();
        // The element is activated before the clip is handed over, so whether to play is left to
        // the play state in ClipData; a video that was paused on its page should stay paused.
        handler.autoPlayOnEnable = false;
        handler.titlePanelEnabled = false; // the hand-over brings the video, not its title
        handler.RenderTextureWidth = 1920;
        handler.RenderTextureHeight = 1080;
        BuildVideoPanel(handler, playerObj.Transform, big: true);
        // No preview picture is ever loaded for this panel, so its white default would flash over
        // the black background.
        if (handler.previewImage is { } preview) preview.Color = Color.Black;
        var close = CloseButton(playerObj.Transform);
        // The same button is used twice: the handler gets its object, while FullScreenVideoPlayer
        // gets the button and listens for the click that ends full screen.
        handler.closeButton = close.SceneObject;
        var element = o.AddComponent<FullScreenVideoPlayer>();
        element.playerHandler = handler;
        element.closeButton = close;
        return o;
    }

    private static Button CloseButton(Transform parent)
    {
        var b = MediaUi.Button("Close Button", parent, "✕", MediaUi.Shade, 28f);
        MediaUi.Rect(b.SceneObject).Set(new(1, 1), new(1, 1), new(1, 1), new Vector2(-16, -16), new Vector2(60, 52));
        return b;
    }

    /// <summary>
    /// Images, previews and videos all resolve their paths through the video handler's rule, so a
    /// relative path means the same for every kind of page.
    /// </summary>
    private static string GetFullPath(string path) => VideoPlayerHandler.GetFullPath(path);
}
