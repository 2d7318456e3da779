using Showroom.Engine;

/// <summary>
/// Fires <see cref="OnEnableE"/> while the screen is in the density class of <see cref="dpi"/> and
/// <see cref="OnDisableE"/> when it leaves it (and once at start, before the first evaluation).
/// </summary>
public class InvokeEventWhenDPI : Behaviour
{
    public ScaleScreenWithDPI? commanderObj;
    /// <summary>A DPI value of the class this component waits for.</summary>
    public int dpi;
    public CallbackList OnEnableE = new();
    public CallbackList OnDisableE = new();
    public bool isEnabled;

    private Action? _handler;
    private ScaleScreenWithDPI? _registeredWith;

    protected override void OnStart()
    {
        OnDisableE?.Invoke();
        if (!commanderObj) return;
        _handler ??= CheckAndSetValues;
        commanderObj!.FoundNewState += _handler;
        _registeredWith = commanderObj;
        CheckAndSetValues();
    }

    protected override void OnDestroy()
    {
        if (_registeredWith && _handler is not null) _registeredWith!.FoundNewState -= _handler;
    }

    private void CheckAndSetValues()
    {
        if (!commanderObj) return;
        if (commanderObj!.indexCurrentDPI == commanderObj.SearchIndex(dpi))
        {
            if (isEnabled) return;
            OnEnableE?.Invoke();
            isEnabled = true;
        }
        else if (isEnabled)
        {
            OnDisableE?.Invoke();
            isEnabled = false;
        }
    }
}
