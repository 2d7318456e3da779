/*
 * Computes sizes and positions for a row or column of children, with the direction given by a
 * derived class through MainAxis. Axis 0 is width and axis 1 is height throughout. Preferred gives
 * the size the group asks of its own parent, while Arrange shares out the current rectangle and
 * positions the children through Place. Both refill rectChildren first, and the setters mark the
 * UI dirty so that the layout runs again.
 */
using System.Numerics;

namespace Showroom.Engine.Ui;

/// <summary>A row (horizontal) or column (vertical) of children with spacing; optionally sets their sizes and spreads them.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private float _spacing;
    private bool _ctrlW, _ctrlH, _expandW = true, _expandH = true;
    private protected abstract int MainAxis { get; }

    [Serialized] public float Spacing { get => _spacing; set { _spacing = value; UiSystem.MarkDirty(); } }
    [Serialized] public bool ChildControlWidth { get => _ctrlW; set { _ctrlW = value; UiSystem.MarkDirty(); } }
    [Serialized] public bool ChildControlHeight { get => _ctrlH; set { _ctrlH = value; UiSystem.MarkDirty(); } }
    [Serialized] public bool ChildForceExpandWidth { get => _expandW; set { _expandW = value; UiSystem.MarkDirty(); } }
    [Serialized] public bool ChildForceExpandHeight { get => _expandH; set { _expandH = value; UiSystem.MarkDirty(); } }

    private bool Control(int axis) => axis == 0 ? _ctrlW : _ctrlH;
    private bool Expand(int axis) => axis == 0 ? _expandW : _expandH;

    /// <summary>
    /// A controlled axis takes the size the child asks for; otherwise the child keeps its current
    /// rectangle size and its preferred size is not read.
    /// </summary>
    private float ChildSize(RectTransform c, int axis) =>
        Control(axis) ? LayoutUtility.Preferred(c, axis) : (axis == 0 ? c.Rect.Width : c.Rect.Height);

    /// <summary>
    /// Adds sizes along the main axis and takes the largest across it: a row of widths 30 and 50
    /// with spacing 8 and horizontal padding 10 asks for 30 + 50 + 8 + 10 = 98.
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

    internal override void Arrange()
    {
        CollectChildren();
        int n = rectChildren.Count;
        if (n == 0) return;
        var own = RectTransform.Rect;
        int main = MainAxis, cross = 1 - main;
        float innerMain = (main == 0 ? own.Width - Padding.Horizontal : own.Height - Padding.Vertical);
        float innerCross = (cross == 0 ? own.Width - Padding.Horizontal : own.Height - Padding.Vertical);
        Span<float> sizes = n <= 64 ? stackalloc float[n] : new float[n];
        Span<float> flex = n <= 64 ? stackalloc float[n] : new float[n];
        float sum = 0, flexSum = 0;
        for (int i = 0; i < n; i++)
        {
            sizes[i] = ChildSize(rectChildren[i], main);
            float f = LayoutUtility.Flexible(rectChildren[i], main);
            if (Expand(main)) f = MathF.Max(f, 1f);
            flex[i] = f; flexSum += f; sum += sizes[i];
        }
        // Negative when the children do not fit; nothing is then shared out or shrunk, and they
        // run past the far edge.
        float free = innerMain - sum - _spacing * (n - 1);
        float slotExtra = 0;
        if (free > 0 && flexSum > 0)
        {
            // Controlled children grow by their flexible share; uncontrolled ones keep their size
            // and get wider slots of equal extra space.
            if (Control(main)) { for (int i = 0; i < n; i++) sizes[i] += free * flex[i] / flexSum; free = 0; }
            else if (Expand(main)) { slotExtra = free / n; free = 0; }
        }
        float pos = AlignOffset(main, free);
        for (int i = 0; i < n; i++)
        {
            var c = rectChildren[i];
            float cs = Control(cross) ? (Expand(cross) ? innerCross : MathF.Min(innerCross, LayoutUtility.Preferred(c, cross)))
                                      : (cross == 0 ? c.Rect.Width : c.Rect.Height);
            float crossPos = AlignOffset(cross, innerCross - cs);
            float slot = sizes[i] + slotExtra;
            // Aligns the child inside its slot: 40 spare units with a centred column give an
            // offset of 20.
            float mainPos = pos + (slot - sizes[i]) * (main == 0 ? ((int)ChildAlignment % 3) * 0.5f : ((int)ChildAlignment / 3) * 0.5f);
            if (main == 0) Place(c, Padding.Left + mainPos, Padding.Top + crossPos, sizes[i], cs);
            else Place(c, Padding.Left + crossPos, Padding.Top + mainPos, cs, sizes[i]);
            pos += slot + _spacing;
        }
    }
}
