using System.Numerics;

namespace Showroom.Engine.Ui;

/// <summary>
/// Base of the layout groups: places the active children (except those with <see cref="LayoutElement.IgnoreLayout"/>)
/// inside the own rectangle less the padding. Runs in the UI step whenever something in the UI changed.
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    private RectOffset _padding = new();
    private TextAnchor _childAlignment = TextAnchor.UpperLeft;

    [Serialized] public RectOffset Padding { get => _padding; set { _padding = value ?? new RectOffset(); UiSystem.MarkDirty(); } }
    [Serialized] public TextAnchor ChildAlignment { get => _childAlignment; set { _childAlignment = value; UiSystem.MarkDirty(); } }

    public RectTransform RectTransform => (RectTransform)Transform;

    protected internal override void OnCreate() => UiSystem.EnsureRectTransform(this);
    protected internal override void OnEnable() => UiSystem.MarkDirty();
    protected internal override void OnDisable() => UiSystem.MarkDirty();

    internal readonly List<RectTransform> rectChildren = new();

    internal void CollectChildren()
    {
        rectChildren.Clear();
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (t.GetChild(i) is not RectTransform c || !c.SceneObject.ActiveSelf) continue;
            var le = c.SceneObject.GetComponent<LayoutElement>();
            if (le is not null && le.IsActiveAndEnabled && le.IgnoreLayout) continue;
            rectChildren.Add(c);
        }
    }

    internal abstract float Preferred(int axis);
    internal abstract void Arrange();

    /// <summary>Places a child with its top-left corner at (x, y from the top-left of the own rectangle) and a size.</summary>
    private protected void Place(RectTransform c, float x, float yFromTop, float w, float h)
    {
        var own = RectTransform.Rect;
        var pv = c.Pivot;
        // Anchored to the top-left corner of the parent.
        var pos = new Vector2(x + pv.X * w, -(yFromTop + (1 - pv.Y) * h));
        var tl = new Vector2(0, 1);
        if (c.AnchorMin != tl || c.AnchorMax != tl || c.AnchoredPosition != pos || c.SizeDelta != new Vector2(w, h))
            c.Set(tl, tl, pv, pos, new Vector2(w, h));
        _ = own;
    }

    private protected float AlignOffset(int axis, float free)
    {
        int row = (int)_childAlignment / 3, col = (int)_childAlignment % 3;
        float f = axis == 0 ? col * 0.5f : row * 0.5f;
        return MathF.Max(0, free) * f;
    }
}
