using System.Numerics;

namespace Showroom.Engine.Ui;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, picked by pressing or dragging along
/// the slider. The value is always clamped to the range (and rounded with <see cref="WholeNumbers"/>).
/// Notification rule: <see cref="OnValueChanged"/> is raised whenever the stored value changes, whether
/// by the pointer, by setting <see cref="Value"/> or <see cref="NormalizedValue"/> from code, or by a
/// range change that clamps it; setting the value it already has raises nothing, and
/// <see cref="SetValueWithoutNotify"/> never raises.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    [Serialized] private float _min, _max = 1f, _value;
    [Serialized] private bool _whole;

    public CallbackList<float> OnValueChanged = new();
    public SliderDirection Direction = SliderDirection.LeftToRight;
    /// <summary>Stretched from the start to the value (optional).</summary>
    public RectTransform? FillRect;
    /// <summary>Placed at the value; its parent is the area the pointer maps to (optional).</summary>
    public RectTransform? HandleRect;

    public float MinValue { get => _min; set { if (_min != value) { _min = value; Set(_value, true); UpdateVisuals(); } } }
    public float MaxValue { get => _max; set { if (_max != value) { _max = value; Set(_value, true); UpdateVisuals(); } } }
    public bool WholeNumbers { get => _whole; set { if (_whole != value) { _whole = value; Set(_value, true); UpdateVisuals(); } } }

    public float Value { get => _value; set => Set(value, true); }

    /// <summary>0 at the minimum, 1 at the maximum (0 when the range is empty).</summary>
    public float NormalizedValue
    {
        get => MathF.Abs(_max - _min) < 1e-12f ? 0f : Math.Clamp((_value - _min) / (_max - _min), 0f, 1f);
        set => Value = _min + (_max - _min) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    private float Clamp(float v)
    {
        if (float.IsNaN(v)) return _value;
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        if (_whole) v = MathF.Round(v);
        return v;
    }

    private void Set(float input, bool notify)
    {
        float v = Clamp(input);
        if (v == _value) return;
        _value = v;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(v);
    }

    protected internal override void OnEnable() { base.OnEnable(); UpdateVisuals(); }

    private bool Vertical => Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        int axis = Vertical ? 1 : 0;
        if (FillRect is not null && FillRect)
        {
            var amin = Vector2.Zero; var amax = Vector2.One;
            if (Reversed) SetAxis(ref amin, axis, 1 - n); else SetAxis(ref amax, axis, n);
            FillRect.AnchorMin = amin; FillRect.AnchorMax = amax;
        }
        if (HandleRect is not null && HandleRect)
        {
            var amin = Vector2.Zero; var amax = Vector2.One;
            float p = Reversed ? 1 - n : n;
            SetAxis(ref amin, axis, p); SetAxis(ref amax, axis, p);
            HandleRect.AnchorMin = amin; HandleRect.AnchorMax = amax;
        }
        UiSystem.MarkDirty();
    }

    private static void SetAxis(ref Vector2 v, int axis, float value) { if (axis == 0) v.X = value; else v.Y = value; }

    private RectTransform Area => HandleRect is not null && HandleRect && HandleRect.Parent is RectTransform p ? p
        : FillRect is not null && FillRect && FillRect.Parent is RectTransform f ? f : RectTransform;

    private void FromPointer(PointerEventData e)
    {
        var area = Area;
        if (!area.ScreenPointToLocal(e.Position, out var local)) return;
        var r = area.Rect;
        float n = Vertical ? (local.Y - r.Y) / MathF.Max(r.Height, 1e-6f) : (local.X - r.X) / MathF.Max(r.Width, 1e-6f);
        if (Reversed) n = 1 - n;
        NormalizedValue = n;
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (e.Button == PointerButton.Left && IsInteractable()) FromPointer(e);
    }

    public void OnInitializePotentialDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        if (e.Button == PointerButton.Left && IsActiveAndEnabled && IsInteractable()) FromPointer(e);
    }
}
