using System.Numerics;

namespace Showroom.Engine.Ui;

/// <summary>
/// Shows a part of a larger content rectangle through a viewport: dragging or the wheel moves the content,
/// clamped so it never leaves the viewport empty. Optional scroll bars follow the position and move it.
/// Normalized positions: horizontal 0 = left edge shown, vertical 1 = top edge shown.
/// </summary>
public sealed class ScrollView : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private Scrollbar? _h, _v;
    private readonly Action<float> _onH, _onV;
    private Vector2 _dragStartContent, _dragStartPointer;
    private bool _dragging;
    private Vector2 _velocity, _lastDragContent;

    /// <summary>Whether the content keeps gliding after a flick and slows down by <see cref="DecelerationRate"/>.</summary>
    public bool Inertia = true;
    /// <summary>Fraction of the glide speed left after one second (0.135: it settles in about a second).</summary>
    public float DecelerationRate = 0.135f;

    public RectTransform? Content;
    /// <summary>The visible area (the own rectangle when none is set).</summary>
    public RectTransform? Viewport;
    public bool Horizontal = true, Vertical = true;
    /// <summary>Canvas units per wheel step.</summary>
    public float ScrollSensitivity = 30f;
    public CallbackList<Vector2> OnValueChanged = new();

    public ScrollView()
    {
        _onH = v => SetNormalized(0, v);
        _onV = v => SetNormalized(1, v);
    }

    public Scrollbar? HorizontalScrollbar { get => _h; set { if (_h is not null) _h.OnValueChanged.RemoveListener(_onH); _h = value; _h?.OnValueChanged.AddListener(_onH); UiSystem.MarkDirty(); } }
    public Scrollbar? VerticalScrollbar { get => _v; set { if (_v is not null) _v.OnValueChanged.RemoveListener(_onV); _v = value; _v?.OnValueChanged.AddListener(_onV); UiSystem.MarkDirty(); } }

    public RectTransform RectTransform => (RectTransform)Transform;
    private RectTransform View => Viewport is not null && Viewport ? Viewport : RectTransform;

    protected internal override void OnCreate() => UiSystem.EnsureRectTransform(this);
    protected internal override void OnEnable() { UiSystem.scrollViews.Add(this); UiSystem.MarkDirty(); }
    protected internal override void OnDisable() => UiSystem.scrollViews.Remove(this);

    /// <summary>Content bounds in the viewport's local units.</summary>
    private bool Bounds(out Rect view, out Rect content)
    {
        view = View.Rect; content = default;
        if (Content is null || !Content) return false;
        var cr = Content.Rect;
        var a = View.InverseTransformPoint(Content.TransformPoint(new Vector3(cr.XMin, cr.YMin, 0)));
        var b = View.InverseTransformPoint(Content.TransformPoint(new Vector3(cr.XMax, cr.YMax, 0)));
        content = Rect.MinMax(Vector2.Min(new(a.X, a.Y), new(b.X, b.Y)), Vector2.Max(new(a.X, a.Y), new(b.X, b.Y)));
        return true;
    }

    public Vector2 NormalizedPosition
    {
        get => new(GetNormalized(0), GetNormalized(1));
        set { SetNormalized(0, value.X); SetNormalized(1, value.Y); }
    }

    public float HorizontalNormalizedPosition { get => GetNormalized(0); set => SetNormalized(0, value); }
    public float VerticalNormalizedPosition { get => GetNormalized(1); set => SetNormalized(1, value); }

    private float GetNormalized(int axis)
    {
        if (!Bounds(out var view, out var content)) return 0f;
        float cMin = axis == 0 ? content.X : content.Y, vMin = axis == 0 ? view.X : view.Y;
        float free = (axis == 0 ? content.Width - view.Width : content.Height - view.Height);
        if (free <= 0) return vMin > cMin ? 1f : 0f;
        return Math.Clamp((vMin - cMin) / free, 0f, 1f);
    }

    private void SetNormalized(int axis, float n)
    {
        if (!Bounds(out var view, out var content) || float.IsNaN(n)) return;
        float free = axis == 0 ? content.Width - view.Width : content.Height - view.Height;
        if (free <= 0) return;
        float cMin = axis == 0 ? content.X : content.Y, vMin = axis == 0 ? view.X : view.Y;
        float want = vMin - Math.Clamp(n, 0f, 1f) * free;
        var p = Content!.AnchoredPosition;
        if (axis == 0) p.X += want - cMin; else p.Y += want - cMin;
        Content.AnchoredPosition = p;
        SyncBars();
        OnValueChanged.Invoke(NormalizedPosition);
    }

    /// <summary>Keeps the content inside the allowed range and the bars in step (after each layout).</summary>
    internal void AfterLayout()
    {
        if (!Bounds(out var view, out var content)) return;
        var shift = Vector2.Zero;
        for (int axis = 0; axis < 2; axis++)
        {
            float cMin = axis == 0 ? content.X : content.Y, cMax = axis == 0 ? content.XMax : content.YMax;
            float vMin = axis == 0 ? view.X : view.Y, vMax = axis == 0 ? view.XMax : view.YMax;
            float s = 0;
            if (cMax - cMin <= vMax - vMin)
            {
                // Short content rests at the top (vertical) or the left (horizontal).
                s = axis == 0 ? vMin - cMin : vMax - cMax;
            }
            else if (cMin > vMin) s = vMin - cMin;
            else if (cMax < vMax) s = vMax - cMax;
            if (axis == 0) shift.X = s; else shift.Y = s;
        }
        if (shift.LengthSquared() > 1e-6f)
        {
            Content!.AnchoredPosition += shift;
            // A glide that hits the end stops there.
            if (shift.X != 0) _velocity.X = 0;
            if (shift.Y != 0) _velocity.Y = 0;
        }
        SyncBars();
    }

    private void SyncBars()
    {
        if (!Bounds(out var view, out var content)) return;
        if (_h is not null && _h)
        {
            _h.Size = content.Width > 0 ? Math.Clamp(view.Width / content.Width, 0f, 1f) : 1f;
            _h.SetValueWithoutNotify(GetNormalized(0));
        }
        if (_v is not null && _v)
        {
            _v.Size = content.Height > 0 ? Math.Clamp(view.Height / content.Height, 0f, 1f) : 1f;
            _v.SetValueWithoutNotify(GetNormalized(1));
        }
    }

    private void MoveContent(Vector2 delta)
    {
        if (Content is null || !Content) return;
        if (!Horizontal) delta.X = 0;
        if (!Vertical) delta.Y = 0;
        if (delta == Vector2.Zero) return;
        Content.AnchoredPosition += delta;
        AfterLayout();
        OnValueChanged.Invoke(NormalizedPosition);
    }

    public void OnInitializePotentialDrag(PointerEventData e) { }

    public void OnBeginDrag(PointerEventData e)
    {
        if (e.Button != PointerButton.Left || Content is null || !Content) return;
        _dragging = true;
        _velocity = Vector2.Zero;
        _dragStartContent = _lastDragContent = Content.AnchoredPosition;
        View.ScreenPointToLocal(e.PressPosition, out _dragStartPointer);
    }

    public void OnDrag(PointerEventData e)
    {
        if (!_dragging || Content is null || !Content) return;
        if (!View.ScreenPointToLocal(e.Position, out var now)) return;
        var target = _dragStartContent + (now - _dragStartPointer);
        MoveContent(target - Content.AnchoredPosition);
    }

    public void OnEndDrag(PointerEventData e) => _dragging = false;

    /// <summary>Measures the drag speed while dragging and lets the content glide afterwards (real time).</summary>
    protected internal override void OnUpdate()
    {
        if (Content is null || !Content) return;
        float dt = Time.UnscaledDeltaTime;
        if (dt <= 0f) return;
        if (_dragging)
        {
            var moved = (Content.AnchoredPosition - _lastDragContent) / dt;
            _velocity = Vector2.Lerp(_velocity, moved, MathF.Min(1f, dt * 10f));
            _lastDragContent = Content.AnchoredPosition;
            return;
        }
        if (!Inertia || _velocity.LengthSquared() < 1f) { _velocity = Vector2.Zero; return; }
        _velocity *= MathF.Pow(Math.Clamp(DecelerationRate, 0f, 1f), dt);
        MoveContent(_velocity * dt);
    }

    public void OnScroll(PointerEventData e)
    {
        var d = e.ScrollDelta;
        // Wheel up shows what is above: the content moves down. A vertical-only view takes a sideways wheel too.
        if (Vertical && !Horizontal && d.Y == 0) d.Y = d.X;
        MoveContent(new Vector2(-d.X, -d.Y) * ScrollSensitivity);
    }
}
