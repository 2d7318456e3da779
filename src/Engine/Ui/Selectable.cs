/*
 * Tracks pointer state for a widget and turns it into a tint on its target graphic. The pointer
 * handlers set the hovered and pressed flags, then call RefreshVisual, which picks a colour and
 * starts a fade. Enabled widgets are kept in a shared static list so that RefreshAll can repaint
 * them together. Overrides of OnEnable and OnPointerDown must call the base, or registration and
 * the pressed state are lost.
 */
namespace Showroom.Engine.Ui;

/// <summary>
/// Base of the interactive widgets: an interactable flag (and-ed with the canvas groups above), a target
/// graphic tinted per state (normal, highlighted, pressed, selected, disabled) and hover/press tracking.
/// </summary>
public abstract class Selectable : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    private static readonly List<Selectable> s_all = new();
    [Serialized] private bool _interactable = true;
    private protected bool hovered, pressed;

    static Selectable() => EngineStatics.RegisterReset(static () => s_all.Clear());

    public Transition Transition = Transition.ColorTint;
    public ColorBlock Colors = ColorBlock.Default;
    public Graphic? TargetGraphic;

    [Serialized] public bool Interactable { get => _interactable; set { if (_interactable != value) { _interactable = value; UiSystem.MarkDirty(); RefreshVisual(); } } }

    /// <summary>Interactable and not switched off by a canvas group.</summary>
    public bool IsInteractable()
    {
        if (!_interactable) return false;
        CanvasGroup.Evaluate(Transform, out _, out bool inter, out _);
        return inter;
    }

    public RectTransform RectTransform => (RectTransform)Transform;

    protected internal override void OnCreate()
    {
        UiSystem.EnsureRectTransform(this);
        // Fills in only a missing graphic, so one assigned beforehand is kept.
        if (TargetGraphic is null) TargetGraphic = GetComponent<Graphic>();
    }

    protected internal override void OnEnable() { s_all.Add(this); RefreshVisual(instant: true); }
    /// <summary>
    /// The flags are cleared so that a widget disabled under the pointer doesn't come back hovered
    /// or pressed.
    /// </summary>
    protected internal override void OnDisable() { s_all.Remove(this); hovered = pressed = false; RefreshVisual(); }

    internal static void RefreshAll()
    {
        for (int i = 0; i < s_all.Count; i++) s_all[i].RefreshVisual();
    }

    internal void RefreshVisual(bool instant = false)
    {
        if (Transition != Transition.ColorTint || TargetGraphic is null || !TargetGraphic) return;
        // The first match wins: disabled hides everything else, and a widget both pressed and
        // hovered shows the pressed colour.
        var c = !IsInteractable() ? Colors.DisabledColor
            : pressed ? Colors.PressedColor
            : hovered ? Colors.HighlightedColor
            : IsSelected ? Colors.SelectedColor : Colors.NormalColor;
        TargetGraphic.CrossFadeColor(c * Colors.ColorMultiplier, instant ? 0f : Colors.FadeDuration);
    }

    /// <summary>
    /// False when there is no current event system; otherwise compares by reference with this
    /// widget's scene object.
    /// </summary>
    private bool IsSelected => EventSystem.Current is { } es && ReferenceEquals(es.CurrentSelectedObject, SceneObject);

    public virtual void OnPointerEnter(PointerEventData e) { hovered = true; RefreshVisual(); }
    public virtual void OnPointerExit(PointerEventData e) { hovered = false; RefreshVisual(); }
    public virtual void OnPointerDown(PointerEventData e) { if (e.Button == PointerButton.Left) { pressed = true; RefreshVisual(); } }
    public virtual void OnPointerUp(PointerEventData e) { pressed = false; RefreshVisual(); }
}
