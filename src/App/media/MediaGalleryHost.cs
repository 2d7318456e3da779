using System.Numerics;
using Showroom.Engine;
using Showroom.Engine.Ui;

/// <summary>
/// Puts the media gallery into its scene: adds a "Media" button to the app's top bar (or, without one, to the
/// top right corner) that opens it. The gallery (its file, relative to the streaming-assets folder, its
/// pictures and its canvas) is built when it is first opened, so it costs the scene's start nothing. While it is open, Esc closes what is on top (a full-screen view, else the
/// gallery) and the arrow keys turn the pages. The panel shrinks to fit small or tall windows.
/// </summary>
public sealed class MediaGalleryHost : Behaviour
{
    /// <summary>The gallery file, relative to the streaming-assets folder.</summary>
    public string content = "media/gallery.json";
    /// <summary>The canvas whose top bar gets the Media button (optional).</summary>
    public DemoCanvasHost? demoCanvas;
    public int sortingOrder = 20;

    public MediaGalleryCanvas.Parts? Parts { get; private set; }
    public Button? MediaButton { get; private set; }
    public bool IsOpen => Parts is not null && Parts.Gallery && Parts.Gallery.ActiveSelf;

    private Vector2 _fittedFor;
    private Canvas? _buttonCanvas;

    private void Build()
    {
        string file = Path.Combine(Application.StreamingAssetsPath, content);
        var gallery = MediaGalleryContent.Load(file, new LoadReport());
        var scene = SceneObject.Scene ?? SceneManager.GetActiveScene();
        Parts = MediaGalleryCanvas.Build(scene, gallery, sortingOrder);
        MediaUi.Bind(Parts.Close.OnClick, this, nameof(Close));
        Parts.Slider.pageActive.AddListener(ShowCounter);
        ShowCounter(0);
    }

    protected override void OnStart()
    {
        var demo = demoCanvas is not null && demoCanvas ? demoCanvas.Parts : null;
        if (demo is not null)
        {
            MediaButton = DemoCanvas.AddButton(demo, "Media Button", "Media", "Media", 150, 64, DemoCanvas.Control).Button;
            MediaButton.Transform.SetSiblingIndex(demo.To3D.Transform.GetSiblingIndex());
        }
        else
        {
            _buttonCanvas = UiFactory.CreateCanvas("Media Button Canvas", new Vector2(1280, 720), sortingOrder - 1, SceneObject.Scene);
            MediaButton = MediaUi.Button("Media Button", _buttonCanvas.Transform, "Media", DemoCanvas.Control, 24f);
            UiFactory.Rect(MediaButton.SceneObject).Set(new(1, 1), new(1, 1), new(1, 1), new Vector2(-20, -12), new Vector2(150, 48));
        }
        UsageEvents.OnMediaButton(MediaButton); // usage statistics, only sent with the user's consent
        MediaUi.Bind(MediaButton.OnClick, this, nameof(Open));
    }

    /// <summary>Opens the gallery (the Media button).</summary>
    public void Open()
    {
        if (Parts is null) Build();
        if (IsOpen) return;
        Parts!.Gallery.SetActive(true);
        Parts.Gallery.Transform.SetAsLastSibling();
        _fittedFor = default;
        FitPanel();
    }

    /// <summary>Closes the gallery and any full-screen view (playing videos stop).</summary>
    public void Close()
    {
        if (Parts is null) return;
        CloseFullScreen();
        Parts.Gallery.SetActive(false);
    }

    private static bool CloseFullScreen()
    {
        if (ShowFullScreenModeVideoPlayer.OpenElement is { } video) { video.Hide(); return true; }
        if (ShowFullScreenModeImage.OpenElement is { } image) { image.Hide(); return true; }
        return false;
    }

    protected override void OnUpdate()
    {
        if (!IsOpen) return;
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            Input.ConsumeKeyDown(KeyCode.Escape);
            if (!CloseFullScreen()) Close();
            return;
        }
        bool fullScreen = ShowFullScreenModeVideoPlayer.OpenElement is not null || ShowFullScreenModeImage.OpenElement is not null;
        if (fullScreen) return;
        if (Input.GetKeyDown(KeyCode.RightArrow)) Parts!.Slider.NextSlide();
        else if (Input.GetKeyDown(KeyCode.LeftArrow)) Parts!.Slider.PrevSlide();
    }

    protected override void OnLateUpdate()
    {
        if (IsOpen) FitPanel();
    }

    /// <summary>
    /// Sizes the panel to the window: as large as designed where there is room, else the window less a margin,
    /// with the pages as large as fits at 16:9. On a narrow window the arrows sit on the page's edges and the
    /// header takes a smaller type; nothing is scaled, so text keeps its size.
    /// </summary>
    private void FitPanel()
    {
        var canvasRect = Parts!.Canvas.RectTransform.Rect;
        var size = new Vector2(canvasRect.Width, canvasRect.Height);
        if (size == _fittedFor || size.X <= 0 || size.Y <= 0) return;
        _fittedFor = size;
        var p = Parts;
        bool narrow = size.X < 760f;
        float margin = narrow ? 8f : 20f;
        const float header = 60f, footer = 48f;
        float w = MathF.Min(MediaGalleryCanvas.PanelWidth, size.X - 2 * margin), h = MathF.Min(MediaGalleryCanvas.PanelHeight, size.Y - 2 * margin);
        float side = narrow ? 8f : 72f;
        float pw = MathF.Max(120f, MathF.Min(MediaGalleryCanvas.PageWidth, MathF.Min(w - 2 * side, (h - header - footer) * 16f / 9f)));
        float ph = pw * 9f / 16f;
        // A narrow panel is as tall as what it shows; a wide one keeps its designed height.
        if (narrow) h = MathF.Min(h, header + ph + footer + 4f);
        p.Panel.LocalScale = Vector3.One;
        p.Panel.SizeDelta = new Vector2(w, h);
        p.Pages.SizeDelta = new Vector2(pw, ph);
        p.Pages.AnchoredPosition = new Vector2(0, (footer - header) * 0.5f);
        // Wide: tall arrows beside the page. Narrow: small ones in the footer, left and right of the dots.
        var arrow = narrow ? new Vector2(48, 40) : new Vector2(52, 120);
        var at = narrow ? new Vector2(pw / 2 - arrow.X / 2, -h / 2 + footer / 2) : new Vector2(pw / 2 + 36, p.Pages.AnchoredPosition.Y);
        MediaUi.Rect(p.Left.SceneObject).Set(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new Vector2(-at.X, at.Y), arrow);
        MediaUi.Rect(p.Right.SceneObject).Set(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), at, arrow);
        p.Title.FontSize = narrow ? 20f : 28f;
        p.Counter.FontSize = narrow ? 16f : 22f;
        MediaUi.Rect(p.Title.SceneObject).Set(new(0, 1), new(0, 1), new(0, 1), new Vector2(narrow ? 16 : 28, -8), new Vector2(MathF.Max(80, w - (narrow ? 170 : 300)), 48));
        MediaUi.Rect(p.Counter.SceneObject).Set(new(1, 1), new(1, 1), new(1, 1), new Vector2(narrow ? -84 : -92, -8), new Vector2(narrow ? 64 : 160, 48));
    }

    private void ShowCounter(int page)
    {
        if (Parts is null) return;
        int count = Parts.Slider.slides.Length;
        Parts.Counter.Value = count > 1 ? $"{page + 1} / {count}" : "";
    }

    protected override void OnDestroy()
    {
        if (Parts is not null && Parts.Canvas) Destroy(Parts.Canvas.SceneObject);
        if (_buttonCanvas is not null && _buttonCanvas) Destroy(_buttonCanvas.SceneObject);
    }
}
