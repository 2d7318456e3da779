using System.Numerics;
using Showroom.Engine;
using Showroom.Engine.Ui;
using static ViewManager;

/// <summary>
/// The viewer's own screen: a column of view buttons with readable names (the current one lit), a panel
/// with the current view's title and text, its details overlay, and the tour banner. Built in code when
/// created; what it says comes from scene data (<see cref="features"/>). Views are changed through the
/// view manager; its callback lists call <see cref="ShowFeature"/> and the view listeners call
/// <see cref="ShowDetails"/> and <see cref="HideDetails"/>.
/// </summary>
public class ViewerCanvasHost : Behaviour
{
    public List<FeatureText> features = new();
    public string controlsHint = "Drag: turn\nShift+drag: move\nWheel: zoom\nDouble-click: frame a part\nHome: reset view\nPage Down / Up: next view";
    /// <summary>The hint on phones and tablets (no mouse, no keys).</summary>
    public string touchHint = "Drag: turn\nPinch: zoom\nTwo fingers: move\nDouble-tap: frame a part";

    private static readonly Color Panel = new(0.09f, 0.10f, 0.13f, 0.90f);
    private static readonly Color Accent = new(0.16f, 0.52f, 0.86f, 1f);
    private static readonly Color Control = new(0.22f, 0.25f, 0.31f, 1f);
    private static readonly Color TextColor = new(0.95f, 0.96f, 0.98f, 1f);
    private static readonly Color Muted = new(0.64f, 0.71f, 0.80f, 1f);

    private readonly Dictionary<ViewStatus, Button> _viewButtons = new();
    private ViewStatus _lit = ViewStatus.None;
    private Action<ViewStatus>? _viewChanged;
    private ViewManager? _listening;

    public Canvas? Canvas { get; private set; }
    public RectTransform? FeaturePanel { get; private set; }
    public RichText? FeatureTitle { get; private set; }
    public RichText? FeatureBody { get; private set; }
    public Button? DetailsButton { get; private set; }
    public Button? ResetButton { get; private set; }
    public SceneObject? DetailsOverlay { get; private set; }
    public RichText? DetailsTitle { get; private set; }
    public RichText? DetailsBody { get; private set; }
    public SceneObject? TourBanner { get; private set; }
    /// <summary>The view whose panel is shown.</summary>
    public ViewStatus ShownFeature { get; private set; } = ViewStatus.None;

    /// <summary>The button that goes to a view (null for views without one).</summary>
    public Button? ButtonOf(ViewStatus v) => _viewButtons.TryGetValue(v, out var b) ? b : null;

    protected override void OnCreate() => Build(SceneObject.Scene ?? SceneManager.GetActiveScene());

    protected override void OnStart()
    {
        Listen();
        // Mouse and keys on a desktop, fingers on a phone or tablet (the kind of device is known by now).
        var help = _help.SceneObject;
        bool shown = help.ActiveSelf;
        help.SetActive(false);
        var hints = help.AddComponent<ChangeWhenDektop>();
        hints.commanderObj = ScaleScreenWithDPI.Instance;
        hints.IsDesktop.AddListener(() => _helpText.Value = controlsHint);
        hints.NotDesktop.AddListener(() => _helpText.Value = touchHint);
        help.SetActive(shown);
        foreach (var panel in new[] { _views, _help, FeaturePanel })
            if (panel is not null && panel.SceneObject.GetComponent<VerticalLayoutGroup>() is { } g) AppPanels.DensityPadding(g);
        Relayout();
    }

    /// <summary>Esc closes the details sheet (the scene keys do nothing with it in the viewer).</summary>
    protected override void OnUpdate()
    {
        if (!_laidOutOnce || UiLayout.Current != _laidOut) Relayout();
        if (DetailsOverlay is null || !DetailsOverlay.ActiveSelf || !Input.GetKeyDown(KeyCode.Escape)) return;
        Input.ConsumeKeyDown(KeyCode.Escape); // one Esc closes the sheet only, not the view underneath as well
        CloseDetails();
    }

    private void Listen()
    {
        var vm = ViewManager.Instance;
        if (!vm || ReferenceEquals(vm, _listening)) return;
        _viewChanged ??= OnViewChanged;
        vm!.ViewChangedAction += _viewChanged;
        _listening = vm;
        Light(vm.currentView);
    }

    protected override void OnDestroy()
    {
        if (_listening && _viewChanged is not null) _listening!.ViewChangedAction -= _viewChanged;
        Showroom.Engine.CameraRig.ViewFraming.Clear(this);
    }

    private void OnViewChanged(ViewStatus v) => Light(ViewNames.FeatureOf(v));

    private void Light(ViewStatus v)
    {
        if (System.Array.IndexOf(ViewNames.FeatureOrder, v) < 0 || v == _lit) return;
        foreach (var (view, b) in _viewButtons)
            if (b.TargetGraphic is Image img) img.Color = view == v ? Accent : Control;
        _lit = v;
    }

    private void Build(Scene scene)
    {
        Canvas = UiFactory.CreateCanvas("Viewer Canvas", new Vector2(1280, 720), 5, scene);
        var root = Canvas.Transform;

        // The views, top right, in the order Page Down steps through them.
        var column = AppPanels.Frosted("Views", root);
        _views = UiFactory.Rect(column.SceneObject);
        _views.Set(new(1, 1), new(1, 1), new(1, 1), new Vector2(-16, -88), new Vector2(ColumnWidth, 0));
        var v = column.SceneObject.AddComponent<VerticalLayoutGroup>();
        v.Padding = new RectOffset(12, 12, 12, 12); v.Spacing = 6;
        v.ChildControlWidth = true; v.ChildControlHeight = true; v.ChildForceExpandHeight = false;
        _viewsFitter = column.SceneObject.AddComponent<ContentSizeFitter>();
        _viewsFitter.VerticalFit = FitMode.PreferredSize;
        var heading = UiFactory.CreateText("Views Label", column.Transform, "Views", 20f);
        heading.Color = Muted;
        heading.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 26;
        _viewsHeading = heading.SceneObject;
        foreach (var view in ViewNames.FeatureOrder)
        {
            var b = UiFactory.CreateButton(view + " Button", column.Transform, ViewNames.Display(view), Control, 19f);
            var size = b.SceneObject.AddComponent<LayoutElement>();
            size.PreferredHeight = 42;
            _touchSized.Add((size, 42f));
            var label = b.SceneObject.Transform.GetChild(0).SceneObject.GetComponent<RichText>();
            if (label) label!.Color = TextColor;
            string name = view.ToString();
            UsageEvents.OnViewButton(b, name); // usage statistics, only sent with the user's consent
            b.OnClick.AddListener(() => Go(name));
            _viewButtons[view] = b;
        }

        // How to move the camera, under the views: mouse and keys on a desktop, fingers on a phone or tablet.
        var help = AppPanels.Frosted("Camera Help", root);
        _help = UiFactory.Rect(help.SceneObject);
        _help.Set(new(1, 0), new(1, 0), new(1, 0), new Vector2(-16, 36), new Vector2(ColumnWidth, 0));
        var hv = help.SceneObject.AddComponent<VerticalLayoutGroup>();
        hv.Padding = new RectOffset(14, 12, 10, 10); hv.Spacing = 2;
        hv.ChildControlWidth = true; hv.ChildControlHeight = true; hv.ChildForceExpandHeight = false;
        help.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var helpText = _helpText = UiFactory.CreateText("Text", help.Transform, controlsHint, 15f, TextAnchor.UpperLeft);
        helpText.Color = Muted; helpText.EnableWordWrapping = true;

        // The panel of the current view, along the bottom between the machine panel and the views.
        var card = AppPanels.Frosted("Feature Panel", root);
        FeaturePanel = UiFactory.Rect(card.SceneObject);
        FeaturePanel.Set(new(0, 0), new(1, 0), new(0.5f, 0), Vector2.Zero, Vector2.Zero);
        FeaturePanel.OffsetMin = new Vector2(MachinePanel.ColumnCover, 36); FeaturePanel.OffsetMax = new Vector2(-RightCover(false), 36);
        var cv = card.SceneObject.AddComponent<VerticalLayoutGroup>();
        cv.Padding = new RectOffset(20, 20, 12, 12); cv.Spacing = 5;
        cv.ChildControlWidth = true; cv.ChildControlHeight = true; cv.ChildForceExpandHeight = false;
        _featureFitter = card.SceneObject.AddComponent<ContentSizeFitter>();
        _featureFitter.VerticalFit = FitMode.PreferredSize;
        FeatureTitle = UiFactory.CreateText("Title", card.Transform, "", 25f);
        FeatureTitle.Color = TextColor; FeatureTitle.EnableWordWrapping = false; FeatureTitle.OverflowMode = TextOverflow.Ellipsis;
        FeatureBody = UiFactory.CreateText("Text", card.Transform, "", 18f, TextAnchor.UpperLeft);
        FeatureBody.Color = new Color(0.86f, 0.89f, 0.93f, 1f); FeatureBody.EnableWordWrapping = true;
        var row = UiFactory.CreateObject("Buttons", card.Transform);
        var rowSize = row.AddComponent<LayoutElement>();
        rowSize.PreferredHeight = 36;
        _touchSized.Add((rowSize, 36f));
        var rh = row.AddComponent<HorizontalLayoutGroup>();
        rh.Spacing = 10; rh.ChildControlWidth = true; rh.ChildControlHeight = true; rh.ChildForceExpandWidth = false;
        rh.ChildAlignment = TextAnchor.MiddleLeft;
        DetailsButton = SmallButton(row.Transform, "Details", "More details", Accent, 150);
        DetailsButton.OnClick.AddListener(OpenDetails);
        ResetButton = SmallButton(row.Transform, "Reset View", "Reset view", Control, 130);
        ResetButton.OnClick.AddListener(ResetView);
        card.SceneObject.SetActive(false);

        // The peek row of the bottom sheet on a phone: the view, and arrows to the previous and next one.
        var peek = UiFactory.CreateObject("View Peek", root);
        _peek = UiFactory.Rect(peek);
        var ph = peek.AddComponent<HorizontalLayoutGroup>();
        ph.Spacing = 8; ph.ChildControlWidth = true; ph.ChildControlHeight = true; ph.ChildForceExpandWidth = false; ph.ChildForceExpandHeight = true;
        ph.ChildAlignment = TextAnchor.MiddleLeft;
        PeekButton(peek.Transform, "Previous View", "\u25C0", () => StepView(-1));
        var titleButton = UiFactory.CreateButton("Peek Title", peek.Transform, "", new Color(0, 0, 0, 0), 17f);
        titleButton.SceneObject.AddComponent<LayoutElement>().FlexibleWidth = 1;
        _peekTitle = titleButton.GetComponentInChildren<RichText>()!;
        _peekTitle.Color = TextColor; _peekTitle.OverflowMode = TextOverflow.Ellipsis;
        titleButton.OnClick.AddListener(() => { if (_sheet) _sheet!.Open("About"); });
        PeekButton(peek.Transform, "Next View", "\u25B6", () => StepView(+1));
        peek.SetActive(false);

        // The details overlay: dims the scene and takes the pointer until it is closed. A long text scrolls
        // where the screen is short.
        DetailsOverlay = UiFactory.CreateObject("Details Overlay", root);
        UiFactory.Rect(DetailsOverlay).Fill();
        DetailsOverlay.AddComponent<Image>().Color = new Color(0.02f, 0.03f, 0.05f, 0.55f);
        var sheet = UiFactory.CreatePanel("Details Card", DetailsOverlay.Transform, new Color(0.10f, 0.11f, 0.15f, 0.97f));
        _detailsCard = UiFactory.Rect(sheet.SceneObject);
        _detailsCard.Set(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new Vector2(0, 20), new Vector2(680, 0));
        var sv = sheet.SceneObject.AddComponent<VerticalLayoutGroup>();
        sv.Padding = new RectOffset(28, 28, 24, 22); sv.Spacing = 12;
        sv.ChildControlWidth = true; sv.ChildControlHeight = true; sv.ChildForceExpandHeight = false;
        sheet.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        DetailsTitle = UiFactory.CreateText("Title", sheet.Transform, "", 30f);
        DetailsTitle.Color = TextColor;
        _detailsScroll = UiFactory.CreateScrollView("Details Text", sheet.Transform, new Color(0, 0, 0, 0), new Color(0.18f, 0.20f, 0.25f, 1f), Muted, out var detailsContent);
        _detailsScrollSize = _detailsScroll.SceneObject.AddComponent<LayoutElement>();
        detailsContent.SceneObject.GetComponent<VerticalLayoutGroup>()!.Padding = new RectOffset(0, 4, 0, 0);
        DetailsBody = UiFactory.CreateText("Text", detailsContent, "", 20f, TextAnchor.UpperLeft);
        DetailsBody.Color = new Color(0.86f, 0.89f, 0.93f, 1f); DetailsBody.EnableWordWrapping = true;
        var closeRow = UiFactory.CreateObject("Close Row", sheet.Transform);
        var closeSize = closeRow.AddComponent<LayoutElement>();
        closeSize.PreferredHeight = 40;
        _touchSized.Add((closeSize, 40f));
        var ch = closeRow.AddComponent<HorizontalLayoutGroup>();
        ch.ChildControlWidth = true; ch.ChildControlHeight = true; ch.ChildForceExpandWidth = false; ch.ChildAlignment = TextAnchor.MiddleRight;
        var spacer = UiFactory.CreateObject("Spacer", closeRow.Transform);
        spacer.AddComponent<LayoutElement>().FlexibleWidth = 1;
        SmallButton(closeRow.Transform, "Close", "Close", Accent, 130).OnClick.AddListener(CloseDetails);
        DetailsOverlay.SetActive(false);

        // Shown while the kiosk tour runs.
        var banner = UiFactory.CreatePanel("Tour Banner", root, new Color(0.16f, 0.52f, 0.86f, 0.92f));
        TourBanner = banner.SceneObject;
        _banner = UiFactory.Rect(TourBanner);
        _banner.Set(new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), new Vector2(-115, -88), new Vector2(520, 40));
        _bannerText = UiFactory.CreateText("Text", banner.Transform, "Tour running – touch the screen or press a key to take over", 17f, TextAnchor.MiddleCenter);
        UiFactory.Rect(_bannerText.SceneObject).Fill(10, 0, 10, 0);
        _bannerText.Color = TextColor; _bannerText.EnableWordWrapping = true;
        TourBanner.SetActive(false);

        // On a phone the views and the view's panel are pages of the scene's bottom sheet.
        _sheet = BottomSheet.For(scene);
        _aboutPage = _sheet.AddPage("About", 0, scrolls: true);
        _viewsPage = _sheet.AddPage("Views", 10, scrolls: true);
        _sheet.PeekSwiped += d => StepView(d == GesturePanel.DraggedDirection.Left ? +1 : -1);
    }

    private void PeekButton(Transform parent, string name, string glyph, Action click)
    {
        var b = UiFactory.CreateButton(name, parent, glyph, Control, 18f);
        var size = b.SceneObject.AddComponent<LayoutElement>();
        size.PreferredWidth = 48; size.MinWidth = 48;
        if (b.GetComponentInChildren<RichText>() is { } t) t.Color = TextColor;
        b.OnClick.AddListener(click);
    }

    /// <summary>The next (+1) or previous (-1) view of the view buttons' order, from the one shown.</summary>
    public void StepView(int direction)
    {
        var vm = ViewManager.Instance;
        var from = vm ? vm!.currentView : ShownFeature;
        Go(ViewNames.Step(from, vm ? vm!.previewView : ViewStatus.None, direction).ToString());
    }

    // ---- layout ----

    private const float ColumnWidth = 214f, TouchColumnWidth = 232f;

    /// <summary>What the views column covers at the right edge (margin, column, margin).</summary>
    private static float RightCover(bool touch) => (touch ? TouchColumnWidth : ColumnWidth) + 32f;

    private RectTransform _views = null!, _help = null!, _peek = null!, _detailsCard = null!, _banner = null!;
    private SceneObject _viewsHeading = null!;
    private RichText _helpText = null!, _peekTitle = null!, _bannerText = null!;
    private ContentSizeFitter _viewsFitter = null!, _featureFitter = null!;
    private ScrollView _detailsScroll = null!;
    private LayoutElement _detailsScrollSize = null!;
    private readonly List<(LayoutElement size, float desktop)> _touchSized = new();
    private BottomSheet? _sheet;
    private RectTransform? _aboutPage, _viewsPage;
    private UiLayout _laidOut;
    private bool _laidOutOnce;
    private float _coveredBottom = -1f;

    /// <summary>
    /// Arranges the screen for a layout: columns and a bottom panel on wide screens (controls at touch size on
    /// mobile devices), the pages and the peek row of the bottom sheet on narrow ones.
    /// </summary>
    private void Relayout()
    {
        if (Canvas is null || FeaturePanel is null || FeatureTitle is null || FeatureBody is null) return;
        var l = _laidOut = UiLayout.Current;
        _laidOutOnce = true;
        foreach (var (size, desktop) in _touchSized) size.PreferredHeight = l.Control(desktop);
        var root = Canvas.Transform;
        bool sheets = l.Sheets && _sheet && _aboutPage is not null && _viewsPage is not null;
        var views = (BlurredImage)_views.SceneObject.GetComponent<BlurredImage>()!;
        var feature = FeaturePanel.SceneObject.GetComponent<BlurredImage>()!;
        AppPanels.SetFrosted(views, !sheets);
        AppPanels.SetFrosted(feature, !sheets);
        AppPanels.SetFrosted(_help.SceneObject.GetComponent<BlurredImage>()!, true);
        _viewsHeading.SetActive(!sheets);
        if (sheets)
        {
            _viewsFitter.Enabled = false;
            _featureFitter.Enabled = false;
            BottomSheet.Hold(_views, _viewsPage!);
            BottomSheet.Hold(FeaturePanel, _aboutPage!);
            _views.SceneObject.SetActive(true);
            FeatureTitle.FontSize = 19f; FeatureTitle.EnableWordWrapping = true;
            FeatureBody.FontSize = 16f;
            _peek.SetParent(_sheet!.Peek, false);
            _peek.Fill();
            _peek.SceneObject.SetActive(true);
            _help.SceneObject.SetActive(false);
            _sheet.SetWanted(true);
            // the tour banner under the top bar, across the screen
            float top = DemoCanvas.Height(l) + 8;
            _banner.Set(new(0, 1), new(1, 1), new(0.5f, 1), new Vector2(0, -top), new Vector2(-24, 56));
            _bannerText.FontSize = 15f;
            Showroom.Engine.CameraRig.ViewFraming.Clear(this);
        }
        else
        {
            if (_sheet) _sheet!.SetWanted(false);
            _peek.SetParent(root, false);
            _peek.SceneObject.SetActive(false);
            foreach (var t in new[] { _views, FeaturePanel }) if (!ReferenceEquals(t.Parent, root)) t.SetParent(root, false);
            _viewsFitter.Enabled = true;
            _featureFitter.Enabled = true;
            float top = DemoCanvas.Height(l) + 16;
            float colW = l.Mobile ? TouchColumnWidth : ColumnWidth;
            _views.Set(new(1, 1), new(1, 1), new(1, 1), new Vector2(-16, -top), new Vector2(colW, 0));
            FeaturePanel.Set(new(0, 0), new(1, 0), new(0.5f, 0), Vector2.Zero, Vector2.Zero);
            FeaturePanel.OffsetMin = new Vector2(MachinePanel.ColumnCover, 36);
            FeaturePanel.OffsetMax = new Vector2(-RightCover(l.Mobile), 36);
            FeaturePanel.SizeDelta = new Vector2(FeaturePanel.SizeDelta.X, 180);
            FeatureTitle.FontSize = 25f; FeatureTitle.EnableWordWrapping = false;
            FeatureBody.FontSize = 18f;
            _help.Set(new(1, 0), new(1, 0), new(1, 0), new Vector2(-16, 36), new Vector2(colW, 0));
            // The hint goes where it would reach the views (a low window): F1 has the same and more.
            float viewsHeight = 24 + 26 + 6 + ViewNames.FeatureOrder.Length * (l.Control(42) + 6);
            float helpHeight = 20 + 6 * 18;
            _help.SceneObject.SetActive(l.Height - top - viewsHeight - 12 >= 36 + helpHeight);
            // the tour banner over the middle of the picture
            float free = l.Width - MachinePanel.ColumnCover - RightCover(l.Mobile);
            _banner.Set(new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), new Vector2((MachinePanel.ColumnCover - RightCover(l.Mobile)) * 0.5f, -top),
                new Vector2(MathF.Min(520, free - 16), 40));
            _bannerText.FontSize = 17f;
            _coveredBottom = -1f;
            CoverEdges();
        }
        // the details sheet: as wide as there is room for
        _detailsCard.SizeDelta = new Vector2(MathF.Min(680, l.Width - 24), _detailsCard.SizeDelta.Y);
        _detailsCard.AnchoredPosition = new Vector2(0, sheets ? 0 : 20);
        DetailsTitle!.FontSize = sheets ? 22f : 30f;
        DetailsBody!.FontSize = sheets ? 17f : 20f;
        FitDetails();
    }

    /// <summary>Tells the camera framing what the columns and the bottom panel cover (pixels).</summary>
    private void CoverEdges()
    {
        if (_laidOut.Sheets || FeaturePanel is null) return;
        // The view's panel grows with its text: the picture leaves room for what it takes now (at least 180 units).
        float bottom = 36 + MathF.Max(180f, FeaturePanel.SceneObject.ActiveSelf ? FeaturePanel.Rect.Height : 0f) + 12;
        if (MathF.Abs(bottom - _coveredBottom) < 1f) return;
        _coveredBottom = bottom;
        float scale = CanvasScaler.DeviceScaleFactor;
        Showroom.Engine.CameraRig.ViewFraming.SetCovered(this, 0, RightCover(_laidOut.Mobile) * scale, 0, bottom * scale);
    }

    /// <summary>The details text scrolls where the card would be taller than the screen.</summary>
    private void FitDetails()
    {
        if (DetailsOverlay is null || !DetailsOverlay.ActiveSelf || DetailsBody is null || DetailsTitle is null) return;
        UiSystem.Instance?.EnsureUpToDate();
        var l = _laidOut;
        float room = l.Height - 24 - 46 - DetailsTitle.PreferredHeight - l.Control(40) - 24;
        _detailsScrollSize.PreferredHeight = MathF.Max(60f, MathF.Min(DetailsBody.PreferredHeight, room));
    }

    protected override void OnLateUpdate()
    {
        if (!_laidOutOnce) return;
        CoverEdges();
    }

    private Button SmallButton(Transform parent, string name, string label, Color color, float width)
    {
        var b = UiFactory.CreateButton(name + " Button", parent, label, color, 17f);
        var le = b.SceneObject.AddComponent<LayoutElement>();
        le.PreferredWidth = width; le.PreferredHeight = 34;
        _touchSized.Add((le, 34f));
        var t = b.SceneObject.Transform.GetChild(0).SceneObject.GetComponent<RichText>();
        if (t) t!.Color = TextColor;
        return b;
    }

    private static void Go(string viewName)
    {
        var status = FindFirstObjectByType<ChangeViewManagerStatus>();
        if (status) status!.ChangeViewTo(viewName);
        else
        {
            var vm = ViewManager.Instance;
            if (vm) vm!.ChangeViewTo(viewName);
        }
    }

    private FeatureText? TextOf(ViewStatus v)
    {
        foreach (var f in features) if (f is not null && f.view == v) return f;
        return null;
    }

    /// <summary>Shows the panel of a view (bound to the view callback lists with the view's name).</summary>
    public void ShowFeature(string viewName)
    {
        Listen();
        if (!ViewManager.TryParseView(viewName, out var v)) { Log.Error($"ViewerCanvasHost: '{viewName}' is not a view name"); return; }
        var f = TextOf(v);
        if (FeaturePanel is null || FeatureTitle is null || FeatureBody is null) return;
        FeaturePanel.SceneObject.SetActive(f is not null);
        ShownFeature = v;
        Light(v);
        if (f is null) return;
        FeatureTitle.Value = "<b>" + f.title + "</b>";
        FeatureBody.Value = f.text;
        if (_peekTitle is not null) _peekTitle.Value = $"<b>{ViewNames.Display(v)}</b>  <color=#9FB3C8>{System.Array.IndexOf(ViewNames.FeatureOrder, v) + 1} / {ViewNames.FeatureOrder.Length}</color>";
        if (DetailsButton) DetailsButton!.SceneObject.SetActive(ViewNames.OverlayOf(v) != ViewStatus.None && TextOf(v) is { details.Length: > 0 });
    }

    /// <summary>Hides the view panel (for scene data that wants a clear screen).</summary>
    public void HideFeature()
    {
        if (FeaturePanel is not null) FeaturePanel.SceneObject.SetActive(false);
        ShownFeature = ViewStatus.None;
    }

    /// <summary>Opens the details of a view or of an overlay state's feature (bound to view listeners).</summary>
    public void ShowDetails(string viewName)
    {
        if (!ViewManager.TryParseView(viewName, out var v)) { Log.Error($"ViewerCanvasHost: '{viewName}' is not a view name"); return; }
        var feature = v == ViewStatus.Info_Overlay ? ShownFeature : ViewNames.FeatureOf(v);
        var f = TextOf(feature) ?? TextOf(ViewStatus.Main);
        if (DetailsOverlay is null || DetailsTitle is null || DetailsBody is null || f is null) return;
        DetailsTitle.Value = "<b>" + f.title + "</b>";
        DetailsBody.Value = f.details.Length > 0 ? f.details : f.text;
        DetailsOverlay.SetActive(true);
        FitDetails();
    }

    public void HideDetails()
    {
        if (DetailsOverlay is not null) DetailsOverlay.SetActive(false);
    }

    /// <summary>The details button: the current view's overlay state (the view listeners open the sheet).</summary>
    public void OpenDetails()
    {
        var overlay = ViewNames.OverlayOf(ShownFeature);
        if (overlay != ViewStatus.None) Go(overlay.ToString());
    }

    /// <summary>Closes the details: back to the view underneath.</summary>
    public void CloseDetails() => Go("Reset");

    /// <summary>The reset button: the current view's camera back to where the view starts.</summary>
    public void ResetView()
    {
        var touch = FindFirstObjectByType<TouchManager>();
        if (touch) touch!.ResetView();
    }

    public void SetTourBanner(bool shown)
    {
        if (TourBanner is not null) TourBanner.SetActive(shown);
    }
}
