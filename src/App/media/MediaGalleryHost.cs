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
        var bar = demoCanvas is not null && demoCanvas && demoCanvas.Parts is { } demo ? demo.To3D.Transform.Parent : null;
        if (bar is not null)
        {
            MediaButton = UiFactory.CreateButton("Media Button", bar, "Media", DemoCanvas.Control, 24f);
            MediaButton.SceneObject.AddComponent<LayoutElement>().PreferredWidth = 150;
            MediaButton.Transform.SetSiblingIndex(demoCanvas!.Parts!.To3D.Transform.GetSiblingIndex());
        }
        else
        {
            _buttonCanvas = UiFactory.CreateCanvas("Media Button Canvas", new Vector2(1280, 720), sortingOrder - 1, SceneObject.Scene);
            MediaButton = UiFactory.CreateButton("Media Button", _buttonCanvas.Transform, "Media", DemoCanvas.Control, 24f);
            UiFactory.Rect(MediaButton.SceneObject).Set(new(1, 1), new(1, 1), new(1, 1), new Vector2(-20, -12), new Vector2(150, 48));
        }
        if (MediaButton.Transform.Find("Label")?.SceneObject.GetComponent<RichText>() is { } label) label.Color = DemoCanvas.TextColor;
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

    /// <summary>Scales the panel down where the window's canvas is smaller than the panel (a tall or small window).</summary>
    private void FitPanel()
    {
        var canvasRect = Parts!.Canvas.RectTransform.Rect;
        var size = new Vector2(canvasRect.Width, canvasRect.Height);
        if (size == _fittedFor || size.X <= 0 || size.Y <= 0) return;
        _fittedFor = size;
        float s = MathF.Min(1f, MathF.Min(size.X / (MediaGalleryCanvas.PanelWidth + 40), size.Y / (MediaGalleryCanvas.PanelHeight + 24)));
        Parts.Panel.LocalScale = new Vector3(s, s, 1f);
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
