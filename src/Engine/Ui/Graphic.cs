using System.Numerics;

namespace Showroom.Engine.Ui;

/// <summary>
/// A visible UI element (image, raw image, text). It draws its rectangle with a colour; with
/// <see cref="RaycastTarget"/> it also receives pointer events through its canvas's graphic raycaster.
/// </summary>
public abstract class Graphic : Behaviour
{
    private Color _color = Color.White;
    private bool _raycastTarget = true;
    internal Color tint = Color.White;       // drawn now (selectables' colour transitions)
    internal Color tintTarget = Color.White; // where the transition is heading
    private Color _tintFrom;
    private float _fadeLeft, _fadeTotal;

    [Serialized] public Color Color { get => _color; set { if (_color != value) { _color = value; UiSystem.MarkDirty(); } } }
    [Serialized] public bool RaycastTarget { get => _raycastTarget; set { if (_raycastTarget != value) { _raycastTarget = value; UiSystem.MarkDirty(); } } }

    public RectTransform RectTransform => (RectTransform)Transform;
    public Canvas? Canvas => Canvas.RootOf(Transform);

    /// <summary>
    /// Multiplies the colour (colour transitions of buttons and sliders), fading there over
    /// <paramref name="duration"/> seconds of real time (at once for 0 or while not shown).
    /// </summary>
    public void CrossFadeColor(Color target, float duration = 0f)
    {
        if (tintTarget == target && (_fadeLeft > 0f || tint == target)) return;
        tintTarget = target;
        if (duration <= 0f || !IsActiveAndEnabled)
        {
            _fadeLeft = 0f;
            if (tint != target) { tint = target; UiSystem.MarkDirty(); }
            return;
        }
        _tintFrom = tint;
        _fadeTotal = _fadeLeft = duration;
        UiSystem.StartFade(this);
    }

    /// <summary>Advances the colour fade; false once it has arrived.</summary>
    internal bool AdvanceFade(float dt)
    {
        _fadeLeft = IsActiveAndEnabled ? _fadeLeft - dt : 0f;
        float t = _fadeLeft <= 0f ? 1f : 1f - _fadeLeft / _fadeTotal;
        tint = Color.Lerp(_tintFrom, tintTarget, t);
        UiSystem.MarkDirty();
        return _fadeLeft > 0f;
    }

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
