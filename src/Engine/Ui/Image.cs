/*
 * Draws a sprite or a plain colour into the UI draw list. DrawnRect works out which part of the
 * element's rectangle is in use after aspect fitting or filling, and both HitLocal and Emit rely
 * on it, so hits and pixels cover the same area. Emit maps the sprite to texture coordinates and
 * adds one quad, or hands over to EmitSliced for up to nine. The setters mark the UI dirty only
 * when the stored value changes.
 */
using System.Numerics;
using Showroom.Engine.Rendering;

namespace Showroom.Engine.Ui;

/// <summary>
/// A sprite (or a plain colour without one) in a UI rectangle: simple (stretched, optionally keeping the
/// sprite's aspect), sliced (borders keep their size, the centre stretches) or filled (a part of the
/// rectangle given by <see cref="FillAmount"/>, from left or bottom unless <see cref="FillOrigin"/> is 1).
/// </summary>
public class Image : Graphic
{
    private Sprite? _sprite;
    private ImageType _type;
    private bool _preserveAspect;
    private float _fillAmount = 1f;
    private FillMethod _fillMethod;
    private int _fillOrigin;

    [Serialized] public Sprite? Sprite { get => _sprite; set { if (!ReferenceEquals(_sprite, value)) { _sprite = value; UiSystem.MarkDirty(); } } }
    [Serialized] public ImageType Type { get => _type; set { if (_type != value) { _type = value; UiSystem.MarkDirty(); } } }
    [Serialized] public bool PreserveAspect { get => _preserveAspect; set { if (_preserveAspect != value) { _preserveAspect = value; UiSystem.MarkDirty(); } } }
    /// <summary>
    /// Clamped before comparing, so setting 1.2 on a full image stores nothing new and leaves the
    /// UI clean.
    /// </summary>
    [Serialized] public float FillAmount { get => _fillAmount; set { float v = Math.Clamp(value, 0f, 1f); if (v != _fillAmount) { _fillAmount = v; UiSystem.MarkDirty(); } } }
    [Serialized] public FillMethod FillMethod { get => _fillMethod; set { if (_fillMethod != value) { _fillMethod = value; UiSystem.MarkDirty(); } } }
    /// <summary>0: fill from the left/bottom; 1: from the right/top.</summary>
    [Serialized] public int FillOrigin { get => _fillOrigin; set { if (_fillOrigin != value) { _fillOrigin = value; UiSystem.MarkDirty(); } } }

    /// <summary>The area actually drawn in local units (pivot origin).</summary>
    public Rect DrawnRect
    {
        get
        {
            var r = RectTransform.Rect;
            // Aspect fitting applies to simple images only; a sprite without width or height is
            // passed over, as the ratio would divide by zero.
            if (_type == ImageType.Simple && _preserveAspect && _sprite is not null && _sprite.Rect.Width > 0 && _sprite.Rect.Height > 0)
            {
                float aspect = _sprite.Rect.Width / _sprite.Rect.Height;
                if (r.Width / MathF.Max(r.Height, 1e-6f) > aspect)
                {
                    // The rectangle is too wide, so the height stays and the pivot splits the
                    // spare width. A 200 by 100 sprite in a 300 by 100 rectangle gives w = 200,
                    // and pivot 0.5 moves it 50 to the right.
                    float w = r.Height * aspect;
                    r = new Rect(r.X + (r.Width - w) * RectTransform.Pivot.X, r.Y, w, r.Height);
                }
                else
                {
                    // The rectangle is too tall or matches, so the width stays: the same sprite in
                    // 200 by 200 gives h = 100, with 50 below it at pivot 0.5.
                    float h = r.Width / aspect;
                    r = new Rect(r.X, r.Y + (r.Height - h) * RectTransform.Pivot.Y, r.Width, h);
                }
            }
            if (_type == ImageType.Filled)
            {
                if (_fillMethod == FillMethod.Horizontal)
                {
                    // An amount of 0.25 in a width of 200 gives 50 units, starting at XMax - 50
                    // for origin 1 and at X for other values.
                    float w = r.Width * _fillAmount;
                    r = new Rect(_fillOrigin == 1 ? r.XMax - w : r.X, r.Y, w, r.Height);
                }
                else
                {
                    float h = r.Height * _fillAmount;
                    r = new Rect(r.X, _fillOrigin == 1 ? r.YMax - h : r.Y, r.Width, h);
                }
            }
            return r;
        }
    }

    /// <summary>
    /// Margins left by aspect fitting and the unfilled part of a filled image take no hits.
    /// </summary>
    internal override bool HitLocal(Vector2 local) => DrawnRect.Contains(local);

    internal override void Emit(UiDrawList list, in UiEmitContext ctx)
    {
        var color = EffectiveColor(ctx.Alpha);
        if (color.A <= 0f) return;
        var m = RectTransform.LocalToWorldMatrix;
        var tex = _sprite?.Texture;
        // Covers the whole texture unless a sprite narrows it to its own pixels: a sprite starting
        // at pixel 32 of a 256 wide texture gets X = 0.125.
        Rect uv = new(0, 0, 1, 1);
        if (_sprite is not null && tex is not null && tex.Width > 0 && tex.Height > 0)
        {
            var sr = _sprite.Rect;
            uv = new Rect(sr.X / tex.Width, sr.Y / tex.Height, sr.Width / tex.Width, sr.Height / tex.Height);
        }
        var r = DrawnRect;
        // Without a border or a texture, a sliced image falls through and is drawn as one
        // stretched quad.
        if (_type == ImageType.Sliced && _sprite is not null && tex is not null && _sprite.Border != Vector4.Zero)
        {
            EmitSliced(list, ctx, m, r, uv, color, tex);
            return;
        }
        if (_type == ImageType.Filled)
        {
            // The texture is cut with the rectangle, not squeezed into it.
            var full = RectTransform.Rect;
            // These are the fractions of the full rectangle that r covers: the right quarter has
            // u0 = 0.75 and u1 = 1. The full rectangle is the base because DrawnRect does no
            // aspect fitting for filled images.
            float u0 = (r.X - full.X) / MathF.Max(full.Width, 1e-6f), u1 = (r.XMax - full.X) / MathF.Max(full.Width, 1e-6f);
            float v0 = (r.Y - full.Y) / MathF.Max(full.Height, 1e-6f), v1 = (r.YMax - full.Y) / MathF.Max(full.Height, 1e-6f);
            uv = new Rect(uv.X + uv.Width * u0, uv.Y + uv.Height * v0, uv.Width * (u1 - u0), uv.Height * (v1 - v0));
        }
        list.AddQuad(ctx, m, r, uv, color, tex, this);
    }

    /// <summary>
    /// Emit calls this only with a sprite, a texture and a border that is not zero, which the
    /// null-forgiving access below relies on.
    /// </summary>
    private void EmitSliced(UiDrawList list, in UiEmitContext ctx, in Matrix4x4 m, Rect r, Rect uv, Color color, Texture tex)
    {
        var b = _sprite!.Border; // left, bottom, right, top in texture pixels
        float ppu = 1f; // one sprite pixel per canvas unit
        float l = b.X * ppu, bo = b.Y * ppu, ri = b.Z * ppu, t = b.W * ppu;
        // Borders shrink evenly when the rectangle is smaller than both together.
        if (l + ri > r.Width && l + ri > 0) { float k = r.Width / (l + ri); l *= k; ri *= k; }
        // Bottom and top borders of 30 each in a height of 40 scale by 40 / 60 to 20, which leaves
        // no centre row.
        if (bo + t > r.Height && bo + t > 0) { float k = r.Height / (bo + t); bo *= k; t *= k; }
        Span<float> xs = stackalloc float[] { r.X, r.X + l, r.XMax - ri, r.XMax };
        Span<float> ys = stackalloc float[] { r.Y, r.Y + bo, r.YMax - t, r.YMax };
        var sr = _sprite.Rect;
        // The texture is cut at the unscaled borders, so shrunk corners show their whole artwork
        // squeezed, not cropped.
        Span<float> us = stackalloc float[] { uv.X, uv.X + b.X / tex.Width, uv.XMax - b.Z / tex.Width, uv.XMax };
        Span<float> vs = stackalloc float[] { uv.Y, uv.Y + b.Y / tex.Height, uv.YMax - b.W / tex.Height, uv.YMax };
        for (int iy = 0; iy < 3; iy++)
            for (int ix = 0; ix < 3; ix++)
            {
                var cell = new Rect(xs[ix], ys[iy], xs[ix + 1] - xs[ix], ys[iy + 1] - ys[iy]);
                // Leaves out cells without area, such as those of a zero border or of a centre
                // used up by shrunk borders.
                if (cell.Width <= 0 || cell.Height <= 0) continue;
                var cuv = new Rect(us[ix], vs[iy], us[ix + 1] - us[ix], vs[iy + 1] - vs[iy]);
                list.AddQuad(ctx, m, cell, cuv, color, tex, this);
            }
        _ = sr;
    }
}
