/*
 * Works out the size a rectangle asks for along one axis (0 is width, any other value height) from
 * the components on its object. Preferred tries them in a fixed order and stops at the first that
 * gives an answer, while Min and Flexible look only at the LayoutElement and otherwise return 0.
 */
using System.Numerics;

namespace Showroom.Engine.Ui;

/// <summary>The sizes an element asks of its layout group.</summary>
public static class LayoutUtility
{
    public static float Preferred(RectTransform rt, int axis) => Preferred(rt, axis, false);

    internal static float Preferred(RectTransform rt, int axis, bool skipFitter)
    {
        var o = rt.SceneObject;
        var le = o.GetComponent<LayoutElement>();
        if (le is not null && le.IsActiveAndEnabled)
        {
            float p = axis == 0 ? le.PreferredWidth : le.PreferredHeight;
            // The minimum wins over a smaller preferred size: 50 with a minimum of 80 gives 80. A
            // negative value falls through to the components below.
            if (p >= 0) return MathF.Max(p, Min(rt, axis));
        }
        var g = o.GetComponent<LayoutGroup>();
        // Comes before text and image, so an Image on the group's own object does not decide its
        // size.
        if (g is not null && g.IsActiveAndEnabled) return g.Preferred(axis);
        var text = o.GetComponent<TextGraphic>();
        if (text is not null && text.IsActiveAndEnabled) return axis == 0 ? text.PreferredWidth : text.PreferredHeight;
        var img = o.GetComponent<Image>();
        if (img is not null && img.IsActiveAndEnabled && img.Sprite is not null) return axis == 0 ? img.Sprite.Rect.Width : img.Sprite.Rect.Height;
        return Min(rt, axis);
    }

    public static float Min(RectTransform rt, int axis)
    {
        var le = rt.SceneObject.GetComponent<LayoutElement>();
        if (le is not null && le.IsActiveAndEnabled) { float m = axis == 0 ? le.MinWidth : le.MinHeight; if (m >= 0) return m; }
        return 0f;
    }

    public static float Flexible(RectTransform rt, int axis)
    {
        var le = rt.SceneObject.GetComponent<LayoutElement>();
        if (le is not null && le.IsActiveAndEnabled) { float f = axis == 0 ? le.FlexibleWidth : le.FlexibleHeight; if (f >= 0) return f; }
        return 0f;
    }
}
