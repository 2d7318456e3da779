using System.Numerics;

namespace Showroom.Engine.Ui;

/// <summary>
/// The UI step of the frame (step 9, before drawing): follows the screen size, lays out, routes pointer
/// events through the current event system, and keeps the draw snapshot. Layout and the snapshot are
/// recomputed only when something in the UI changed (a property, a hierarchy or activation change).
/// </summary>
public sealed class UiSystem : EngineSystem
{
    private static UiSystem? s_instance;
    private static int s_version;
    internal static readonly List<ScrollView> scrollViews = new();
    internal static readonly List<CanvasScaler> scalers = new();
    internal static readonly List<(int start, int length)> ScratchLines = new();

    private readonly List<Canvas> _registered = new();
    private readonly List<Canvas> _sorted = new();
    private readonly Dictionary<Canvas, List<GraphicEntry>> _graphics = new();
    private readonly List<LayoutGroup> _groups = new();
    private readonly List<ContentSizeFitter> _fitters = new();
    private readonly List<Component> _compScratch = new();
    private int _built = -1, _structure;

    /// <summary>The UI system of the current runtime.</summary>
    public static UiSystem? Instance => s_instance;

    /// <summary>What the canvases draw this frame.</summary>
    public UiDrawList DrawList { get; } = new();

    /// <summary>How many times layout and the snapshot were recomputed (tools and tests).</summary>
    public int RebuildCount { get; private set; }

    /// <summary>Registered canvases in drawing order (ascending sort order; equal orders keep their enable order).</summary>
    public IReadOnlyList<Canvas> Canvases => _sorted;

    public override int Order => 0;

    /// <summary>Notes that something in the UI changed; the next UI step lays out and rebuilds the snapshot.</summary>
    public static void MarkDirty() => s_version++;

    internal struct GraphicEntry
    {
        public Graphic Graphic;
        public bool Raycastable;
        public Rect Clip;
        public bool HasClip;
    }

    protected internal override void Initialize()
    {
        s_instance = this;
        scrollViews.Clear();
        scalers.Clear();
        s_fading.Clear(); // fades belong to the runtime that started them
        SceneObject.RectTransformFactory = static () => new RectTransform();
        MarkDirty();
    }

    protected internal override void Shutdown()
    {
        if (ReferenceEquals(s_instance, this)) s_instance = null;
    }

    internal static void Register(Canvas c)
    {
        var ui = s_instance;
        if (ui is null || ui._registered.Contains(c)) return;
        ui._registered.Add(c);
        MarkDirty();
    }

    internal static void Unregister(Canvas c)
    {
        var ui = s_instance;
        if (ui is null) return;
        ui._registered.Remove(c);
        ui._graphics.Remove(c);
        MarkDirty();
    }

    /// <summary>UI components belong on UI objects; one made with a plain transform gets a warning (it cannot be laid out).</summary>
    internal static void EnsureRectTransform(Component c)
    {
        if (c.Transform is not RectTransform)
            Log.Warning($"Ui: {c.GetType().Name} on '{c.SceneObject.Path}' needs a UI object (create it with UiFactory.CreateObject)");
    }

    /// <summary>The help overlay takes its keys right after input is read, before any behaviour sees them.</summary>
    protected internal override void PollInput() => HelpOverlay.HandleKeys();

    private static readonly List<Graphic> s_fading = new();

    internal static void StartFade(Graphic g) { if (!s_fading.Contains(g)) s_fading.Add(g); }

    private static void AdvanceFades()
    {
        float dt = Time.UnscaledDeltaTime;
        for (int i = s_fading.Count - 1; i >= 0; i--)
        {
            var g = s_fading[i];
            if (g.IsDestroyed || !g.AdvanceFade(dt)) { s_fading[i] = s_fading[^1]; s_fading.RemoveAt(s_fading.Count - 1); }
        }
    }

    protected internal override void UiUpdate()
    {
        AdvanceFades();
        for (int i = 0; i < scalers.Count; i++) scalers[i].SyncScreen();
        for (int i = 0; i < _registered.Count; i++) _registered[i].SyncScreen();
        EnsureUpToDate();
        EventSystem.Current?.Process();
        EnsureUpToDate();
    }

    /// <summary>Lays out and rebuilds the snapshot if anything changed since the last time.</summary>
    public void EnsureUpToDate()
    {
        int structure = StructureHash();
        if (_built == s_version && structure == _structure) return;
        _structure = structure;
        for (int pass = 0; pass < 3; pass++)
        {
            int v = s_version;
            RunLayout();
            Selectable.RefreshAll();
            if (s_version == v) break;
        }
        Rebuild();
        _built = s_version;
        RebuildCount++;
    }

    /// <summary>Activation of any UI object changes this (activation itself has no UI hook).</summary>
    private int StructureHash()
    {
        int h = _registered.Count;
        for (int i = 0; i < _registered.Count; i++)
        {
            var c = _registered[i];
            h = Hash(c.Transform, h);
            // A world-space canvas is projected through its camera: a moved camera moves it on the screen.
            if (c.RenderMode == RenderMode.WorldSpace && c.IsActiveAndEnabled && c.EffectiveCamera is { } cam)
                h = unchecked(h * 17 + cam.ViewVersion);
        }
        return h;
    }

    private static int Hash(Transform t, int h)
    {
        h = unchecked(h * 31 + t.GetInstanceId() * 2 + (t.SceneObject.ActiveSelf ? 1 : 0));
        if (!t.SceneObject.ActiveSelf) return h;
        for (int i = 0; i < t.ChildCount; i++) h = Hash(t.GetChild(i), h);
        return unchecked(h * 7 + t.ChildCount);
    }

    private void RunLayout()
    {
        for (int i = 0; i < _registered.Count; i++)
        {
            var c = _registered[i];
            if (!c.IsActiveAndEnabled || !c.IsRootCanvas) continue;
            LayoutTree(c.Transform);
        }
        for (int i = 0; i < scrollViews.Count; i++) scrollViews[i].AfterLayout();
    }

    /// <summary>Top-down: an element sizes itself (fitter), then places its children (group), then they do the same.</summary>
    private void LayoutTree(Transform t)
    {
        if (!t.SceneObject.ActiveSelf) return;
        var comps = t.SceneObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ContentSizeFitter f && f.IsActiveAndEnabled) f.Fit();
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is LayoutGroup g && g.IsActiveAndEnabled) g.Arrange();
        for (int i = 0; i < t.ChildCount; i++) LayoutTree(t.GetChild(i));
    }

    private void Rebuild()
    {
        _sorted.Clear();
        for (int i = 0; i < _registered.Count; i++)
        {
            var c = _registered[i];
            if (!c.IsActiveAndEnabled || !c.IsRootCanvas) continue;
            int at = _sorted.Count;
            while (at > 0 && _sorted[at - 1].SortingOrder > c.SortingOrder) at--;
            _sorted.Insert(at, c);
        }
        DrawList.Clear();
        for (int i = 0; i < _sorted.Count; i++)
        {
            var c = _sorted[i];
            if (!_graphics.TryGetValue(c, out var list)) { list = new List<GraphicEntry>(); _graphics[c] = list; }
            list.Clear();
            float scale = c.RenderMode == RenderMode.ScreenSpaceOverlay ? c.ScaleFactor : 1f;
            Walk(c, c.Transform, 1f, true, default, false, scale, list);
        }
        DrawList.Version++;
    }

    private void Walk(Canvas canvas, Transform t, float alpha, bool blocks, Rect clip, bool hasClip, float scale, List<GraphicEntry> list)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveSelf) return;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is CanvasGroup g && g.IsActiveAndEnabled)
            {
                if (g.IgnoreParentGroups) { alpha = 1f; blocks = true; }
                alpha *= g.Alpha;
                blocks &= g.BlocksRaycasts;
            }
        }
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic gr || !gr.IsActiveAndEnabled) continue;
            list.Add(new GraphicEntry { Graphic = gr, Raycastable = blocks, Clip = clip, HasClip = hasClip });
            if (alpha > 0f) gr.Emit(DrawList, new UiEmitContext(canvas, alpha, clip, hasClip, scale));
        }
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is RectMask m && m.IsActiveAndEnabled && t is RectTransform rt)
            {
                var r = ScreenRect(canvas, rt);
                clip = hasClip ? Intersect(clip, r) : r;
                hasClip = true;
            }
        }
        for (int i = 0; i < t.ChildCount; i++) Walk(canvas, t.GetChild(i), alpha, blocks, clip, hasClip, scale, list);
    }

    private static Rect ScreenRect(Canvas canvas, RectTransform rt)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        rt.GetWorldCorners(c);
        var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
        var cam = canvas.RenderMode == RenderMode.WorldSpace ? canvas.EffectiveCamera : null;
        for (int i = 0; i < 4; i++)
        {
            var p = cam is null ? new Vector2(c[i].X, c[i].Y) : ToV2(cam.WorldToScreenPoint(c[i]));
            min = Vector2.Min(min, p); max = Vector2.Max(max, p);
        }
        return Rect.MinMax(min, max);
    }

    private static Vector2 ToV2(Vector3 v) => new(v.X, v.Y);

    private static Rect Intersect(Rect a, Rect b)
    {
        var min = Vector2.Max(a.Min, b.Min); var max = Vector2.Min(a.Max, b.Max);
        return Rect.MinMax(min, Vector2.Max(min, max));
    }

    internal List<GraphicEntry> GraphicsOf(Canvas c)
    {
        EnsureUpToDate();
        if (_graphics.TryGetValue(c, out var list)) return list;
        return s_empty;
    }

    private static readonly List<GraphicEntry> s_empty = new();
}

