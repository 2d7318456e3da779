using System.Numerics;

namespace Showroom.Engine.Ui;

/// <summary>
/// A visible UI element (image, raw image, text). It draws its rectangle with a colour; with
/// <see cref="RaycastTarget"/> it also receives pointer events through its canvas's graphic raycaster.
/// </summary>
public abstract class Graphic : Behaviour
{
    [Serialized] private Color _color = Color.White;
    [Serialized] private bool _raycastTarget = true;
    internal Color tint = Color.White; // set by selectables' colour transitions

    public Color Color { get => _color; set { if (_color != value) { _color = value; UiSystem.MarkDirty(); } } }
    public bool RaycastTarget { get => _raycastTarget; set { if (_raycastTarget != value) { _raycastTarget = value; UiSystem.MarkDirty(); } } }

    public RectTransform RectTransform => (RectTransform)Transform;
    public Canvas? Canvas => Canvas.RootOf(Transform);

    /// <summary>Multiplies the colour (used by colour transitions of buttons and sliders).</summary>
    public void CrossFadeColor(Color target) { if (tint != target) { tint = target; UiSystem.MarkDirty(); } }

    protected internal override void OnCreate() => UiSystem.EnsureRectTransform(this);
    protected internal override void OnEnable() => UiSystem.MarkDirty();
    protected internal override void OnDisable() => UiSystem.MarkDirty();

    /// <summary>Adds this graphic's quads or text to the snapshot; <paramref name="alpha"/> is the canvas groups' alpha.</summary>
    internal abstract void Emit(UiDrawList list, in UiEmitContext ctx);

    /// <summary>Whether a local point (pivot origin) is a hit; images with preserve-aspect narrow it to the drawn area.</summary>
    internal virtual bool HitLocal(Vector2 local) => RectTransform.Rect.Contains(local);

    internal Color EffectiveColor(float alpha)
    {
        var c = _color * tint;
        c.A *= alpha;
        return c;
    }
}

/// <summary>Per-canvas values handed down while the snapshot is built.</summary>
internal readonly struct UiEmitContext
{
    public readonly Canvas Canvas;
    public readonly float Alpha;
    public readonly Rect Clip;
    public readonly bool HasClip;
    /// <summary>Screen pixels per canvas unit, for crisp text at the drawn size.</summary>
    public readonly float PixelScale;

    public UiEmitContext(Canvas canvas, float alpha, Rect clip, bool hasClip, float pixelScale)
    { Canvas = canvas; Alpha = alpha; Clip = clip; HasClip = hasClip; PixelScale = pixelScale; }
}
