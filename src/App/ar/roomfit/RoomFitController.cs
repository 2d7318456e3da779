using System.Globalization;
using System.Numerics;
using AR.DevelopmentKit.Core;
using Showroom.Engine;
using Showroom.Engine.Physics;
using Showroom.Engine.Rendering;
using Showroom.Engine.Ui;

/// <summary>
/// The room-fit check of the placed machine. While room mode is on and planes are marked, every placed
/// module shows its footprint on the floor it stands on, the service area around it (the footprint grown
/// by its service clearance) and a measuring line with the distance to the nearest marked wall; a module
/// at or within its clearance, or crossing a wall, is drawn with the warning tint, and a panel at the
/// bottom left lists every module with its figures. The check runs only when something changed: a
/// module placed, removed, moved or turned, or a plane marked, unmarked or grown. A steady frame compares
/// a few version numbers and does nothing else.
/// </summary>
public class RoomFitController : Behaviour
{
    /// <summary>The extra pass that tints a module that does not fit.</summary>
    public Material? warningMaterial;
    public int sortingOrder = 8;
    /// <summary>The modules to check: the placement's module slots unless set (a benchmark's or a test's own list).</summary>
    [NotSerialized] public IReadOnlyList<ArModuleData?>? modules;
    /// <summary>World metres per canvas unit of the distance tag's canvas (the tag keeps its size on the screen whatever it is).</summary>
    public float tagScale = 0.01f;

    public static readonly Color ClearColor = new(0.35f, 0.86f, 0.46f, 1f);
    public static readonly Color TooCloseColor = new(1f, 0.62f, 0.12f, 1f);
    public static readonly Color CrossingColor = new(0.96f, 0.27f, 0.22f, 1f);
    public static readonly Color NoWallColor = new(0.90f, 0.92f, 0.95f, 1f);

    private readonly List<Entry> _entries = new();
    private readonly List<RoomPlane> _planes = new();
    private readonly List<RoomWall> _walls = new();
    private RoomWall[] _wallBuffer = Array.Empty<RoomWall>();
    private readonly List<BoxCollider> _boxes = new();
    private int _planesVersion = -1;
    private bool _showing;
    private Action<bool>? _roomMode;

    private Canvas? _panelCanvas;
    private RectTransform? _panel;
    private RichText? _panelHint;
    private readonly List<(SceneObject row, Image dot, RichText name, RichText figure)> _rows = new();

    /// <summary>How often the check itself has run (tests: a steady frame runs none).</summary>
    public int ChecksRun { get; private set; }

    /// <summary>Whether the footprints and the panel are shown (room mode on, planes marked).</summary>
    public bool Showing => _showing;

    /// <summary>The walls of the last check.</summary>
    public IReadOnlyList<RoomWall> Walls => _walls;

    /// <summary>The panel's canvas (built on creation).</summary>
    public Canvas? PanelCanvas => _panelCanvas;

    /// <summary>The last result for a placed module; false when the module is not checked now.</summary>
    public bool TryGetFit(ArModuleData module, out ModuleFit fit)
    {
        foreach (var e in _entries)
            if (ReferenceEquals(e.Data, module) && e.Placed && _showing) { fit = e.Fit; return true; }
        fit = default;
        return false;
    }

    /// <summary>The text of the panel row of a module ("" when it has none).</summary>
    public string PanelText(ArModuleData module)
    {
        for (int i = 0; i < _entries.Count && i < _rows.Count; i++)
            if (ReferenceEquals(_entries[i].Data, module) && _rows[i].row.ActiveSelf) return _rows[i].name.Value + " " + _rows[i].figure.Value;
        return "";
    }

    /// <summary>The distance tag of a module (null before it was shown).</summary>
    public ClearanceTag? TagOf(ArModuleData module)
    {
        foreach (var e in _entries) if (ReferenceEquals(e.Data, module)) return e.Tag;
        return null;
    }

    protected override void OnCreate()
    {
        BuildPanel();
        _roomMode ??= RoomModeChanged;
        ToggleRoomMode.onRoomModeActiveChanged += _roomMode;
        Enabled = ToggleRoomMode.RoomModeIsActive;
    }

    protected override void OnDestroy()
    {
        if (_roomMode is not null) ToggleRoomMode.onRoomModeActiveChanged -= _roomMode;
    }

    private void RoomModeChanged(bool active)
    {
        Enabled = active;
        if (active) { _planesVersion = -1; return; }
        SetShowing(false);
    }

    protected override void OnLateUpdate() => Poll();

    /// <summary>Looks for a change (modules and marked planes) and runs the check only when there is one.</summary>
    public void Poll()
    {
        bool changed = false;
        if (PlaneIntersectionController.Version != _planesVersion)
        {
            _planesVersion = PlaneIntersectionController.Version;
            CollectWalls();
            changed = true;
        }
        var list = modules;
        int slots = list is not null ? list.Count : VisualModelHolder.SlotCount;
        while (_entries.Count < slots) _entries.Add(new Entry());
        for (int i = 0; i < slots; i++) changed |= _entries[i].Observe(list is not null ? list[i] : VisualModelHolder.GetSlotData(i));
        for (int i = slots; i < _entries.Count; i++) changed |= _entries[i].Observe(null);
        if (changed) Recheck();
    }

    private void CollectWalls()
    {
        PlaneIntersectionController.CopyPlanes(_planes);
        _walls.Clear();
        foreach (var p in _planes)
            if (RoomWall.TryFromPlane(p.Transform.Position, p.Transform.Up, out var wall)) _walls.Add(wall);
        if (_wallBuffer.Length < _walls.Count) _wallBuffer = new RoomWall[Math.Max(_walls.Count, 8)];
        _walls.CopyTo(_wallBuffer);
    }

    /// <summary>The check: every placed module against the marked walls, with its footprint, line, tag, tint and panel row.</summary>
    public void Recheck()
    {
        ChecksRun++;
        SetShowing(ToggleRoomMode.RoomModeIsActive && _planes.Count > 0);
        if (!_showing) return;
        var walls = new ReadOnlySpan<RoomWall>(_wallBuffer, 0, _walls.Count);
        int shownRows = 0;
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (!e.Placed || e.Data is null) { e.Hide(); continue; }
            var t = e.Data.ModuleTransform;
            if (!e.HasFootprint) e.Footprint = MeasureFootprint(t, e.Data);
            e.Fit = RoomFitCheck.Evaluate(t.LocalToWorldMatrix, e.Footprint, walls);

            Show(e, t);
            ShowRow(shownRows++, e);
        }
        for (int r = shownRows; r < _rows.Count; r++) _rows[r].row.SetActive(false);
        if (_panelHint is not null) _panelHint.SceneObject.SetActive(shownRows == 0);
        if (_panel is not null)
            _panel.SizeDelta = new Vector2(_panel.SizeDelta.X, 76f + (shownRows == 0 ? 22f : shownRows * 50f));
    }

    private void SetShowing(bool show)
    {
        if (_panelCanvas) _panelCanvas!.Enabled = show;
        if (_showing == show) return;
        _showing = show;
        if (!show) foreach (var e in _entries) e.Hide();
    }

    /// <summary>
    /// The module's floor rectangle from the solid box colliders on its own layer (those that picking and
    /// dragging use; the running machine's parts and pieces inside it do not count), in its own space; its
    /// box when it has none.
    /// </summary>
    private ModuleFootprint MeasureFootprint(Transform module, ArModuleData data)
    {
        _boxes.Clear();
        module.SceneObject.GetComponentsInChildren(_boxes, true);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var b in _boxes)
        {
            if (!b || b.IsTrigger || b.SceneObject.Layer != module.SceneObject.Layer) continue;
            var half = b.Size * 0.5f;
            for (int c = 0; c < 8; c++)
            {
                var local = b.Center + new Vector3((c & 1) == 0 ? -half.X : half.X, (c & 2) == 0 ? -half.Y : half.Y, (c & 4) == 0 ? -half.Z : half.Z);
                var inModule = module.InverseTransformPoint(b.Transform.TransformPoint(local));
                min = Vector2.Min(min, new Vector2(inModule.X, inModule.Z));
                max = Vector2.Max(max, new Vector2(inModule.X, inModule.Z));
            }
        }
        if (min.X > max.X)
        {
            var box = data.Bounds;
            var lo = module.InverseTransformPoint(box.Min);
            var hi = module.InverseTransformPoint(box.Max);
            min = Vector2.Min(new Vector2(lo.X, lo.Z), new Vector2(hi.X, hi.Z));
            max = Vector2.Max(new Vector2(lo.X, lo.Z), new Vector2(hi.X, hi.Z));
        }
        return new ModuleFootprint(min, max, data.ServiceClearance);
    }

    private void Show(Entry e, Transform module)
    {
        if (!e.Visual) BuildVisual(e, module);
        e.Visual!.SetActive(true);
        var fit = e.Fit;
        var color = ColorOf(fit.State);
        e.Outline!.Color = color;
        e.Zone!.Color = new Color(color.R, color.G, color.B, 0.75f);
        bool measured = fit.State != RoomFitState.NoWall;
        e.Distance!.SceneObject.SetActive(measured);
        e.TagRoot!.SetActive(measured);
        if (measured)
        {
            var lift = new Vector3(0f, 0.015f, 0f);
            e.Distance.Color = color;
            e.Distance.SetPosition(0, fit.Corner + lift);
            e.Distance.SetPosition(1, fit.OnWall + lift);
            e.TagPoint!.Position = (fit.Corner + fit.OnWall) * 0.5f + new Vector3(0f, 0.06f, 0f);
            Span<char> text = stackalloc char[TextCapacity];
            e.ShownTag = Reuse(e.ShownTag, text[..WriteTag(text, fit)]);
            e.TagText!.Value = e.ShownTag;
            e.TagPlate!.SizeDelta = new Vector2(28f + 11.5f * e.TagText.Value.Length, 38f);
            e.TagText.Color = fit.Warning ? color : DemoCanvas.TextColor;
            e.Tag!.FollowPoint();
        }
        if (!e.Look) e.Look = module.SceneObject.GetComponent<ArModuleVisual>() ?? module.SceneObject.AddComponent<ArModuleVisual>();
        if (!e.Look!.warningMaterial) e.Look.warningMaterial = warningMaterial;
        e.Look.Warning = fit.Warning;
    }

    private void BuildVisual(Entry e, Transform module)
    {
        var v = new SceneObject("Room Fit");
        v.Transform.SetParent(module, false);
        e.Visual = v;
        var fp = e.Footprint;
        e.Outline = Loop(v.Transform, "Footprint", fp.Min, fp.Max, 0.012f, 0.03f);
        var grow = new Vector2(fp.Clearance);
        e.Zone = Loop(v.Transform, "Service Area", fp.Min - grow, fp.Max + grow, 0.008f, 0.012f);
        var d = new SceneObject("Distance");
        d.Transform.SetParent(v.Transform, false);
        e.Distance = d.AddComponent<LineRenderer>();
        e.Distance.Width = 0.018f;
        e.Distance.UseWorldSpace = true;
        e.Distance.CastShadows = false;
        e.Distance.Positions = new Vector3[2];

        var point = new SceneObject("Tag Point");
        point.Transform.SetParent(v.Transform, false);
        e.TagPoint = point.Transform;
        var canvasObj = UiFactory.CreateObject("Distance Tag", v.Transform);
        var crt = UiFactory.Rect(canvasObj);
        crt.Set(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        crt.LocalPosition = Vector3.Zero;
        crt.LocalScale = new Vector3(tagScale);
        var canvas = canvasObj.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        canvas.SortingOrder = -3;
        canvasObj.AddComponent<GraphicRaycaster>().IgnoreReversedGraphics = false; // the tag turns to the camera on its own
        var root = UiFactory.CreateObject("Tag", crt);
        UiFactory.Rect(root).Set(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0f), Vector2.Zero, Vector2.Zero);
        var button = root.AddComponent<Button>();
        var plate = UiFactory.CreatePanel("Plate", root.Transform, new Color(0.07f, 0.08f, 0.10f, 0.9f));
        e.TagPlate = plate.RectTransform.Set(new(0.5f, 0f), new(0.5f, 0f), new(0.5f, 0f), Vector2.Zero, new Vector2(120, 38));
        button.TargetGraphic = plate;
        e.TagText = UiFactory.CreateText("Text", plate.Transform, "", 21f, TextAnchor.MiddleCenter);
        e.TagText.FontStyle = FontStyle.Bold;
        e.TagText.EnableWordWrapping = false;
        UiFactory.Rect(e.TagText.SceneObject).Fill(8, 0, 8, 0);
        e.TagRoot = canvasObj;
        root.SetActive(false);
        e.Tag = root.AddComponent<ClearanceTag>();
        e.Tag.button = button;
        e.Tag.buttonGrafics = plate.SceneObject;
        e.Tag.SetWorldPosition = e.TagPoint;
        e.Tag.SetCam = Camera.Main;
        e.Tag.SetModule(e.Data);
        e.Tag.keepScreenSize = true;
        root.SetActive(true);
    }

    private static LineRenderer Loop(Transform parent, string name, Vector2 min, Vector2 max, float y, float width)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        var l = o.AddComponent<LineRenderer>();
        l.UseWorldSpace = false;
        l.Loop = true;
        l.Width = width;
        l.CastShadows = false;
        l.Positions = new[] { new Vector3(min.X, y, min.Y), new Vector3(min.X, y, max.Y), new Vector3(max.X, y, max.Y), new Vector3(max.X, y, min.Y) };
        return l;
    }

    public static Color ColorOf(RoomFitState state) => state switch
    {
        RoomFitState.Clear => ClearColor,
        RoomFitState.TooClose => TooCloseColor,
        RoomFitState.CrossesWall => CrossingColor,
        _ => NoWallColor,
    };

    /// <summary>Room for any figure text: two floats in "0.00" take at most 42 characters each.</summary>
    private const int TextCapacity = 256;

    /// <summary>The cached text when it reads as <paramref name="now"/> (nothing allocated), else a new string of it.</summary>
    private static string Reuse(string cached, ReadOnlySpan<char> now) => now.SequenceEqual(cached) ? cached : new string(now);

    /// <summary>Writes a module's distance tag ("0.23 m to the wall") into <paramref name="to"/>; returns its length.</summary>
    public static int WriteTag(Span<char> to, in ModuleFit fit)
    {
        var c = CultureInfo.InvariantCulture;
        int n = 0;
        bool ok = fit.State switch
        {
            RoomFitState.CrossesWall => to.TryWrite(c, $"\u26A0 {-fit.Distance:0.00} m into the wall", out n),
            RoomFitState.TooClose => to.TryWrite(c, $"\u26A0 {fit.Distance:0.00} m to the wall", out n),
            RoomFitState.Clear => to.TryWrite(c, $"{fit.Distance:0.00} m to the wall", out n),
            _ => true,
        };
        return ok ? n : 0;
    }

    /// <summary>Writes the panel's figure for a module (its distance to the nearest wall against its clearance); returns its length.</summary>
    public static int WriteFigure(Span<char> to, in ModuleFit fit, float clearance)
    {
        var c = CultureInfo.InvariantCulture;
        int n;
        bool ok = fit.State switch
        {
            RoomFitState.CrossesWall => to.TryWrite(c, $"\u26A0 stands {-fit.Distance:0.00} m into a wall", out n),
            RoomFitState.TooClose => to.TryWrite(c, $"\u26A0 {fit.Distance:0.00} m to the wall \u00B7 needs {clearance:0.00} m", out n),
            RoomFitState.Clear => to.TryWrite(c, $"{fit.Distance:0.00} m to the wall \u00B7 needs {clearance:0.00} m", out n),
            _ => to.TryWrite(c, $"mark a wall to measure", out n),
        };
        return ok ? n : 0;
    }

    private void ShowRow(int index, Entry e)
    {
        while (_rows.Count <= index) _rows.Add(BuildRow(_rows.Count));
        var (row, dot, name, figure) = _rows[index];
        row.SetActive(true);
        var color = ColorOf(e.Fit.State);
        dot.Color = color;
        string title = e.Data!.DisplayName.Length > 0 ? e.Data.DisplayName : e.Data.ModuleTransform.SceneObject.Name;
        if (!string.Equals(name.Value, title, StringComparison.Ordinal)) name.Value = title;
        Span<char> text = stackalloc char[TextCapacity];
        e.ShownFigure = Reuse(e.ShownFigure, text[..WriteFigure(text, e.Fit, e.Footprint.Clearance)]);
        figure.Value = e.ShownFigure;
        figure.Color = e.Fit.Warning ? color : new Color(0.78f, 0.82f, 0.88f, 1f);
    }

    private void BuildPanel()
    {
        _panelCanvas = UiFactory.CreateCanvas("Room Fit Panel", new Vector2(1280, 720), sortingOrder, SceneObject.Scene ?? SceneManager.GetActiveScene());
        _panelCanvas.Transform.SetParent(Transform, false);
        var panel = UiFactory.CreatePanel("Panel", _panelCanvas.Transform, new Color(0.09f, 0.10f, 0.13f, 0.90f));
        panel.RaycastTarget = false;
        _panel = panel.RectTransform.Set(new(0, 0), new(0, 0), new(0, 0), new Vector2(20, 20), new Vector2(390, 92));
        var title = UiFactory.CreateText("Title", panel.Transform, "<b>Room fit</b>  <color=#9FB3C8>distance to the marked walls</color>", 17f, TextAnchor.UpperLeft);
        title.Color = DemoCanvas.TextColor;
        title.EnableWordWrapping = false;
        title.OverflowMode = TextOverflow.Ellipsis;
        title.RectTransform.Set(new(0, 1), new(1, 1), new(0, 1), new Vector2(16, -12), new Vector2(-32, 26));
        var legend = UiFactory.CreateText("Legend", panel.Transform, "Floor lines: the machine \u00B7 the free floor it needs", 14f, TextAnchor.UpperLeft);
        legend.Color = new Color(0.66f, 0.71f, 0.78f, 1f);
        legend.EnableWordWrapping = false;
        legend.OverflowMode = TextOverflow.Ellipsis;
        legend.RectTransform.Set(new(0, 1), new(1, 1), new(0, 1), new Vector2(16, -36), new Vector2(-32, 20));
        _panelHint = UiFactory.CreateText("Hint", panel.Transform, "Place the machine to see whether it fits here.", 16f, TextAnchor.UpperLeft);
        _panelHint.Color = new Color(0.78f, 0.82f, 0.88f, 1f);
        _panelHint.RectTransform.Set(new(0, 1), new(1, 1), new(0, 1), new Vector2(16, -62), new Vector2(-32, 24));
        _panelCanvas.Enabled = false;
    }

    private (SceneObject, Image, RichText, RichText) BuildRow(int index)
    {
        var row = UiFactory.CreateObject("Row " + index, _panel!);
        UiFactory.Rect(row).Set(new(0, 1), new(1, 1), new(0, 1), new Vector2(0, -64 - index * 50), new Vector2(0, 46));
        var dot = UiFactory.CreatePanel("State", row.Transform, NoWallColor);
        dot.RaycastTarget = false;
        dot.RectTransform.Set(new(0, 0.5f), new(0, 0.5f), new(0, 0.5f), new Vector2(16, 0), new Vector2(12, 36));
        var name = UiFactory.CreateText("Module", row.Transform, "", 17f, TextAnchor.UpperLeft);
        name.Color = DemoCanvas.TextColor;
        name.FontStyle = FontStyle.Bold;
        name.EnableWordWrapping = false;
        name.OverflowMode = TextOverflow.Ellipsis;
        name.RectTransform.Set(new(0, 1), new(1, 1), new(0, 1), new Vector2(38, -2), new Vector2(-54, 22));
        var figure = UiFactory.CreateText("Figure", row.Transform, "", 16f, TextAnchor.UpperLeft);
        figure.EnableWordWrapping = false;
        figure.OverflowMode = TextOverflow.Ellipsis;
        figure.RectTransform.Set(new(0, 1), new(1, 1), new(0, 1), new Vector2(38, -24), new Vector2(-54, 22));
        return (row, dot, name, figure);
    }

    /// <summary>What the check knows of one module slot.</summary>
    private sealed class Entry
    {
        public ArModuleData? Data;
        public bool Placed;
        private int _version = -1;
        private Vector3 _position;
        private Quaternion _rotation;
        public bool HasFootprint;
        private ModuleFootprint _footprint;
        public ModuleFit Fit;
        public SceneObject? Visual, TagRoot;
        public LineRenderer? Outline, Zone, Distance;
        public Transform? TagPoint;
        public RectTransform? TagPlate;
        public ClearanceTag? Tag;
        public RichText? TagText;
        public ArModuleVisual? Look;
        /// <summary>The tag's and the panel row's last texts, kept so that a check that changes no figure makes no string.</summary>
        public string ShownTag = "", ShownFigure = "";

        public ModuleFootprint Footprint { get => _footprint; set { _footprint = value; HasFootprint = true; } }

        /// <summary>Takes the slot's current module; true when it was placed, removed, exchanged, moved or turned.</summary>
        public bool Observe(ArModuleData? data)
        {
            bool placed = data is not null && data.ModuleTransform && data.ModuleTransform.SceneObject.ActiveInHierarchy;
            if (!ReferenceEquals(data, Data))
            {
                if (Look) Look!.Warning = false;
                Data = data;
                Placed = placed;
                HasFootprint = false;
                Visual = null; TagRoot = null; TagPlate = null; Outline = null; Zone = null; Distance = null; TagPoint = null; Tag = null; TagText = null; Look = null;
                _version = -1;
                if (!placed) return true;
            }
            if (placed != Placed)
            {
                Placed = placed;
                if (!placed) { _version = -1; return true; }
            }
            if (!placed) return false;
            var t = Data!.ModuleTransform;
            if (t.Version == _version) return false;
            _version = t.Version;
            var p = t.Position;
            var r = t.Rotation;
            // Anchors are written back whenever tracking refines them; only a real move or turn counts.
            if (Vector3.DistanceSquared(p, _position) < 1e-8f && MathF.Abs(Quaternion.Dot(r, _rotation)) > 0.9999999f) return false;
            _position = p;
            _rotation = r;
            return true;
        }

        public void Hide()
        {
            if (Visual) Visual!.SetActive(false);
            if (Look) Look!.Warning = false;
        }
    }
}
