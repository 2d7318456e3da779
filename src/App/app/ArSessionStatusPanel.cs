using System.Numerics;
using Showroom.Engine;
using Showroom.Engine.Ar;
using Showroom.Engine.Ui;

/// <summary>
/// The AR view's message when AR cannot simply start: while the device is checked or the AR services
/// are installed (with progress), and when AR cannot run here (no AR on the device, services not
/// installed, camera denied), saying what happened and what the user can do, with a way to the 3D
/// viewer. While it shows, the guidance hints and the tracking banner stay hidden and the camera image
/// is covered, so only one message speaks at a time. Built on its own canvas when created.
/// </summary>
public sealed class ArSessionStatusPanel : Behaviour
{
    /// <summary>The guidance overlay to hide while a message shows (found in the scene when empty).</summary>
    public ArGuidanceOverlay? overlay;
    /// <summary>A check that answers quickly shows nothing; one that takes longer than this shows that it runs.</summary>
    public float showCheckingAfter = 0.6f;
    public int sortingOrder = 20;

    private Canvas? _canvas;
    private CanvasGroup? _group;
    private RichText? _title, _body, _progressText;
    private RectTransform? _progressFill;
    private SceneObject? _progressRow;
    private Button? _toViewer, _retry;
    private float _since;
    private bool _shown;

    /// <summary>What the panel is telling (Ready when it is hidden).</summary>
    public ArUserStatus Shown { get; private set; } = ArUserStatus.Ready;
    public string TitleShown => _title is not null && _shown ? _title.Value : "";
    public string BodyShown => _body is not null && _shown ? _body.Value : "";
    public Button? ToViewerButton => _toViewer;
    public Button? RetryButton => _retry;

    protected override void OnCreate() => Build();

    protected override void OnStart()
    {
        if (!overlay) overlay = FindFirstObjectByType<ArGuidanceOverlay>();
        _since = Time.RealtimeSinceStartup;
        Refresh();
    }

    protected override void OnUpdate() => Refresh();

    private void Refresh()
    {
        var status = ArAvailabilityStatus.Current;
        bool show = status != ArUserStatus.Ready
            && (status != ArUserStatus.Checking || Time.RealtimeSinceStartup - _since >= showCheckingAfter);
        if (show && status != Shown) Present(status);
        if (show != _shown)
        {
            _shown = show;
            if (_group is not null) { _group.Alpha = show ? 1f : 0f; _group.BlocksRaycasts = show; _group.Interactable = show; }
            if (!show) Shown = ArUserStatus.Ready;
        }
        if (show && status == ArUserStatus.Installing) ShowProgress(CheckArAvailability.InstallProgress);
        // The guidance waits while AR is not ready, also in the moment before a quick check answers.
        if (overlay) overlay!.Suppressed = status != ArUserStatus.Ready;
    }

    private void Present(ArUserStatus status)
    {
        Shown = status;
        _title!.Value = ArAvailabilityStatus.Title(status);
        _body!.Value = ArAvailabilityStatus.Body(status);
        _progressRow!.SetActive(status == ArUserStatus.Installing);
        _retry!.SceneObject.SetActive(status == ArUserStatus.CameraDenied);
        _toViewer!.SceneObject.SetActive(ArAvailabilityStatus.IsFailure(status));
        if (ArAvailabilityStatus.IsFailure(status)) ArAvailabilityNotices.MarkTold();
        Log.Info($"AR view: {_title.Value}");
    }

    private float _progressShown = -1f;

    private void ShowProgress(float p)
    {
        p = Math.Clamp(p, 0f, 1f);
        if (MathF.Abs(p - _progressShown) < 0.01f) return;
        _progressShown = p;
        _progressFill!.AnchorMax = new Vector2(p, 1f);
        _progressText!.Value = ((int)MathF.Round(p * 100f)).ToString(System.Globalization.CultureInfo.InvariantCulture) + " %";
    }

    private void Build()
    {
        _canvas = UiFactory.CreateCanvas("AR Status", new Vector2(1280, 720), sortingOrder, SceneObject.Scene);
        _canvas.Transform.SetParent(Transform, false);
        var root = _canvas.Transform;
        var all = UiFactory.CreateObject("Message", root);
        UiFactory.Rect(all).Fill();
        _group = all.AddComponent<CanvasGroup>();
        _group.Alpha = 0f; _group.BlocksRaycasts = false; _group.Interactable = false;

        // The backdrop covers the camera image below the app's top bar, whose buttons stay usable.
        var backdrop = UiFactory.CreatePanel("Backdrop", all.Transform, new Color(0.05f, 0.06f, 0.08f, 0.97f));
        backdrop.RectTransform.Fill(0, 0, 0, 72);
        _backdrop = backdrop.RectTransform;

        var card = UiFactory.CreatePanel("Card", all.Transform, new Color(0.13f, 0.15f, 0.19f, 1f));
        card.RectTransform.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -30), new Vector2(760, 330));
        var v = card.SceneObject.AddComponent<VerticalLayoutGroup>();
        v.Padding = new RectOffset(36, 36, 30, 30); v.Spacing = 16;
        v.ChildControlWidth = true; v.ChildControlHeight = true; v.ChildForceExpandHeight = false;

        _title = UiFactory.CreateText("Title", card.Transform, "", 32f, TextAnchor.UpperLeft);
        _title.FontStyle = FontStyle.Bold; _title.Color = Color.White; _title.EnableWordWrapping = true;
        _title.SceneObject.AddComponent<LayoutElement>().MinHeight = 44;
        _body = UiFactory.CreateText("Body", card.Transform, "", 24f, TextAnchor.UpperLeft);
        _body.Color = new Color(0.86f, 0.89f, 0.93f, 1f); _body.EnableWordWrapping = true;
        _body.SceneObject.AddComponent<LayoutElement>().FlexibleHeight = 1;

        _progressRow = UiFactory.CreateObject("Progress", card.Transform);
        _progressRow.AddComponent<LayoutElement>().PreferredHeight = 30;
        var track = UiFactory.CreatePanel("Track", _progressRow.Transform, new Color(0.24f, 0.27f, 0.33f, 1f));
        track.RectTransform.Fill(0, 8, 90, 8);
        var fill = UiFactory.CreatePanel("Fill", track.Transform, DemoCanvas.Accent);
        _progressFill = fill.RectTransform.Set(Vector2.Zero, new Vector2(0f, 1f), new Vector2(0f, 0.5f), Vector2.Zero, Vector2.Zero);
        _progressText = UiFactory.CreateText("Percent", _progressRow.Transform, "0 %", 22f, TextAnchor.MiddleRight);
        _progressText.Color = Color.White;
        _progressText.RectTransform.Set(new Vector2(1, 0), new Vector2(1, 1), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(80, 0));

        var buttons = UiFactory.CreateObject("Buttons", card.Transform);
        buttons.AddComponent<LayoutElement>().PreferredHeight = 52;
        var h = buttons.AddComponent<HorizontalLayoutGroup>();
        h.Spacing = 16; h.ChildControlWidth = true; h.ChildControlHeight = true; h.ChildForceExpandWidth = false; h.ChildAlignment = TextAnchor.MiddleRight;
        _retry = UiFactory.CreateButton("Try Again Button", buttons.Transform, "Try again", DemoCanvas.Control, 24f);
        _retry.SceneObject.AddComponent<LayoutElement>().PreferredWidth = 180;
        _retry.OnClick.AddListener(RequestCamera.Request);
        _toViewer = UiFactory.CreateButton("3D Viewer Button", buttons.Transform, "Open the 3D viewer", DemoCanvas.Accent, 24f);
        _toViewer.SceneObject.AddComponent<LayoutElement>().PreferredWidth = 260;
        _toViewer.OnClick.AddListener(OpenViewer);
        _progressRow.SetActive(false);
        _retry.SceneObject.SetActive(false);
        _toViewer.SceneObject.SetActive(false);
        // The card stays inside the screen there is: narrower on a phone, its text smaller where it is short.
        card.SceneObject.SetActive(false);
        var fit = card.SceneObject.AddComponent<PopupFit>();
        fit.maxWidth = 760; fit.body = _body; fit.buttonRow = (RectTransform)buttons.Transform; fit.topInset = 72;
        card.SceneObject.SetActive(true);
        _fit = fit;
    }

    private RectTransform? _backdrop;
    private PopupFit? _fit;
    private UiLayout _laidOut;

    /// <summary>The backdrop ends at the top bar, whatever its height.</summary>
    protected override void OnLateUpdate()
    {
        var l = UiLayout.Current;
        if (l == _laidOut || _backdrop is null) return;
        _laidOut = l;
        float top = DemoCanvas.Height(l);
        _backdrop.Fill(0, 0, 0, top);
        bool narrow = l.Width < 760f;
        if (_title is not null) _title.FontSize = narrow ? 24f : 32f;
        if (_fit && _fit!.GetComponent<VerticalLayoutGroup>() is { } v)
            v.Padding = narrow ? new RectOffset(20, 20, 20, 20) : new RectOffset(36, 36, 30, 30);
        if (!_fit) return;
        _fit!.topInset = top;
        _fit.Fit();
    }

    private static void OpenViewer()
    {
        var flow = SceneManagerLoadLevel.Instance;
        if (flow) flow!.LoadNormalScene();
        else SceneManager.LoadScene("3D");
    }

    protected override void OnDestroy()
    {
        if (overlay) overlay!.Suppressed = false;
    }
}
