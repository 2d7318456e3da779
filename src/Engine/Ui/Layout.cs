/*
 * Works out how large UI elements want to be and where a group's children go. LayoutUtility
 * answers size questions for one element and may call a nested group's Preferred, so measuring
 * runs down the tree. Arrange then divides the group's current rectangle and writes each child
 * through Place, while ContentSizeFitter applies a measured size to its own rectangle. Axis 0 is
 * horizontal and axis 1 vertical throughout. Groups share the rectChildren list between their
 * steps, so CollectChildren has to run before anything reads it. Property changes only mark the UI
 * dirty; they move nothing themselves.
 */
using System.Numerics;

namespace Showroom.Engine.Ui;

/// <summary>Padding in canvas units; changing a side relayouts its group.</summary>
public sealed class RectOffset
{
    private int _left, _right, _top, _bottom;
    public RectOffset() { }
    /// <summary>
    /// Writes the fields directly, so building a padding marks nothing dirty; assigning it to a
    /// group does.
    /// </summary>
    public RectOffset(int left, int right, int top, int bottom) { _left = left; _right = right; _top = top; _bottom = bottom; }
    public int Left { get => _left; set { if (_left != value) { _left = value; UiSystem.MarkDirty(); } } }
    public int Right { get => _right; set { if (_right != value) { _right = value; UiSystem.MarkDirty(); } } }
    public int Top { get => _top; set { if (_top != value) { _top = value; UiSystem.MarkDirty(); } } }
    public int Bottom { get => _bottom; set { if (_bottom != value) { _bottom = value; UiSystem.MarkDirty(); } } }
    public int Horizontal => _left + _right;
    public int Vertical => _top + _bottom;
    public override string ToString() => $"RectOffset(l {_left}, r {_right}, t {_top}, b {_bottom})";
}

/// <summary>Overrides what a child tells its layout group: minimum, preferred and flexible sizes (negative: not set), or leaves it out.</summary>
public sealed class LayoutElement : Behaviour
{
    private bool _ignore;
    /// <summary>
    /// A negative value counts as not set, but zero is a real request: a preferred height of 0
    /// replaces the height of the content unless a minimum is larger.
    /// </summary>
    private float _minW = -1, _minH = -1, _prefW = -1, _prefH = -1, _flexW = -1, _flexH = -1;
    public bool IgnoreLayout { get => _ignore; set { _ignore = value; UiSystem.MarkDirty(); } }
    public float MinWidth { get => _minW; set { _minW = value; UiSystem.MarkDirty(); } }
    public float MinHeight { get => _minH; set { _minH = value; UiSystem.MarkDirty(); } }
    public float PreferredWidth { get => _prefW; set { _prefW = value; UiSystem.MarkDirty(); } }
    public float PreferredHeight { get => _prefH; set { _prefH = value; UiSystem.MarkDirty(); } }
    public float FlexibleWidth { get => _flexW; set { _flexW = value; UiSystem.MarkDirty(); } }
    public float FlexibleHeight { get => _flexH; set { _flexH = value; UiSystem.MarkDirty(); } }
    protected internal override void OnEnable() => UiSystem.MarkDirty();
    protected internal override void OnDisable() => UiSystem.MarkDirty();
}

/// <summary>
/// Base of the layout groups: places the active children (except those with <see cref="LayoutElement.IgnoreLayout"/>)
/// inside the own rectangle less the padding. Runs in the UI step whenever something in the UI changed.
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    private RectOffset _padding = new();
    private TextAnchor _childAlignment = TextAnchor.UpperLeft;

    /// <summary>
    /// The group keeps the given object itself, so later changes to its sides reach the group. Null
    /// becomes zero padding.
    /// </summary>
    public RectOffset Padding { get => _padding; set { _padding = value ?? new RectOffset(); UiSystem.MarkDirty(); } }
    public TextAnchor ChildAlignment { get => _childAlignment; set { _childAlignment = value; UiSystem.MarkDirty(); } }

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>
    /// The cast in RectTransform throws on a plain transform, so the right kind is ensured before
    /// layout needs it.
    /// </summary>
    protected internal override void OnCreate() => UiSystem.EnsureRectTransform(this);
    protected internal override void OnEnable() => UiSystem.MarkDirty();
    protected internal override void OnDisable() => UiSystem.MarkDirty();

    /// <summary>
    /// Refilled by CollectChildren. A nested group has a list of its own, so measuring a child does
    /// not disturb the parent's loop.
    /// </summary>
    internal readonly List<RectTransform> rectChildren = new();

    internal void CollectChildren()
    {
        rectChildren.Clear();
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            // Sibling order is kept, and children that are switched off or have no RectTransform
            // leave no gap.
            if (t.GetChild(i) is not RectTransform c || !c.SceneObject.ActiveSelf) continue;
            var le = c.SceneObject.GetComponent<LayoutElement>();
            // A disabled LayoutElement cannot leave its child out; its settings count only while
            // it is active and enabled.
            if (le is not null && le.IsActiveAndEnabled && le.IgnoreLayout) continue;
            rectChildren.Add(c);
        }
    }

    /// <summary>
    /// Returns the wanted width for axis 0 or height for axis 1, padding included.
    /// </summary>
    internal abstract float Preferred(int axis);
    internal abstract void Arrange();

    /// <summary>Places a child with its top-left corner at (x, y from the top-left of the own rectangle) and a size.</summary>
    private protected void Place(RectTransform c, float x, float yFromTop, float w, float h)
    {
        var own = RectTransform.Rect;
        // The position is that of the pivot, with y growing upwards, so the distance from the top
        // is negated. A 100 by 40 child with pivot (0.5, 0.5), placed at x 10 and 20 from the top,
        // gets (60, -40).
        var pv = c.Pivot;
        // Anchored to the top-left corner of the parent.
        var pos = new Vector2(x + pv.X * w, -(yFromTop + (1 - pv.Y) * h));
        var tl = new Vector2(0, 1);
        // Writes only on a difference, so a child already in place is left untouched by the next
        // pass.
        if (c.AnchorMin != tl || c.AnchorMax != tl || c.AnchoredPosition != pos || c.SizeDelta != new Vector2(w, h))
            c.Set(tl, tl, pv, pos, new Vector2(w, h));
        _ = own;
    }

    /// <summary>
    /// Splits the alignment number into a row and a column from 0 to 2, each worth half of the free
    /// space per step. Value 5 is row 1, column 2: 100 free units give an offset of 100 across or
    /// 50 down. Negative space counts as 0, so oversized content starts at the padding edge.
    /// </summary>
    private protected float AlignOffset(int axis, float free)
    {
        int row = (int)_childAlignment / 3, col = (int)_childAlignment % 3;
        float f = axis == 0 ? col * 0.5f : row * 0.5f;
        return MathF.Max(0, free) * f;
    }
}

/// <summary>A row (horizontal) or column (vertical) of children with spacing; optionally sets their sizes and spreads them.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private float _spacing;
    private bool _ctrlW, _ctrlH, _expandW = true, _expandH = true;
    /// <summary>
    /// The axis along which sizes add up: 0 makes a row, 1 a column. The cross axis is 1 minus
    /// this, so no other value works.
    /// </summary>
    private protected abstract int MainAxis { get; }

    public float Spacing { get => _spacing; set { _spacing = value; UiSystem.MarkDirty(); } }
    public bool ChildControlWidth { get => _ctrlW; set { _ctrlW = value; UiSystem.MarkDirty(); } }
    public bool ChildControlHeight { get => _ctrlH; set { _ctrlH = value; UiSystem.MarkDirty(); } }
    public bool ChildForceExpandWidth { get => _expandW; set { _expandW = value; UiSystem.MarkDirty(); } }
    public bool ChildForceExpandHeight { get => _expandH; set { _expandH = value; UiSystem.MarkDirty(); } }

    private bool Control(int axis) => axis == 0 ? _ctrlW : _ctrlH;
    private bool Expand(int axis) => axis == 0 ? _expandW : _expandH;

    /// <summary>
    /// On an axis that is not controlled the current size is read here and written back unchanged
    /// by Arrange.
    /// </summary>
    private float ChildSize(RectTransform c, int axis) =>
        Control(axis) ? LayoutUtility.Preferred(c, axis) : (axis == 0 ? c.Rect.Width : c.Rect.Height);

    /// <summary>
    /// Spacing counts only between children: a column of three 20 high children with spacing 8 and
    /// no padding asks for 60 + 16 = 76, and for the width of its widest child.
    /// </summary>
    internal override float Preferred(int axis)
    {
        CollectChildren();
        float pad = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        float total = 0;
        for (int i = 0; i < rectChildren.Count; i++)
        {
            float s = ChildSize(rectChildren[i], axis);
            total = axis == MainAxis ? total + s : MathF.Max(total, s);
        }
        if (axis == MainAxis && rectChildren.Count > 1) total += _spacing * (rectChildren.Count - 1);
        return total + pad;
    }

    /// <summary>
    /// Runs in two passes, because growth and the start position depend on the sum of the sizes:
    /// the first measures, the second places.
    /// </summary>
    internal override void Arrange()
    {
        CollectChildren();
        int n = rectChildren.Count;
        if (n == 0) return;
        var own = RectTransform.Rect;
        int main = MainAxis, cross = 1 - main;
        float innerMain = (main == 0 ? own.Width - Padding.Horizontal : own.Height - Padding.Vertical);
        float innerCross = (cross == 0 ? own.Width - Padding.Horizontal : own.Height - Padding.Vertical);
        // Up to 64 children are handled on the stack; larger groups use heap arrays, which keeps
        // stack use bounded.
        Span<float> sizes = n <= 64 ? stackalloc float[n] : new float[n];
        Span<float> flex = n <= 64 ? stackalloc float[n] : new float[n];
        float sum = 0, flexSum = 0;
        for (int i = 0; i < n; i++)
        {
            sizes[i] = ChildSize(rectChildren[i], main);
            float f = LayoutUtility.Flexible(rectChildren[i], main);
            // Forced expansion gives each child a weight of at least 1. With controlled sizes,
            // weights 3 and 1 share 80 spare units as 60 and 20.
            if (Expand(main)) f = MathF.Max(f, 1f);
            flex[i] = f; flexSum += f; sum += sizes[i];
        }
        float free = innerMain - sum - _spacing * (n - 1);
        float slotExtra = 0;
        if (free > 0 && flexSum > 0)
        {
            // With 320 units inside, three children of 50 and spacing 10, free is 150. Controlled
            // children of equal weight become 100 each; uncontrolled ones stay 50 in slots of 100.
            // Zeroing free keeps the alignment from also shifting the whole block.
            if (Control(main)) { for (int i = 0; i < n; i++) sizes[i] += free * flex[i] / flexSum; free = 0; }
            else if (Expand(main)) { slotExtra = free / n; free = 0; }
        }
        // Space that nobody took moves the whole block according to the alignment.
        float pos = AlignOffset(main, free);
        for (int i = 0; i < n; i++)
        {
            var c = rectChildren[i];
            // Across the main axis a controlled child fills the inner size when expanding, else it
            // takes its preferred size, capped at the inner size.
            float cs = Control(cross) ? (Expand(cross) ? innerCross : MathF.Min(innerCross, LayoutUtility.Preferred(c, cross)))
                                      : (cross == 0 ? c.Rect.Width : c.Rect.Height);
            float crossPos = AlignOffset(cross, innerCross - cs);
            float slot = sizes[i] + slotExtra;
            float mainPos = pos + (slot - sizes[i]) * (main == 0 ? ((int)ChildAlignment % 3) * 0.5f : ((int)ChildAlignment / 3) * 0.5f);
            if (main == 0) Place(c, Padding.Left + mainPos, Padding.Top + crossPos, sizes[i], cs);
            else Place(c, Padding.Left + crossPos, Padding.Top + mainPos, cs, sizes[i]);
            pos += slot + _spacing;
        }
    }
}

public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup { private protected override int MainAxis => 0; }
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup { private protected override int MainAxis => 1; }

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>Places children in cells of one size, row by row from the top left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    private Vector2 _cell = new(100, 100), _spacing;
    private GridConstraint _constraint;
    private int _count = 2;
    public Vector2 CellSize { get => _cell; set { _cell = value; UiSystem.MarkDirty(); } }
    public Vector2 Spacing { get => _spacing; set { _spacing = value; UiSystem.MarkDirty(); } }
    public GridConstraint Constraint { get => _constraint; set { _constraint = value; UiSystem.MarkDirty(); } }
    /// <summary>
    /// Kept at 1 or more because Grid divides by it and uses it as a column count.
    /// </summary>
    public int ConstraintCount { get => _count; set { _count = Math.Max(1, value); UiSystem.MarkDirty(); } }

    /// <summary>
    /// Counts the entries of rectChildren, so CollectChildren must have run first.
    /// </summary>
    private void Grid(out int cols, out int rows)
    {
        int n = rectChildren.Count;
        // A fixed row count sets the columns by rounding up: 7 children in 3 rows need (7 + 2) / 3
        // = 3 columns.
        if (_constraint == GridConstraint.FixedColumnCount) cols = _count;
        else if (_constraint == GridConstraint.FixedRowCount) cols = Math.Max(1, (n + _count - 1) / _count);
        else
        {
            float inner = RectTransform.Rect.Width - Padding.Horizontal;
            // One spacing is added because the last cell has none after it: 320 units with cells
            // of 100 and spacing 10 give 330 / 110 = 3. The 0.001 keeps rounding from dropping a
            // column that just fits, and a group too narrow for one cell still gets one column.
            cols = Math.Max(1, (int)MathF.Floor((inner + _spacing.X + 0.001f) / (_cell.X + _spacing.X)));
        }
        rows = Math.Max(1, (n + cols - 1) / cols);
        // An empty grid has no rows, so its preferred height is the vertical padding alone.
        if (n == 0) rows = 0;
    }

    internal override float Preferred(int axis)
    {
        CollectChildren();
        Grid(out int cols, out int rows);
        if (axis == 0) return Padding.Horizontal + cols * _cell.X + Math.Max(0, cols - 1) * _spacing.X;
        return Padding.Vertical + rows * _cell.Y + Math.Max(0, rows - 1) * _spacing.Y;
    }

    internal override void Arrange()
    {
        CollectChildren();
        Grid(out int cols, out int rows);
        var own = RectTransform.Rect;
        // Only columns in use count for the alignment, so two children in a four-column grid are
        // centred as a pair.
        int usedCols = Math.Min(cols, rectChildren.Count);
        float blockW = usedCols * _cell.X + Math.Max(0, usedCols - 1) * _spacing.X;
        float blockH = rows * _cell.Y + Math.Max(0, rows - 1) * _spacing.Y;
        float ox = AlignOffset(0, own.Width - Padding.Horizontal - blockW);
        float oy = AlignOffset(1, own.Height - Padding.Vertical - blockH);
        for (int i = 0; i < rectChildren.Count; i++)
        {
            // With 3 columns, index 5 lands in column 2 of row 1, counted from 0. A short last row
            // starts at the block's left edge.
            int cx = i % cols, cy = i / cols;
            Place(rectChildren[i], Padding.Left + ox + cx * (_cell.X + _spacing.X), Padding.Top + oy + cy * (_cell.Y + _spacing.Y), _cell.X, _cell.Y);
        }
    }
}

public enum FitMode { Unconstrained, MinSize, PreferredSize }

/// <summary>Sizes its own rectangle to what its content wants (text, a layout group), per axis.</summary>
public sealed class ContentSizeFitter : Behaviour
{
    private FitMode _h, _v;
    public FitMode HorizontalFit { get => _h; set { _h = value; UiSystem.MarkDirty(); } }
    public FitMode VerticalFit { get => _v; set { _v = value; UiSystem.MarkDirty(); } }
    protected internal override void OnCreate() => UiSystem.EnsureRectTransform(this);
    protected internal override void OnEnable() => UiSystem.MarkDirty();

    /// <summary>
    /// Width comes before height because a flexible grid on the same object works out its rows from
    /// the current width.
    /// </summary>
    internal void Fit()
    {
        var rt = (RectTransform)Transform;
        if (_h != FitMode.Unconstrained)
        {
            float w = _h == FitMode.MinSize ? LayoutUtility.Min(rt, 0) : LayoutUtility.Preferred(rt, 0, skipFitter: true);
            // Differences up to 0.001 are ignored, so a rectangle that already fits is not written
            // again over rounding.
            if (MathF.Abs(rt.Rect.Width - w) > 0.001f) rt.SetSizeWithCurrentAnchors(0, w);
        }
        if (_v != FitMode.Unconstrained)
        {
            float h = _v == FitMode.MinSize ? LayoutUtility.Min(rt, 1) : LayoutUtility.Preferred(rt, 1, skipFitter: true);
            if (MathF.Abs(rt.Rect.Height - h) > 0.001f) rt.SetSizeWithCurrentAnchors(1, h);
        }
    }
}

/// <summary>The sizes an element asks of its layout group.</summary>
public static class LayoutUtility
{
    public static float Preferred(RectTransform rt, int axis) => Preferred(rt, axis, false);

    /// <summary>
    /// The first source that applies wins: an explicit preferred size, then a layout group, text, a
    /// sprite and last the minimum. Components that are not active and enabled are passed over.
    /// </summary>
    internal static float Preferred(RectTransform rt, int axis, bool skipFitter)
    {
        var o = rt.SceneObject;
        var le = o.GetComponent<LayoutElement>();
        if (le is not null && le.IsActiveAndEnabled)
        {
            float p = axis == 0 ? le.PreferredWidth : le.PreferredHeight;
            // The minimum raises an explicit size: preferred 30 with minimum 44 gives 44.
            if (p >= 0) return MathF.Max(p, Min(rt, axis));
        }
        var g = o.GetComponent<LayoutGroup>();
        if (g is not null && g.IsActiveAndEnabled) return g.Preferred(axis);
        var text = o.GetComponent<TextGraphic>();
        if (text is not null && text.IsActiveAndEnabled) return axis == 0 ? text.PreferredWidth : text.PreferredHeight;
        // An image without a sprite has no size of its own and falls through to the minimum.
        var img = o.GetComponent<Image>();
        if (img is not null && img.IsActiveAndEnabled && img.Sprite is not null) return axis == 0 ? img.Sprite.Rect.Width : img.Sprite.Rect.Height;
        return Min(rt, axis);
    }

    /// <summary>
    /// Only a LayoutElement can set a minimum; text, sprites and nested groups are not asked, and
    /// the result is otherwise 0.
    /// </summary>
    public static float Min(RectTransform rt, int axis)
    {
        var le = rt.SceneObject.GetComponent<LayoutElement>();
        if (le is not null && le.IsActiveAndEnabled) { float m = axis == 0 ? le.MinWidth : le.MinHeight; if (m >= 0) return m; }
        return 0f;
    }

    /// <summary>
    /// The result is a weight for sharing spare space, not a size. Unset gives 0, so the child does
    /// not grow unless its group forces expansion.
    /// </summary>
    public static float Flexible(RectTransform rt, int axis)
    {
        var le = rt.SceneObject.GetComponent<LayoutElement>();
        if (le is not null && le.IsActiveAndEnabled) { float f = axis == 0 ? le.FlexibleWidth : le.FlexibleHeight; if (f >= 0) return f; }
        return 0f;
    }
}
