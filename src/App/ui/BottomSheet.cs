using System.Numerics;
using Showroom.Engine;
using Showroom.Engine.CameraRig;
using Showroom.Engine.Ui;

/// <summary>
/// The bottom sheet of a phone-sized screen: a tab bar along the bottom edge and, above it, a sheet that
/// slides up to show the page of the chosen tab and down again to a peek row (which the pages' owners fill,
/// e.g. with the current view and arrows). A tap on a tab opens its page (a tap on the open tab closes the
/// sheet), a swipe up or down on the handle or the peek row opens or closes it, a swipe sideways on the
/// peek row is handed to <see cref="PeekSwiped"/>. The canvas hosts put their panels into the pages while
/// the layout uses sheets (<see cref="UiLayout.Sheets"/>) and take them back for side columns; the sheet
/// shows only while it has something to show.
/// </summary>
public sealed class BottomSheet : Behaviour
{
    public const float TabBarHeight = 56f, PeekHeight = 64f, HandleHeight = 16f;
    /// <summary>Real seconds of a slide between closed and open.</summary>
    public const float SlideSeconds = 0.25f;

    private sealed class Page
    {
        public string Tab = "";
        public int Order;
        public bool Scrolls;
        public SceneObject Root = null!;
        public RectTransform Holder = null!;
        public ScrollView? Scroll;
    }

    private readonly List<Page> _pages = new();
    private Canvas _canvas = null!;
    private RectTransform _sheet = null!, _content = null!, _tabBar = null!;
    private AnimateRectTransformTo _slide = null!;
    private MultipleToggleButtons? _tabs;
    private int _lastTab = -1, _builtFor = -1;
    private UiLayout _laidOut;
    private bool _wanted;

    public Canvas Canvas => _canvas;
    /// <summary>The row under the handle that shows while the sheet is closed (the owners put their controls in it).</summary>
    public RectTransform Peek { get; private set; } = null!;
    public BlurredImage Background { get; private set; } = null!;
    /// <summary>Whether the sheet is open (or opening).</summary>
    public bool IsOpen => _slide && !_slide.shouldBeMin;
    /// <summary>The tab of the page shown (or last shown); -1 before any.</summary>
    public int ActiveTab => _tabs ? _tabs!.activeIndex : -1;
    public MultipleToggleButtons? Tabs => _tabs;
    /// <summary>Raised by a sideways swipe on the peek row (Left or Right).</summary>
    public event Action<GesturePanel.DraggedDirection>? PeekSwiped;

    /// <summary>The scene's sheet, made on first use.</summary>
    public static BottomSheet For(Scene scene)
    {
        foreach (var s in EngineObject.FindObjectsByType<BottomSheet>(true))
            if (s.SceneObject.Scene == scene) return s;
        var o = UiFactory.CreateObject("Bottom Sheet Host", null, scene);
        return o.AddComponent<BottomSheet>();
    }

    protected override void OnCreate()
    {
        _canvas = UiFactory.CreateCanvas("Bottom Sheet", new Vector2(1280, 720), 8, SceneObject.Scene);
        var root = _canvas.Transform;

        var sheetObj = UiFactory.CreateObject("Sheet", root);
        _sheet = UiFactory.Rect(sheetObj);
        Background = sheetObj.AddComponent<BlurredImage>();
        Background.Color = AppPanels.Frost;
        // The handle: a short bar at the top edge that says "pull me".
        var handleArea = UiFactory.CreateObject("Handle", sheetObj.Transform);
        UiFactory.Rect(handleArea).Set(new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new Vector2(0, HandleHeight));
        handleArea.AddComponent<Image>().Color = Color.Clear;
        var grip = UiFactory.CreatePanel("Grip", handleArea.Transform, new Color(0.62f, 0.70f, 0.79f, 0.8f));
        UiFactory.Rect(grip.SceneObject).Set(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new Vector2(0, -2), new Vector2(44, 5));
        grip.RaycastTarget = false;
        Swipes(handleArea, sideways: false);
        var peek = UiFactory.CreateObject("Peek", sheetObj.Transform);
        Peek = UiFactory.Rect(peek);
        Peek.Set(new(0, 1), new(1, 1), new(0.5f, 1), new Vector2(0, -HandleHeight), new Vector2(-24, PeekHeight - HandleHeight));
        peek.AddComponent<Image>().Color = Color.Clear;
        Swipes(peek, sideways: true);
        var content = UiFactory.CreateObject("Pages", sheetObj.Transform);
        _content = UiFactory.Rect(content);
        _content.Set(new(0, 0), new(1, 1), new(0.5f, 1), new Vector2(0, -PeekHeight), new Vector2(0, -PeekHeight));

        sheetObj.SetActive(false);
        _slide = sheetObj.AddComponent<AnimateRectTransformTo>();
        _slide.shouldBeMin = true;
        _slide.slideVertically = true;
        _slide.lerpSeconds = SlideSeconds;
        _slide.AtMinEvent.AddListener(ClosedNow);
        sheetObj.SetActive(true);

        var bar = UiFactory.CreatePanel("Tab Bar", root, new Color(0.07f, 0.08f, 0.10f, 0.98f));
        _tabBar = UiFactory.Rect(bar.SceneObject);
        _tabBar.Set(new(0, 0), new(1, 0), new(0.5f, 0), Vector2.Zero, new Vector2(0, TabBarHeight));
        var h = bar.SceneObject.AddComponent<HorizontalLayoutGroup>();
        h.Padding = new RectOffset(6, 6, 6, 6); h.Spacing = 6;
        h.ChildControlWidth = true; h.ChildControlHeight = true; h.ChildForceExpandWidth = true; h.ChildForceExpandHeight = true;
        _canvas.SceneObject.SetActive(false);
    }

    private void Swipes(SceneObject area, bool sideways)
    {
        var g = area.AddComponent<GesturePanel>();
        g.DragUp.AddListener(Open);
        g.DragDown.AddListener(Close);
        if (!sideways) return;
        g.DragLeft.AddListener(() => PeekSwiped?.Invoke(GesturePanel.DraggedDirection.Left));
        g.DragRight.AddListener(() => PeekSwiped?.Invoke(GesturePanel.DraggedDirection.Right));
    }

    /// <summary>
    /// A page for the tab <paramref name="tab"/> (tabs go by <paramref name="order"/>): its holder, into which the owner
    /// puts its panel while the layout uses sheets. A scrolling page sizes to its panel's preferred height and
    /// scrolls when that is taller than the sheet; otherwise the panel fills the page (it scrolls itself).
    /// </summary>
    public RectTransform AddPage(string tab, int order, bool scrolls)
    {
        var pageObj = UiFactory.CreateObject(tab + " Page", _content);
        UiFactory.Rect(pageObj).Fill(12, 8, 12, 0);
        var page = new Page { Tab = tab, Order = order, Scrolls = scrolls, Root = pageObj };
        if (scrolls)
        {
            var view = pageObj.AddComponent<ScrollView>();
            view.Horizontal = false;
            var viewport = UiFactory.CreateObject("Viewport", pageObj.Transform);
            UiFactory.Rect(viewport).Fill();
            viewport.AddComponent<RectMask>();
            viewport.AddComponent<Image>().Color = Color.Clear;
            var holder = UiFactory.CreateObject("Content", viewport.Transform);
            page.Holder = UiFactory.Rect(holder);
            page.Holder.Set(new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, Vector2.Zero);
            var v = holder.AddComponent<VerticalLayoutGroup>();
            v.ChildControlWidth = true; v.ChildControlHeight = true; v.ChildForceExpandHeight = false;
            holder.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
            view.Viewport = UiFactory.Rect(viewport);
            view.Content = page.Holder;
            page.Scroll = view;
            pageObj.AddComponent<OnEnableResetScrollbar>();
        }
        else page.Holder = UiFactory.Rect(pageObj);
        pageObj.SetActive(false);
        int at = _pages.Count;
        while (at > 0 && _pages[at - 1].Order > order) at--;
        _pages.Insert(at, page);
        _builtFor = -1;
        return page.Holder;
    }

    /// <summary>Puts a panel into a page holder: it fills a fixed page, or stacks in a scrolling one at its preferred height.</summary>
    public static void Hold(RectTransform panel, RectTransform holder)
    {
        panel.SetParent(holder, false);
        if (holder.SceneObject.GetComponent<VerticalLayoutGroup>() is null) panel.Fill();
        panel.LocalScale = Vector3.One;
    }

    /// <summary>Whether the owners want the sheet now (they call this as their layout changes).</summary>
    public void SetWanted(bool wanted)
    {
        _wanted = wanted;
        Refresh();
    }

    protected override void OnUpdate()
    {
        var l = UiLayout.Current;
        if (l != _laidOut) Refresh();
    }

    private void Refresh()
    {
        var l = _laidOut = UiLayout.Current;
        bool shown = _wanted && l.Sheets && _pages.Count > 0;
        if (_canvas.SceneObject.ActiveSelf != shown) _canvas.SceneObject.SetActive(shown);
        // Closed, the peek and the tab bar cover the bottom of the picture (the open sheet lies over it a while).
        if (shown) ViewFraming.SetCovered(this, 0, 0, 0, (TabBarHeight + PeekHeight) * CanvasScaler.DeviceScaleFactor);
        else ViewFraming.Clear(this);
        if (!shown) return;
        BuildTabs();
        // Only the sheet's own background is frosted: the panels in its pages lie on it bare.
        if (!Background.Source) Background.Source = AppPanels.SceneBlur();
        // The open sheet leaves the top bar free; on short screens it may cover a little of the picture only.
        float open = MathF.Max(80f, MathF.Min(420f, l.Height - TabBarHeight - PeekHeight - TopBarFor(l) - 8f));
        _sheet.Set(new(0, 0), new(1, 0), new(0.5f, 0), _sheet.AnchoredPosition, new Vector2(0, PeekHeight + open));
        _slide.minValue = TabBarHeight - open;
        _slide.maxValue = TabBarHeight;
        _slide.Snap();
    }

    /// <summary>The top bar's height in a layout (the sheet stops below it).</summary>
    public static float TopBarFor(UiLayout l) => l.Sheets ? (l.Height < 480f ? 48f : 56f) : 72f;

    private void BuildTabs()
    {
        if (_builtFor == _pages.Count && _tabs) return;
        _builtFor = _pages.Count;
        if (_tabs) { EngineObject.DestroyImmediate(_tabs!.SceneObject); _tabs = null; }
        for (int i = _tabBar.ChildCount - 1; i >= 0; i--) EngineObject.DestroyImmediate(_tabBar.GetChild(i).SceneObject);
        var buttons = new List<Button>();
        var contents = new List<SceneObject>();
        foreach (var p in _pages)
        {
            var b = UiFactory.CreateButton(p.Tab + " Tab", _tabBar, p.Tab, DemoCanvas.Accent, 16f);
            b.SceneObject.AddComponent<ToggleButtonControlImage>().changeColor = new Color(0.15f, 0.17f, 0.21f, 1f);
            var label = b.GetComponentInChildren<RichText>()!;
            label.Color = DemoCanvas.TextColor;
            label.SceneObject.AddComponent<ToggleButtonControlText>().fontSizeChangeable = false;
            label.GetComponent<ToggleButtonControlText>()!.changeColor = new Color(0.70f, 0.76f, 0.84f, 1f);
            buttons.Add(b);
            contents.Add(p.Root);
        }
        var group = UiFactory.CreateObject("Sheet Tabs", Transform);
        group.SetActive(false);
        _tabs = group.AddComponent<MultipleToggleButtons>();
        _tabs.toggleButtons = buttons;
        _tabs.toggleObjects = contents;
        _tabs.startIndex = -1; // nothing open until a tab is chosen
        _tabs.ActiveChanged += TabChosen;
        group.SetActive(true);
        _lastTab = -1;
    }

    private void TabChosen(int index)
    {
        // A tap on the tab whose page is open closes the sheet; any other opens it on that page.
        if (index == _lastTab && IsOpen) { Close(); return; }
        _lastTab = index;
        SlideTo(open: true);
    }

    /// <summary>Opens the sheet on the page last shown (the first when none was).</summary>
    public void Open()
    {
        if (!_tabs || _pages.Count == 0) return;
        if (_tabs!.activeIndex < 0) { _tabs.SetButtonActive(0); return; }
        _tabs.toggleObjects[_tabs.activeIndex].SetActive(true);
        SlideTo(open: true);
    }

    /// <summary>Opens the sheet on a tab by its name.</summary>
    public void Open(string tab)
    {
        if (!_tabs) return;
        int i = _pages.FindIndex(p => p.Tab == tab);
        if (i < 0) return;
        if (_tabs!.activeIndex == i) { Open(); return; }
        _tabs.SetButtonActive(i);
    }

    public void Close() => SlideTo(open: false);

    public void Toggle() { if (IsOpen) Close(); else Open(); }

    private void SlideTo(bool open)
    {
        if (!_slide) return;
        // A slide already running towards the other end turns round from where it is.
        if (_slide.makeTransition && _slide.shouldBeMin == open) _slide.makeTransition = false;
        if (open) _slide.LeadSceneAtMax(); else _slide.LeadSceneAtMin();
    }

    protected override void OnDestroy() => ViewFraming.Clear(this);

    /// <summary>Closed: the pages below the tab bar need not be drawn.</summary>
    private void ClosedNow()
    {
        if (_tabs && _tabs!.activeIndex >= 0 && _tabs.activeIndex < _pages.Count) _pages[_tabs.activeIndex].Root.SetActive(false);
    }
}
