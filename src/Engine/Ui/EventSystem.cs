using System.Numerics;

namespace Showroom.Engine.Ui;

/// <summary>
/// Routes the pointer to the UI: each UI step it raycasts every pointer against the enabled graphic
/// raycasters (canvases by sort order, then elements top-most first) and sends enter, exit, down, up,
/// click, begin-drag, drag, end-drag and scroll events to the first handler on the hit object or above
/// it. The mouse is pointer -1; real touches use their finger id. While touches are emulated from the
/// mouse, only the mouse pointer is routed (so a click is never delivered twice).
/// </summary>
public sealed class EventSystem : Behaviour
{
    private static readonly List<EventSystem> s_enabled = new();
    private SceneObject? _selected;
    private readonly Dictionary<int, PointerEventData> _pointers = new();
    private readonly List<int> _gone = new();
    private readonly List<RaycastResult> _hits = new(16);
    private readonly List<SceneObject> _chainA = new(8), _chainB = new(8);
    private int _overFrame = -1;
    private readonly List<(int id, bool over)> _overCache = new(4);

    static EventSystem() => EngineStatics.RegisterReset(static () => s_enabled.Clear());

    /// <summary>The event system in use (the one enabled last), or null.</summary>
    public static EventSystem? Current => s_enabled.Count > 0 ? s_enabled[^1] : null;

    /// <summary>Movement in pixels after which a press becomes a drag.</summary>
    public int PixelDragThreshold = 10;

    /// <summary>The selected UI object: set by a press on a selectable, cleared by a press elsewhere.</summary>
    public SceneObject? CurrentSelectedObject => _selected ? _selected : null;

    public void SetSelectedObject(SceneObject? obj) => _selected = obj;

    protected internal override void OnEnable() { s_enabled.Remove(this); s_enabled.Add(this); }
    protected internal override void OnDisable() => s_enabled.Remove(this);

    // ---- queries ----

    /// <summary>Whether the pointer with this id (a touch's finger id; -1 the mouse) is over a raycast-target UI element now.</summary>
    public bool IsPointerOverUi(int pointerId)
    {
        if (_overFrame != Time.FrameCount) { _overFrame = Time.FrameCount; _overCache.Clear(); }
        for (int i = 0; i < _overCache.Count; i++) if (_overCache[i].id == pointerId) return _overCache[i].over;
        bool over = false;
        if (pointerId < 0 || (pointerId == 0 && InputSystemTouchesEmulated()))
            over = Input.MousePresent && HitsAny(new Vector2(Input.MousePosition.X, Input.MousePosition.Y));
        else
        {
            var touches = Input.Touches;
            for (int i = 0; i < touches.Count; i++)
                if (touches[i].FingerId == pointerId) { over = HitsAny(touches[i].Position); break; }
        }
        _overCache.Add((pointerId, over));
        return over;
    }

    /// <summary>Whether the mouse pointer is over a raycast-target UI element now.</summary>
    public bool IsPointerOverUi() => IsPointerOverUi(-1);

    private static bool InputSystemTouchesEmulated() => EngineRuntime.Current.GetSystem<InputSystem>()?.TouchesEmulated ?? false;

    private bool HitsAny(Vector2 p)
    {
        RaycastAll(p, _hits);
        return _hits.Count > 0;
    }

    private static readonly Comparison<RaycastResult> s_order = static (a, b) =>
        a.SortingOrder != b.SortingOrder ? b.SortingOrder.CompareTo(a.SortingOrder) :
        a.Module!.orderKey != b.Module!.orderKey ? b.Module.orderKey.CompareTo(a.Module.orderKey) : b.Depth.CompareTo(a.Depth);

    /// <summary>Every hit at a screen point, top-most first.</summary>
    public void RaycastAll(Vector2 screen, List<RaycastResult> results)
    {
        results.Clear();
        var ui = UiSystem.Instance;
        if (ui is null) return;
        ui.EnsureUpToDate();
        var canvases = ui.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled || !c.IsRootCanvas) continue;
            var rc = c.GetComponent<GraphicRaycaster>();
            if (rc is null || !rc.IsActiveAndEnabled) continue;
            rc.orderKey = i;
            rc.Raycast(screen, results);
        }
        if (results.Count > 1) results.Sort(s_order);
    }

    // ---- routing ----

    internal void Process()
    {
        var input = EngineRuntime.Current.GetSystem<InputSystem>();
        bool emulated = input?.TouchesEmulated ?? true;
        foreach (var p in _pointers.Values) p.seen = false;
        if (!emulated)
        {
            var touches = Input.Touches;
            for (int i = 0; i < touches.Count; i++)
            {
                var t = touches[i];
                var data = Get(t.FingerId);
                data.seen = true;
                bool began = t.Phase == TouchPhase.Began;
                bool ended = t.Phase is TouchPhase.Ended or TouchPhase.Canceled;
                Step(data, t.Position, began, ended, t.Phase == TouchPhase.Canceled, Vector2.Zero, hover: false);
            }
        }
        else if (Input.MousePresent)
        {
            var data = Get(-1);
            data.seen = true;
            var mp = Input.MousePosition;
            Step(data, new Vector2(mp.X, mp.Y), Input.GetMouseButtonDown(0), Input.GetMouseButtonUp(0), false, Input.MouseScrollDelta, hover: true);
        }
        // Pointers that vanished (a touch device that stopped reporting) end cleanly.
        _gone.Clear();
        foreach (var (id, p) in _pointers) if (!p.seen) _gone.Add(id);
        foreach (var id in _gone)
        {
            var p = _pointers[id];
            if (p.down) Release(p, cancelled: true);
            SetEnter(p, null);
            _pointers.Remove(id);
        }
    }

    private PointerEventData Get(int id)
    {
        if (!_pointers.TryGetValue(id, out var d)) { d = new PointerEventData { PointerId = id }; _pointers[id] = d; d.Position = new Vector2(float.NaN); }
        return d;
    }

    private void Step(PointerEventData d, Vector2 pos, bool pressed, bool released, bool cancelled, Vector2 scroll, bool hover)
    {
        d.Delta = float.IsNaN(d.Position.X) ? Vector2.Zero : pos - d.Position;
        d.Position = pos;
        d.ScrollDelta = scroll;
        d.Button = PointerButton.Left;
        RaycastAll(pos, _hits);
        d.PointerCurrentRaycast = _hits.Count > 0 ? _hits[0] : default;
        var hit = d.PointerCurrentRaycast.SceneObject;

        if (hover || d.down || pressed) SetEnter(d, hit);
        if (pressed) Press(d, hit);
        if (d.down) DragStep(d);
        if (released && d.down) Release(d, cancelled);
        if (!hover && (released || !d.down)) SetEnter(d, null); // a lifted finger hovers nothing

        if (scroll != Vector2.Zero && hit is not null)
            Execute<IScrollHandler>(hit, d, static (h, e) => h.OnScroll(e));
    }

    private void Press(PointerEventData d, SceneObject? hit)
    {
        d.down = true;
        d.Used = false;
        d.EligibleForClick = true;
        d.Dragging = false;
        d.PressPosition = d.Position;
        d.PointerPressRaycast = d.PointerCurrentRaycast;
        d.PointerPress = d.PointerClick = d.PointerDrag = null;
        if (hit is null) { _selected = null; return; }
        var downHandler = Execute<IPointerDownHandler>(hit, d, static (h, e) => h.OnPointerDown(e));
        var click = FindHandler<IPointerClickHandler>(hit);
        d.PointerClick = click;
        d.PointerPress = downHandler ?? click;
        var pressObj = d.PointerPress ?? hit;
        var sel = FindHandler<Selectable>(pressObj);
        _selected = sel;
        d.ClickTime = Time.UnscaledTime;
        d.PointerDrag = FindHandler<IDragHandler>(hit);
        if (d.PointerDrag is not null)
            ExecuteOn<IInitializePotentialDragHandler>(d.PointerDrag, d, static (h, e) => h.OnInitializePotentialDrag(e));
    }

    private void DragStep(PointerEventData d)
    {
        if (d.PointerDrag is null || !d.PointerDrag) return;
        if (!d.Dragging && (d.Position - d.PressPosition).Length() >= PixelDragThreshold)
        {
            d.Dragging = true;
            ExecuteOn<IBeginDragHandler>(d.PointerDrag, d, static (h, e) => h.OnBeginDrag(e));
            // A drag that starts elsewhere than the press target takes the press away from it.
            if (d.PointerPress is not null && !ReferenceEquals(d.PointerPress, d.PointerDrag))
            {
                ExecuteOn<IPointerUpHandler>(d.PointerPress, d, static (h, e) => h.OnPointerUp(e));
                d.PointerPress = null;
            }
            d.EligibleForClick = false;
        }
        if (d.Dragging && d.Delta != Vector2.Zero && d.PointerDrag)
            ExecuteOn<IDragHandler>(d.PointerDrag, d, static (h, e) => h.OnDrag(e));
    }

    private void Release(PointerEventData d, bool cancelled)
    {
        if (d.PointerPress is not null && d.PointerPress)
            ExecuteOn<IPointerUpHandler>(d.PointerPress, d, static (h, e) => h.OnPointerUp(e));
        var hit = d.PointerCurrentRaycast.SceneObject;
        if (!cancelled && d.EligibleForClick && d.PointerClick is not null && d.PointerClick && hit is not null
            && ReferenceEquals(FindHandler<IPointerClickHandler>(hit), d.PointerClick))
        {
            d.ClickCount++;
            ExecuteOn<IPointerClickHandler>(d.PointerClick, d, static (h, e) => h.OnPointerClick(e));
        }
        if (d.Dragging && d.PointerDrag is not null && d.PointerDrag)
            ExecuteOn<IEndDragHandler>(d.PointerDrag, d, static (h, e) => h.OnEndDrag(e));
        d.down = false;
        d.Dragging = false;
        d.EligibleForClick = false;
        d.PointerPress = d.PointerClick = d.PointerDrag = null;
    }

    /// <summary>Enter and exit events for the objects that the pointer left or reached (ancestors shared by both get neither).</summary>
    private void SetEnter(PointerEventData d, SceneObject? target)
    {
        var old = d.PointerEnter;
        if (old is not null && !old) old = null;
        if (ReferenceEquals(old, target)) return;
        Chain(old, _chainA);
        Chain(target, _chainB);
        for (int i = 0; i < _chainA.Count; i++)
            if (!_chainB.Contains(_chainA[i])) ExecuteOnly<IPointerExitHandler>(_chainA[i], d, static (h, e) => h.OnPointerExit(e));
        d.PointerEnter = target;
        for (int i = 0; i < _chainB.Count; i++)
            if (!_chainA.Contains(_chainB[i])) ExecuteOnly<IPointerEnterHandler>(_chainB[i], d, static (h, e) => h.OnPointerEnter(e));
    }

    private static void Chain(SceneObject? o, List<SceneObject> list)
    {
        list.Clear();
        for (var t = o is null ? null : o.Transform; t is not null; t = t.Parent) list.Add(t.SceneObject);
    }

    // ---- handler look-up ----

    private static bool Handles<T>(Component c) where T : class =>
        c is T && !c.IsDestroyed && (c is not Behaviour b || b.IsActiveAndEnabled);

    /// <summary>The first object at or above <paramref name="start"/> with an enabled T.</summary>
    public static SceneObject? FindHandler<T>(SceneObject? start) where T : class
    {
        for (var t = start is null ? null : start.Transform; t is not null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++) if (Handles<T>(comps[i])) return t.SceneObject;
        }
        return null;
    }

    /// <summary>Sends to the first handler at or above the object; returns the object that handled it.</summary>
    private static SceneObject? Execute<T>(SceneObject start, PointerEventData d, Action<T, PointerEventData> call) where T : class
    {
        var target = FindHandler<T>(start);
        if (target is not null) ExecuteOnly(target, d, call);
        return target;
    }

    private static void ExecuteOn<T>(SceneObject target, PointerEventData d, Action<T, PointerEventData> call) where T : class => ExecuteOnly(target, d, call);

    /// <summary>Sends to every enabled T on exactly this object.</summary>
    private static void ExecuteOnly<T>(SceneObject target, PointerEventData d, Action<T, PointerEventData> call) where T : class
    {
        if (!target) return;
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (!Handles<T>(comps[i])) continue;
            try { call((comps[i] as T)!, d); }
            catch (Exception e) { Lifecycle.ReportException(comps[i], typeof(T).Name, e); }
        }
    }
}
