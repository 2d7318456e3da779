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

    protected override void OnStart() => Listen();

    /// <summary>Esc closes the details sheet (the scene keys do nothing with it in the viewer).</summary>
    protected override void OnUpdate()
    {
        if (DetailsOverlay is not null && DetailsOverlay.ActiveSelf && Input.GetKeyDown(KeyCode.Escape)) CloseDetails();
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
        var column = UiFactory.CreatePanel("Views", root, Panel);
        UiFactory.Rect(column.SceneObject).Set(new(1, 1), new(1, 1), new(1, 1), new Vector2(-16, -88), new Vector2(214, 0));
        var v = column.SceneObject.AddComponent<VerticalLayoutGroup>();
        v.Padding = new RectOffset(12, 12, 12, 12); v.Spacing = 6;
        v.ChildControlWidth = true; v.ChildControlHeight = true; v.ChildForceExpandHeight = false;
        column.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var heading = UiFactory.CreateText("Views Label", column.Transform, "Views", 20f);
        heading.Color = Muted;
        heading.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 26;
        foreach (var view in ViewNames.FeatureOrder)
        {
            var b = UiFactory.CreateButton(view + " Button", column.Transform, ViewNames.Display(view), Control, 19f);
            b.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 42;
            var label = b.SceneObject.Transform.GetChild(0).SceneObject.GetComponent<RichText>();
            if (label) label!.Color = TextColor;
            string name = view.ToString();
            UsageEvents.OnViewButton(b, name); // usage statistics, only sent with the user's consent
            b.OnClick.AddListener(() => Go(name));
            _viewButtons[view] = b;
        }

        // How to move the camera, under the views.
        var help = UiFactory.CreatePanel("Camera Help", root, Panel);
        UiFactory.Rect(help.SceneObject).Set(new(1, 0), new(1, 0), new(1, 0), new Vector2(-16, 36), new Vector2(214, 0));
        var hv = help.SceneObject.AddComponent<VerticalLayoutGroup>();
        hv.Padding = new RectOffset(14, 12, 10, 10); hv.Spacing = 2;
        hv.ChildControlWidth = true; hv.ChildControlHeight = true; hv.ChildForceExpandHeight = false;
        help.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var helpText = UiFactory.CreateText("Text", help.Transform, controlsHint, 15f, TextAnchor.UpperLeft);
        helpText.Color = Muted; helpText.EnableWordWrapping = true;

        // The panel of the current view, along the bottom between the machine panel and the views.
        var card = UiFactory.CreatePanel("Feature Panel", root, Panel);
        FeaturePanel = UiFactory.Rect(card.SceneObject);
        FeaturePanel.Set(new(0, 0), new(1, 0), new(0.5f, 0), Vector2.Zero, Vector2.Zero);
        FeaturePanel.OffsetMin = new Vector2(392, 36); FeaturePanel.OffsetMax = new Vector2(-246, 36);
        var cv = card.SceneObject.AddComponent<VerticalLayoutGroup>();
        cv.Padding = new RectOffset(20, 20, 12, 12); cv.Spacing = 5;
        cv.ChildControlWidth = true; cv.ChildControlHeight = true; cv.ChildForceExpandHeight = false;
        card.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        FeatureTitle = UiFactory.CreateText("Title", card.Transform, "", 25f);
        FeatureTitle.Color = TextColor; FeatureTitle.EnableWordWrapping = false; FeatureTitle.OverflowMode = TextOverflow.Ellipsis;
        FeatureBody = UiFactory.CreateText("Text", card.Transform, "", 18f, TextAnchor.UpperLeft);
        FeatureBody.Color = new Color(0.86f, 0.89f, 0.93f, 1f); FeatureBody.EnableWordWrapping = true;
        var row = UiFactory.CreateObject("Buttons", card.Transform);
        row.AddComponent<LayoutElement>().PreferredHeight = 36;
        var rh = row.AddComponent<HorizontalLayoutGroup>();
        rh.Spacing = 10; rh.ChildControlWidth = true; rh.ChildControlHeight = true; rh.ChildForceExpandWidth = false;
        rh.ChildAlignment = TextAnchor.MiddleLeft;
        DetailsButton = SmallButton(row.Transform, "Details", "More details", Accent, 150);
        DetailsButton.OnClick.AddListener(OpenDetails);
        ResetButton = SmallButton(row.Transform, "Reset View", "Reset view", Control, 130);
        ResetButton.OnClick.AddListener(ResetView);
        card.SceneObject.SetActive(false);

        // The details overlay: dims the scene and takes the pointer until it is closed.
        DetailsOverlay = UiFactory.CreateObject("Details Overlay", root);
        UiFactory.Rect(DetailsOverlay).Fill();
        DetailsOverlay.AddComponent<Image>().Color = new Color(0.02f, 0.03f, 0.05f, 0.55f);
        var sheet = UiFactory.CreatePanel("Details Card", DetailsOverlay.Transform, new Color(0.10f, 0.11f, 0.15f, 0.97f));
        UiFactory.Rect(sheet.SceneObject).Set(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new Vector2(0, 20), new Vector2(680, 0));
        var sv = sheet.SceneObject.AddComponent<VerticalLayoutGroup>();
        sv.Padding = new RectOffset(28, 28, 24, 22); sv.Spacing = 12;
        sv.ChildControlWidth = true; sv.ChildControlHeight = true; sv.ChildForceExpandHeight = false;
        sheet.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        DetailsTitle = UiFactory.CreateText("Title", sheet.Transform, "", 30f);
        DetailsTitle.Color = TextColor;
        DetailsBody = UiFactory.CreateText("Text", sheet.Transform, "", 20f, TextAnchor.UpperLeft);
        DetailsBody.Color = new Color(0.86f, 0.89f, 0.93f, 1f); DetailsBody.EnableWordWrapping = true;
        var closeRow = UiFactory.CreateObject("Close Row", sheet.Transform);
        closeRow.AddComponent<LayoutElement>().PreferredHeight = 40;
        var ch = closeRow.AddComponent<HorizontalLayoutGroup>();
        ch.ChildControlWidth = true; ch.ChildControlHeight = true; ch.ChildForceExpandWidth = false; ch.ChildAlignment = TextAnchor.MiddleRight;
        var spacer = UiFactory.CreateObject("Spacer", closeRow.Transform);
        spacer.AddComponent<LayoutElement>().FlexibleWidth = 1;
        SmallButton(closeRow.Transform, "Close", "Close", Accent, 130).OnClick.AddListener(CloseDetails);
        DetailsOverlay.SetActive(false);

        // Shown while the kiosk tour runs.
        var banner = UiFactory.CreatePanel("Tour Banner", root, new Color(0.16f, 0.52f, 0.86f, 0.92f));
        TourBanner = banner.SceneObject;
        UiFactory.Rect(TourBanner).Set(new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), new Vector2(-115, -88), new Vector2(520, 40));
        var bt = UiFactory.CreateText("Text", banner.Transform, "Tour running – touch the screen or press a key to take over", 17f, TextAnchor.MiddleCenter);
        UiFactory.Rect(bt.SceneObject).Fill(10, 0, 10, 0);
        bt.Color = TextColor;
        TourBanner.SetActive(false);
    }

    private static Button SmallButton(Transform parent, string name, string label, Color color, float width)
    {
        var b = UiFactory.CreateButton(name + " Button", parent, label, color, 17f);
        var le = b.SceneObject.AddComponent<LayoutElement>();
        le.PreferredWidth = width; le.PreferredHeight = 34;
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
