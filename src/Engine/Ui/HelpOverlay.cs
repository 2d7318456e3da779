using System.Numerics;

namespace Showroom.Engine.Ui;

/// <summary>
/// The controls list shown over everything: F1 shows or hides it, Esc hides it. It lives on a kept-alive
/// canvas made on first use.
/// </summary>
public sealed class HelpOverlay : Behaviour
{
    private static HelpOverlay? s_instance;

    static HelpOverlay() => EngineStatics.RegisterReset(static () => { s_instance = null; s_debugRows.Clear(); });

    /// <summary>The lines shown (the app may replace them before the overlay is first opened).</summary>
    public static string[] Lines { get; set; } =
    {
        "<b>Controls</b>",
        "Left mouse button: tap, drag (also touch 0)",
        "Right button drag, or Ctrl + left drag: two-finger twist and pinch around the press point",
        "Mouse wheel: pinch (zoom); over a list: scroll",
        "Esc: back / close an overlay",
        "F11: full screen",
        "F1: show or hide this help",
    };

    /// <summary>
    /// Rows the app adds above the lines (a settings row, for instance), each built into a holder of that
    /// height under the panel's header when the overlay is first shown. The panel grows by the heights.
    /// </summary>
    public static (Action<Transform> Build, float Height)[] Rows { get; set; } = Array.Empty<(Action<Transform>, float)>();

    private static readonly List<(object Owner, Action<Transform> Build, float Height)> s_debugRows = new();

    /// <summary>
    /// Adds a row to the developer section, a panel of its own at the bottom left of the help (clear of the
    /// developer overlay along the bottom), shown only for developers (<see cref="Application.DebugMode"/>,
    /// <c>--debug</c>). A scene adds its rows while it is loaded and removes them through
    /// <see cref="RemoveDebugRows"/> when it goes; an overlay already built is built again (at once when it
    /// is showing). Each row is built into a holder of that height, the width of the section
    /// (<see cref="DebugSectionWidth"/>).
    /// </summary>
    public static void AddDebugRow(object owner, Action<Transform> build, float height)
    {
        s_debugRows.Add((owner, build, height));
        Rebuild();
    }

    /// <summary>Removes the developer rows that <paramref name="owner"/> added.</summary>
    public static void RemoveDebugRows(object owner)
    {
        if (s_debugRows.RemoveAll(r => ReferenceEquals(r.Owner, owner)) > 0) Rebuild();
    }

    /// <summary>Number of developer rows added (shown only with <see cref="Application.DebugMode"/>).</summary>
    public static int DebugRowCount => s_debugRows.Count;

    /// <summary>Width of a developer row, in canvas units.</summary>
    public const float DebugSectionWidth = 240f;

    private static void Rebuild()
    {
        if (s_instance is null || !s_instance) return;
        bool visible = s_instance.SceneObject.ActiveSelf;
        var old = s_instance.SceneObject;
        old.SetActive(false);
        Destroy(old);
        s_instance = null;
        if (visible) SetVisible(true);
    }

    /// <summary>The developer section: a heading and the rows, beside the controls (they keep their place).</summary>
    private static void BuildDebugSection(Transform canvas)
    {
        if (!Application.DebugMode || s_debugRows.Count == 0) return;
        float height = 24 + 34;
        foreach (var r in s_debugRows) height += r.Height + 8;
        var panel = UiFactory.CreatePanel("Developer", canvas, new Color(0.12f, 0.13f, 0.16f, 0.96f));
        UiFactory.Rect(panel.SceneObject).Set(new(0, 0), new(0, 0), new(0, 0), new Vector2(12, 40), new Vector2(DebugSectionWidth + 24, height));
        var title = UiFactory.CreateText("Heading", panel.Transform, "<b>Developer</b>  <color=#9FB3C8>--debug</color>", 20f, TextAnchor.MiddleLeft);
        title.Color = new Color(0.93f, 0.94f, 0.96f);
        UiFactory.Rect(title.SceneObject).Set(new(0, 1), new(1, 1), new(0, 1), new Vector2(12, -10), new Vector2(-24, 30));
        float top = -10 - 34;
        foreach (var r in s_debugRows)
        {
            var holder = UiFactory.CreateObject("Row", panel.Transform);
            UiFactory.Rect(holder).Set(new(0, 1), new(0, 1), new(0, 1), new Vector2(12, top), new Vector2(DebugSectionWidth, r.Height));
            r.Build(holder.Transform);
            top -= r.Height + 8;
        }
    }

    /// <summary>Whether the help is showing.</summary>
    public static bool IsVisible => s_instance is not null && s_instance && s_instance.SceneObject.ActiveSelf;

    internal static void HandleKeys()
    {
        if (Input.GetKeyDown(KeyCode.F1)) { SetVisible(!IsVisible); Input.ConsumeKeyDown(KeyCode.F1); }
        else if (IsVisible && Input.GetKeyDown(KeyCode.Escape))
        {
            // Esc closes the overlay only; it must not also go back a scene.
            SetVisible(false);
            Input.ConsumeKeyDown(KeyCode.Escape);
        }
    }

    public static void SetVisible(bool visible)
    {
        if (s_instance is null || !s_instance)
        {
            if (!visible) return;
            s_instance = Build();
        }
        s_instance.SceneObject.SetActive(visible);
    }

    /// <summary>
    /// The lines shown on a phone or tablet (no mouse, no keys), when the app sets them; otherwise <see cref="Lines"/>.
    /// </summary>
    public static string[]? TouchLines { get; set; }

    /// <summary>Canvas units from the top of the screen to the panel's top edge (the panel hangs from there).</summary>
    public const float TopMargin = 24f;
    /// <summary>Height of the panel's header (the close button); the app's rows start below it.</summary>
    public const float HeaderHeight = 64f;

    private RectTransform? _panel, _content;
    private ScrollView? _scroll;
    private readonly List<RichText> _lines = new();
    private Vector2 _fittedFor;
    private float _rowsHeight;

    private static HelpOverlay Build()
    {
        var canvas = UiFactory.CreateCanvas("Help Overlay", new Vector2(1280, 720), sortingOrder: 10000);
        DontDestroyOnLoad(canvas.SceneObject);
        canvas.SceneObject.AddComponent<ModalPanel>();
        var shade = UiFactory.CreatePanel("Shade", canvas.Transform, new Color(0, 0, 0, 0.55f));
        UiFactory.Rect(shade.SceneObject).Fill();
        var panel = UiFactory.CreatePanel("Panel", canvas.Transform, new Color(0.12f, 0.13f, 0.16f, 0.96f));
        var help = canvas.SceneObject.AddComponent<HelpOverlay>();
        // It hangs from near the top of the screen, so its header and the app's rows are always in one place.
        help._panel = UiFactory.Rect(panel.SceneObject).Set(new(0.5f, 1f), new(0.5f, 1f), new(0.5f, 1f), new Vector2(0, -TopMargin), new Vector2(760, 400));
        var vl = panel.SceneObject.AddComponent<VerticalLayoutGroup>();
        // the top keeps room for the close button
        vl.Padding = new RectOffset(28, 28, (int)HeaderHeight, 24);
        vl.ChildControlWidth = true; vl.ChildControlHeight = true; vl.ChildForceExpandHeight = false; vl.Spacing = 8;
        foreach (var row in Rows)
        {
            var holder = UiFactory.CreateObject("Row", panel.Transform);
            holder.AddComponent<LayoutElement>().PreferredHeight = row.Height;
            row.Build(holder.Transform);
            help._rowsHeight += row.Height + 8;
        }
        // The lines scroll where the screen is too short for all of them; the app's rows stay above them.
        help._scroll = UiFactory.CreateScrollView("Lines", panel.Transform, Color.Clear, new Color(0.20f, 0.22f, 0.27f, 1f), new Color(0.45f, 0.50f, 0.58f, 1f), out var content);
        help._scroll.SceneObject.AddComponent<LayoutElement>().FlexibleHeight = 1;
        help._content = content;
        content.SceneObject.GetComponent<VerticalLayoutGroup>()!.Padding = new RectOffset(0, 8, 0, 0);
        var lines = Application.IsMobilePlatform && TouchLines is { Length: > 0 } touch ? touch : Lines;
        foreach (var line in lines)
        {
            var t = UiFactory.CreateText("Line", content, line, 22f, TextAnchor.MiddleLeft);
            t.Color = new Color(0.93f, 0.94f, 0.96f);
            t.EnableWordWrapping = true;
            help._lines.Add(t);
        }
        // A close button in the panel's top-right corner, for mouse and touch users who do not know Esc or F1.
        var close = UiFactory.CreateButton("Close", panel.Transform, "\u00D7  Close", new Color(0.22f, 0.24f, 0.29f, 1f), 20f);
        close.SceneObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        UiFactory.Rect(close.SceneObject).Set(new(1f, 1f), new(1f, 1f), new(1f, 1f), new Vector2(-14f, -14f), new Vector2(118f, 44f));
        close.OnClick.AddListener(static () => SetVisible(false));
        BuildDebugSection(canvas.Transform);
        help.Fit();
        return help;
    }

    protected internal override void OnLateUpdate()
    {
        var canvas = Canvas.RootOf(Transform);
        if (canvas is not null && canvas.RectTransform.Rect.Size != _fittedFor) Fit();
    }

    /// <summary>
    /// As wide as 760 units where there is room, else the screen less a margin; as tall as the lines and rows
    /// ask, else down to the screen's bottom margin with the lines scrolling. Narrow screens get a smaller type.
    /// </summary>
    private void Fit()
    {
        var canvas = Canvas.RootOf(Transform);
        if (_panel is null || _content is null || canvas is null) return;
        var size = canvas.RectTransform.Rect.Size;
        _fittedFor = size;
        bool narrow = size.X < 720f;
        foreach (var t in _lines) t.FontSize = narrow ? 17f : 22f;
        float width = MathF.Min(760f, size.X - 24f);
        float room = MathF.Max(120f, size.Y - TopMargin - 12f);
        _panel.SizeDelta = new Vector2(width, room);
        UiSystem.Instance?.EnsureUpToDate();
        float natural = HeaderHeight + 24 + LayoutUtility.Preferred(_content, 1) + 8 + _rowsHeight;
        float height = MathF.Min(natural, room);
        _panel.SizeDelta = new Vector2(width, height);
        // The scroll bar only where there is something to scroll.
        if (_scroll is not null && _scroll && _scroll.VerticalScrollbar is { } bar && bar) bar.SceneObject.SetActive(natural > height + 0.5f);
    }
}
