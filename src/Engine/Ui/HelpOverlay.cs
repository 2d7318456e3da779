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
    /// Rows the app adds below the lines (a settings row, for instance), each built into a holder of that
    /// height at the bottom of the panel when the overlay is first shown. The panel grows by the heights.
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

    private static HelpOverlay Build()
    {
        var canvas = UiFactory.CreateCanvas("Help Overlay", new Vector2(1280, 720), sortingOrder: 10000);
        DontDestroyOnLoad(canvas.SceneObject);
        var shade = UiFactory.CreatePanel("Shade", canvas.Transform, new Color(0, 0, 0, 0.55f));
        UiFactory.Rect(shade.SceneObject).Fill();
        var panel = UiFactory.CreatePanel("Panel", canvas.Transform, new Color(0.12f, 0.13f, 0.16f, 0.96f));
        float rowsHeight = 0;
        foreach (var row in Rows) rowsHeight += row.Height + 8;
        UiFactory.Rect(panel.SceneObject).Set(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new Vector2(760, 60 + Lines.Length * 40 + rowsHeight));
        var vl = panel.SceneObject.AddComponent<VerticalLayoutGroup>();
        vl.Padding = new RectOffset(28, 28, 24, 24);
        vl.ChildControlWidth = true; vl.ChildControlHeight = true; vl.ChildForceExpandHeight = false; vl.Spacing = 8;
        foreach (var line in Lines)
        {
            var t = UiFactory.CreateText("Line", panel.Transform, line, 22f, TextAnchor.MiddleLeft);
            t.Color = new Color(0.93f, 0.94f, 0.96f);
        }
        // The app's rows sit at the bottom of the panel in the room kept for them, whatever the lines above take.
        float bottom = 24;
        for (int i = Rows.Length - 1; i >= 0; i--)
        {
            var holder = UiFactory.CreateObject("Row", panel.Transform);
            holder.AddComponent<LayoutElement>().IgnoreLayout = true;
            UiFactory.Rect(holder).Set(new(0, 0), new(1, 0), new(0.5f, 0), new Vector2(0, bottom), new Vector2(-56, Rows[i].Height));
            Rows[i].Build(holder.Transform);
            bottom += Rows[i].Height + 8;
        }
        // A close button in the panel's top-right corner, for mouse and touch users who do not know Esc or F1.
        var close = UiFactory.CreateButton("Close", panel.Transform, "\u00D7  Close", new Color(0.22f, 0.24f, 0.29f, 1f), 20f);
        close.SceneObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        UiFactory.Rect(close.SceneObject).Set(new(1f, 1f), new(1f, 1f), new(1f, 1f), new Vector2(-14f, -14f), new Vector2(118f, 40f));
        close.OnClick.AddListener(static () => SetVisible(false));
        BuildDebugSection(canvas.Transform);
        return canvas.SceneObject.AddComponent<HelpOverlay>();
    }
}
