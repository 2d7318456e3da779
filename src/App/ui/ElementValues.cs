using System.Numerics;
using Showroom.Engine;
using Showroom.Engine.Ui;

/// <summary>
/// Saves and applies one UI element's layout values (its layout group's padding, its text's font size, its
/// rectangle's offsets, size, uniform scale and anchored position), for the components that switch them by
/// density class or by device kind.
/// </summary>
internal static class ElementValues
{
    /// <summary>
    /// The element's own values. With a layout group they go into a new record (class -1); without one, into
    /// <paramref name="fromScene"/> (the record of the scene data), or a new record when there is none.
    /// </summary>
    public static ParameterChangeHolder Save(ParameterChangeHolder? fromScene, LayoutGroup? group, TextGraphic? text, RectTransform? rect)
    {
        ParameterChangeHolder saved;
        if (group) { saved = new ParameterChangeHolder(-1); saved.paddingO.SetWithRectOffset(group!.Padding); }
        else saved = fromScene ?? new ParameterChangeHolder(-1);
        saved.paddingO ??= new OverridePadding();
        saved.rectTransform ??= new OverrideRectTransform();
        if (text) saved.fontSize = FontSize(text!);
        if (rect)
        {
            var r = saved.rectTransform;
            r.offsetMin = rect!.OffsetMin;
            r.offsetMax = rect.OffsetMax;
            r.widthHeight = rect.SizeDelta;
            r.scaleFaktor = rect.LocalScale.X;
            r.anchorPos = new Vector3(rect.AnchoredPosition, 0f);
        }
        return saved;
    }

    /// <summary>Applies the values of <paramref name="values"/> that its flags choose.</summary>
    public static void Apply(ParameterChangeHolder values, LayoutGroup? group, TextGraphic? text, RectTransform? rect)
    {
        if (group && values.changePadding && values.paddingO is not null) group!.Padding = values.paddingO.ConvertTorectOffset();
        if (text && values.changeText) SetFontSize(text!, values.fontSize);
        if (!rect || values.rectTransform is null) return;
        var r = values.rectTransform;
        if (values.changeRectTransform) { rect!.OffsetMin = r.offsetMin; rect.OffsetMax = r.offsetMax; }
        if (values.changeWidthHeightRT) rect!.SizeDelta = r.widthHeight;
        if (values.changeRTScale) rect!.LocalScale = new Vector3(r.scaleFaktor, r.scaleFaktor, r.scaleFaktor);
        if (values.changeAnchorPos) rect!.AnchoredPosition = new Vector2(r.anchorPos.X, r.anchorPos.Y);
    }

    /// <summary>Puts back every saved value, whatever the flags of the record say.</summary>
    public static void Restore(ParameterChangeHolder saved, LayoutGroup? group, TextGraphic? text, RectTransform? rect)
    {
        if (group && saved.paddingO is not null) group!.Padding = saved.paddingO.ConvertTorectOffset();
        if (text) SetFontSize(text!, saved.fontSize);
        if (!rect || saved.rectTransform is null) return;
        var r = saved.rectTransform;
        rect!.OffsetMin = r.offsetMin;
        rect.OffsetMax = r.offsetMax;
        rect.SizeDelta = r.widthHeight;
        rect.LocalScale = new Vector3(r.scaleFaktor, r.scaleFaktor, r.scaleFaktor);
        rect.AnchoredPosition = new Vector2(r.anchorPos.X, r.anchorPos.Y);
    }

    /// <summary>The font size of either kind of UI text, as a whole number.</summary>
    public static int FontSize(TextGraphic text) => text switch
    {
        Text t => t.FontSize,
        RichText r => (int)r.FontSize,
        _ => 0,
    };

    public static void SetFontSize(TextGraphic text, int size)
    {
        if (text is Text t) t.FontSize = size;
        else if (text is RichText r) r.FontSize = size;
    }
}
