namespace Showroom.Engine.Ui;

/// <summary>A pressable widget: a click (press and release over it without a drag) raises <see cref="OnClick"/> while it is interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    /// <summary>Raised on each click; holds code listeners and scene-data bindings.</summary>
    public CallbackList OnClick = new();

    public void OnPointerClick(PointerEventData e)
    {
        if (e.Button != PointerButton.Left) return;
        Press();
    }

    /// <summary>Clicks the button from code (does nothing while it is not interactable).</summary>
    public void Press()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        OnClick.Invoke();
    }
}

/// <summary>Keeps at most one toggle of a set on (and, unless switch-off is allowed, exactly one).</summary>
public sealed class ToggleGroup : Behaviour
{
    public bool AllowSwitchOff;
    internal readonly List<Toggle> toggles = new();

    internal void NotifyOn(Toggle on)
    {
        for (int i = 0; i < toggles.Count; i++)
            if (!ReferenceEquals(toggles[i], on) && toggles[i].IsOn) toggles[i].IsOn = false;
    }

    public bool AnyTogglesOn()
    {
        foreach (var t in toggles) if (t.IsOn) return true;
        return false;
    }
}

/// <summary>An on/off switch: a click flips it; its <see cref="Graphic"/> (the check mark) shows while on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn = true;
    private ToggleGroup? _group;

    /// <summary>Raised with the new state whenever the state changes (also when set from code).</summary>
    public CallbackList<bool> OnValueChanged = new();
    public Graphic? Graphic;

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            _group?.toggles.Remove(this);
            _group = value;
            if (value is not null) { value.toggles.Add(this); if (_isOn) value.NotifyOn(this); }
        }
    }

    public bool IsOn { get => _isOn; set => Set(value, true); }
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        if (!value && _group is not null && !_group.AllowSwitchOff && !InGroupSwitch && _group.toggles.Count > 1 && CountOn() == 1) return;
        _isOn = value;
        if (value && _group is not null) { InGroupSwitch = true; try { _group.NotifyOn(this); } finally { InGroupSwitch = false; } }
        ShowGraphic();
        if (notify) OnValueChanged.Invoke(value);
    }

    private static bool InGroupSwitch;
    private int CountOn() { int n = 0; foreach (var t in _group!.toggles) if (t._isOn) n++; return n; }

    protected internal override void OnEnable() { base.OnEnable(); ShowGraphic(); }

    private void ShowGraphic()
    {
        if (Graphic is not null && Graphic) Graphic.Enabled = _isOn;
        UiSystem.MarkDirty();
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (e.Button != PointerButton.Left || !IsActiveAndEnabled || !IsInteractable()) return;
        IsOn = !_isOn;
    }
}
