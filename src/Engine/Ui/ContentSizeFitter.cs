/*
 * Resizes a rectangle per axis to the minimum or preferred size LayoutUtility reports; setters and
 * enabling only mark the UI dirty, and Fit does the resizing.
 */
using System.Numerics;

namespace Showroom.Engine.Ui;

/// <summary>Sizes its own rectangle to what its content wants (text, a layout group), per axis.</summary>
public sealed class ContentSizeFitter : Behaviour
{
    private FitMode _h, _v;
    [Serialized] public FitMode HorizontalFit { get => _h; set { _h = value; UiSystem.MarkDirty(); } }
    [Serialized] public FitMode VerticalFit { get => _v; set { _v = value; UiSystem.MarkDirty(); } }
    protected internal override void OnCreate() => UiSystem.EnsureRectTransform(this);
    protected internal override void OnEnable() => UiSystem.MarkDirty();

    internal void Fit()
    {
        // The cast relies on OnCreate having ensured a RectTransform.
        var rt = (RectTransform)Transform;
        if (_h != FitMode.Unconstrained)
        {
            float w = _h == FitMode.MinSize ? LayoutUtility.Min(rt, 0) : LayoutUtility.Preferred(rt, 0, skipFitter: true);
            // Differences up to 0.001 are skipped, so 100.0005 against 100 does not set the size
            // again.
            if (MathF.Abs(rt.Rect.Width - w) > 0.001f) rt.SetSizeWithCurrentAnchors(0, w);
        }
        if (_v != FitMode.Unconstrained)
        {
            // Runs after the width is applied, so a height that depends on it uses the new width.
            float h = _v == FitMode.MinSize ? LayoutUtility.Min(rt, 1) : LayoutUtility.Preferred(rt, 1, skipFitter: true);
            if (MathF.Abs(rt.Rect.Height - h) > 0.001f) rt.SetSizeWithCurrentAnchors(1, h);
        }
    }
}
