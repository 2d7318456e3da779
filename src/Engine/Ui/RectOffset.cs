/*
 * Stores four whole-number insets, used by LayoutGroup as its Padding. The group's own setter runs
 * only when the whole object is replaced, so each side marks the UI dirty here, and only if its
 * value really changes.
 */
using System.Numerics;

namespace Showroom.Engine.Ui;

/// <summary>Padding in canvas units; changing a side relayouts its group.</summary>
public sealed class RectOffset
{
    private int _left, _right, _top, _bottom;
    public RectOffset() { }
    /// <summary>
    /// Fills the fields directly, so construction does not mark the UI dirty; assigning the object
    /// to LayoutGroup.Padding does.
    /// </summary>
    public RectOffset(int left, int right, int top, int bottom) { _left = left; _right = right; _top = top; _bottom = bottom; }
    [Serialized] public int Left { get => _left; set { if (_left != value) { _left = value; UiSystem.MarkDirty(); } } }
    [Serialized] public int Right { get => _right; set { if (_right != value) { _right = value; UiSystem.MarkDirty(); } } }
    [Serialized] public int Top { get => _top; set { if (_top != value) { _top = value; UiSystem.MarkDirty(); } } }
    [Serialized] public int Bottom { get => _bottom; set { if (_bottom != value) { _bottom = value; UiSystem.MarkDirty(); } } }
    public int Horizontal => _left + _right;
    public int Vertical => _top + _bottom;
    public override string ToString() => $"RectOffset(l {_left}, r {_right}, t {_top}, b {_bottom})";
}
