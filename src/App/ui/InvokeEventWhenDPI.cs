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

    private readonly DensityListener _listener = new();

    protected override void OnStart()
    {
        OnDisableE?.Invoke();
        _listener.FollowClass(commanderObj, CheckAndSetValues);
    }

    protected override void OnDestroy() => _listener.Release();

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
