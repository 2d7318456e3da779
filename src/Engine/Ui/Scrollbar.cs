/*
 * Maps a value and a size onto the handle's anchors, and maps the pointer back onto a value. Code
 * assignments, step changes and pointer input all meet in Set, which clamps, snaps, stores,
 * redraws and then notifies. A press on the handle only records where it was grabbed, while a
 * press elsewhere goes through MoveTo at once; later drags call MoveTo with the recorded offset.
 */
using System.Numerics;

namespace Showroom.Engine.Ui;

public enum ScrollbarDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A handle in a track: <see cref="Value"/> 0..1 is the handle position, <see cref="Size"/> 0..1 its length.
/// A horizontal bar's 0 is the left, a vertical bottom-to-top bar's 1 is the top. Same notification rule
/// as the slider: raised whenever the value changes, except through <see cref="SetValueWithoutNotify"/>.
/// </summary>
public sealed class Scrollbar : Selectable, IBeginDragHandler, IDragHandler, IInitializePotentialDragHandler
{
    private float _value, _size = 0.2f;
    private int _steps;
    /// <summary>
    /// Distance from the handle's centre to the grab point, set on a left press and subtracted on
    /// each drag; zero after a press on the bare track.
    /// </summary>
    private Vector2 _grabOffset;

    public CallbackList<float> OnValueChanged = new();
    public ScrollbarDirection Direction = ScrollbarDirection.LeftToRight;
    public RectTransform? HandleRect;

    public float Value { get => _value; set => Set(value, true); }
    public float Size { get => _size; set { float v = Math.Clamp(value, 0f, 1f); if (v != _size) { _size = v; UpdateVisuals(); } } }
    /// <summary>0 or 1: continuous; otherwise the value snaps to this many positions.</summary>
    public int NumberOfSteps { get => _steps; set { _steps = Math.Max(0, value); Set(_value, true); } }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    private void Set(float input, bool notify)
    {
        if (float.IsNaN(input)) return;
        float v = Math.Clamp(input, 0f, 1f);
        // With 5 steps, 0.3 becomes Round(1.2) / 4 = 0.25. One step is excluded because it would
        // divide by zero.
        if (_steps > 1) v = MathF.Round(v * (_steps - 1)) / (_steps - 1);
        if (v == _value) return;
        // Stored before the callback runs, so a listener that reads Value sees the new number.
        _value = v;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(v);
    }

    private bool Vertical => Direction is ScrollbarDirection.BottomToTop or ScrollbarDirection.TopToBottom;
    private bool Reversed => Direction is ScrollbarDirection.RightToLeft or ScrollbarDirection.TopToBottom;

    protected internal override void OnEnable() { base.OnEnable(); UpdateVisuals(); }

    private void UpdateVisuals()
    {
        UiSystem.MarkDirty();
        if (HandleRect is null || !HandleRect) return;
        float v = Reversed ? 1 - _value : _value;
        // The handle travels only the part of the track it doesn't cover: value 0.5 with size 0.2
        // spans 0.4 to 0.6.
        float start = v * (1 - _size);
        var amin = Vector2.Zero; var amax = Vector2.One;
        if (Vertical) { amin.Y = start; amax.Y = start + _size; } else { amin.X = start; amax.X = start + _size; }
        HandleRect.AnchorMin = amin; HandleRect.AnchorMax = amax;
    }

    private RectTransform Track => HandleRect is not null && HandleRect && HandleRect.Parent is RectTransform p ? p : RectTransform;

    private void MoveTo(Vector2 screen, Vector2 offset)
    {
        var track = Track;
        if (!track.ScreenPointToLocal(screen, out var local)) return;
        local -= offset;
        var r = track.Rect;
        float len = Vertical ? r.Height : r.Width;
        float free = len * (1 - _size);
        // A handle as long as the track has no travel, and the division below would be by zero.
        if (free <= 0) return;
        float pos = Vertical ? local.Y - r.Y : local.X - r.X;
        // Inverts UpdateVisuals for the handle's centre: on a track 100 long with size 0.2,
        // position 50 gives (50 - 10) / 80 = 0.5.
        float v = (pos - len * _size * 0.5f) / free;
        Value = Reversed ? 1 - v : v;
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (e.Button != PointerButton.Left || !IsInteractable()) return;
        _grabOffset = Vector2.Zero;
        if (HandleRect is not null && HandleRect && HandleRect.ContainsScreenPoint(e.Position)
            && Track.ScreenPointToLocal(e.Position, out var p))
        {
            // Grabbing the handle keeps the grab point under the pointer instead of jumping.
            HandleRect.ScreenPointToLocal(e.Position, out var h);
            var hr = HandleRect.Rect;
            _grabOffset = h - hr.Center;
            _ = p;
            return;
        }
        // With no offset, the handle's centre goes to the pointer, as far as the track's ends
        // allow.
        MoveTo(e.Position, Vector2.Zero);
    }

    public void OnInitializePotentialDrag(PointerEventData e) { }
    public void OnBeginDrag(PointerEventData e) { }
    public void OnDrag(PointerEventData e)
    {
        if (e.Button == PointerButton.Left && IsActiveAndEnabled && IsInteractable()) MoveTo(e.Position, _grabOffset);
    }
}
