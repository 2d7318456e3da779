using System.Numerics;

namespace Showroom.Engine.Ui;

/// <summary>
/// The transform of a UI element: a rectangle placed relative to its parent rectangle by anchors (0..1 of
/// the parent), a pivot (0..1 of the own rectangle), an anchored position (pivot offset from the anchor
/// reference point, in parent units) and a size delta (size beyond the anchors' span). The local position
/// follows from these at once, so world positions are valid right after a change; on a screen-overlay
/// canvas world positions are screen pixels from the bottom left.
/// </summary>
public class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f), _anchorMax = new(0.5f, 0.5f), _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition, _sizeDelta = new(100f, 100f);
    private bool _applying;
    /// <summary>Set by the canvas that owns this root: its rectangle is the screen, not anchors.</summary>
    internal bool drivenByCanvas;

    [Serialized] public Vector2 AnchorMin { get => _anchorMin; set { if (_anchorMin != value) { _anchorMin = value; Changed(); } } }
    [Serialized] public Vector2 AnchorMax { get => _anchorMax; set { if (_anchorMax != value) { _anchorMax = value; Changed(); } } }
    [Serialized] public Vector2 Pivot { get => _pivot; set { if (_pivot != value) { _pivot = value; Changed(); } } }
    /// <summary>Offset of the pivot from the anchor reference point, in the parent's units.</summary>
    [Serialized] public Vector2 AnchoredPosition { get => _anchoredPosition; set { if (_anchoredPosition != value) { _anchoredPosition = value; Changed(); } } }
    /// <summary>Size beyond the distance between the anchors (equal anchors: the size itself).</summary>
    [Serialized] public Vector2 SizeDelta { get => _sizeDelta; set { if (_sizeDelta != value) { _sizeDelta = value; Changed(); } } }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var d = value - OffsetMin;
            _sizeDelta -= d;
            _anchoredPosition += d * (Vector2.One - _pivot);
            Changed();
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var d = value - OffsetMax;
            _sizeDelta += d;
            _anchoredPosition += d * _pivot;
            Changed();
        }
    }

    /// <summary>The parent rectangle's size, or zero without a rect-transform parent.</summary>
    private Vector2 ParentSize => parent is RectTransform p ? p.Rect.Size : Vector2.Zero;

    /// <summary>The rectangle in local units, relative to the pivot (x, y of its lower-left corner).</summary>
    public Rect Rect
    {
        get
        {
            var size = ParentSize * (_anchorMax - _anchorMin) + _sizeDelta;
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Sets the size along one axis keeping the anchors (the size delta absorbs the difference).</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var ps = ParentSize;
        var sd = _sizeDelta;
        if (axis == 0) sd.X = size - ps.X * (_anchorMax.X - _anchorMin.X);
        else sd.Y = size - ps.Y * (_anchorMax.Y - _anchorMin.Y);
        SizeDelta = sd;
    }

    /// <summary>World positions of the corners: lower left, upper left, upper right, lower right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        var r = Rect;
        var m = LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0), m);
    }

    /// <summary>Screen-space point to the local rectangle's coordinates (pivot origin), through the plane z = 0 of this rectangle.</summary>
    public bool ScreenPointToLocal(Vector2 screen, out Vector2 local)
    {
        var canvas = Canvas.RootOf(this);
        if (canvas is not null && canvas.RenderMode == RenderMode.WorldSpace)
        {
            var cam = canvas.EffectiveCamera;
            local = default;
            if (cam is null) return false;
            var ray = cam.ScreenPointToRay(screen);
            var plane = new InfinitePlane(TransformDirection(Vector3.UnitZ), Position);
            if (!plane.Raycast(ray, out float enter))
            {
                // The ray may start on the far side of the plane: a plane hit behind is no hit.
                return false;
            }
            var p = InverseTransformPoint(ray.GetPoint(enter));
            local = new Vector2(p.X, p.Y);
            return true;
        }
        var l = InverseTransformPoint(new Vector3(screen, Position.Z));
        local = new Vector2(l.X, l.Y);
        return true;
    }

    /// <summary>Whether a screen point falls inside this rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screen) => ScreenPointToLocal(screen, out var l) && Rect.Contains(l);

    private void Changed()
    {
        ApplyAnchors();
        UiSystem.MarkDirty();
    }

    /// <summary>Places the local position from the anchors and the parent rectangle, then the children.</summary>
    internal void ApplyAnchors()
    {
        if (!drivenByCanvas)
        {
            Vector2 refPoint = Vector2.Zero;
            if (parent is RectTransform p)
            {
                var pr = p.Rect;
                var anchorRef = _anchorMin + (_anchorMax - _anchorMin) * _pivot;
                refPoint = pr.Min + pr.Size * anchorRef;
            }
            var lp = LocalPosition;
            var want = new Vector3(refPoint + _anchoredPosition, lp.Z);
            if (want != lp)
            {
                _applying = true;
                try { LocalPosition = want; }
                finally { _applying = false; }
            }
            _lastLocal = want;
        }
        for (int i = 0; i < children.Count; i++)
            if (children[i] is RectTransform c) c.ApplyAnchors();
    }

    /// <summary>A local position set from outside (also through the world position) moves the anchored position with it.</summary>
    protected override void OnTransformChanged()
    {
        if (_applying) return;
        UiSystem.MarkDirty();
        if (drivenByCanvas) return;
        // A parent change keeps the anchored values (layout semantics); ParentChanged re-applies them.
        if (!ReferenceEquals(parent, _lastParent)) return;
        // A parent's move or resize also lands here; only an own position change moves the anchored position.
        var own = LocalPosition;
        if (own == _lastLocal) return;
        _lastLocal = own;
        Vector2 refPoint = Vector2.Zero;
        if (parent is RectTransform p)
        {
            var pr = p.Rect;
            refPoint = pr.Min + pr.Size * (_anchorMin + (_anchorMax - _anchorMin) * _pivot);
        }
        var lp = LocalPosition;
        _anchoredPosition = new Vector2(lp.X, lp.Y) - refPoint;
    }

    private Transform? _lastParent;
    private Vector3 _lastLocal;

    internal override void Attach(SceneObject owner)
    {
        base.Attach(owner);
        ParentChanged += static t =>
        {
            if (t is not RectTransform r) return;
            // Reparenting keeps the anchored values (layout semantics), not the world pose.
            r._lastParent = r.parent;
            r.ApplyAnchors();
            UiSystem.MarkDirty();
        };
    }

    protected override void OnChildrenReordered() => UiSystem.MarkDirty();

    internal override void SettleCopiedTree()
    {
        MarkParentsKnown(this);
        ApplyAnchors();
        UiSystem.MarkDirty();

        static void MarkParentsKnown(Transform t)
        {
            if (t is RectTransform r) r._lastParent = r.parent;
            for (int i = 0; i < t.ChildCount; i++) MarkParentsKnown(t.GetChild(i));
        }
    }

    protected internal override void CopyTransformFrom(Transform source)
    {
        base.CopyTransformFrom(source);
        if (source is RectTransform r)
        {
            _anchorMin = r._anchorMin; _anchorMax = r._anchorMax; _pivot = r._pivot;
            _anchoredPosition = r._anchoredPosition; _sizeDelta = r._sizeDelta;
        }
    }

    /// <summary>Sets anchors, pivot, anchored position and size in one call (handy when building UI in code).</summary>
    public RectTransform Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        _anchorMin = anchorMin; _anchorMax = anchorMax; _pivot = pivot;
        _anchoredPosition = anchoredPosition; _sizeDelta = sizeDelta;
        Changed();
        return this;
    }

    /// <summary>Stretches to fill the parent with the given insets (left, bottom, right, top).</summary>
    public RectTransform Fill(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        _anchorMin = Vector2.Zero; _anchorMax = Vector2.One; _pivot = new Vector2(0.5f, 0.5f);
        _sizeDelta = new Vector2(-(left + right), -(bottom + top));
        _anchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        Changed();
        return this;
    }
}
