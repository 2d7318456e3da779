using Showroom.Engine.Rendering;

namespace Showroom.Engine.Ui;

/// <summary>
/// A frosted panel background: the blurred copy of the scene behind the panel (from <see cref="Source"/>, a
/// <see cref="BlurSource"/> on the camera) under a tint of <see cref="Graphic.Color"/>. Without a source, or
/// where the window cannot blur, it draws the tint as a plain panel, at least <see cref="FallbackAlpha"/>
/// opaque so text on it stays readable. On a world-space canvas it is always the plain panel.
/// </summary>
public sealed class BlurredImage : Graphic
{
    [Serialized] private BlurSource? _source;
    [Serialized] private float _fallbackAlpha = 0.94f;

    /// <summary>The blur source whose copy is shown (none: the plain panel).</summary>
    public BlurSource? Source { get => _source; set { if (!ReferenceEquals(_source, value)) { _source = value; UiSystem.MarkDirty(); } } }

    /// <summary>The least opacity of the tint when no blurred copy is shown (0 to 1).</summary>
    public float FallbackAlpha { get => _fallbackAlpha; set { float v = Math.Clamp(value, 0f, 1f); if (v != _fallbackAlpha) { _fallbackAlpha = v; UiSystem.MarkDirty(); } } }

    /// <summary>Whether the blurred copy is shown now (a live, enabled source on a window that can blur).</summary>
    public bool ShowsBlur => BlurSource.Supported && _source is not null && _source && _source.IsActiveAndEnabled;

    internal override void Emit(UiDrawList list, in UiEmitContext ctx)
    {
        var tint = EffectiveColor(ctx.Alpha);
        var m = RectTransform.LocalToWorldMatrix;
        var r = RectTransform.Rect;
        if (ShowsBlur && ctx.Canvas.RenderMode == RenderMode.ScreenSpaceOverlay)
        {
            list.AddScreenMappedQuad(ctx, m, r, new Color(1f, 1f, 1f, ctx.Alpha), _source!.Texture, this);
            if (tint.A > 0f) list.AddQuad(ctx, m, r, new Rect(0, 0, 1, 1), tint, null, this);
            return;
        }
        tint.A = MathF.Max(tint.A, _fallbackAlpha * ctx.Alpha);
        if (tint.A > 0f) list.AddQuad(ctx, m, r, new Rect(0, 0, 1, 1), tint, null, this);
    }
}
