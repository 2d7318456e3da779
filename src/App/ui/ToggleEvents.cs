using Showroom.Engine;

/// <summary>An on/off switch for controls: switching on fires <see cref="ToggleOn"/>, switching off <see cref="ToggleOff"/>.</summary>
public class ToggleEvents : Behaviour
{
    public CallbackList ToggleOn = new();
    public CallbackList ToggleOff = new();
    /// <summary>The state taken on creation.</summary>
    public bool isOnAtStart;
    /// <summary>Kept for scene data; no step reads it.</summary>
    public bool CallEventAtStart = true;
    /// <summary>When set, creation takes no state and fires nothing.</summary>
    public bool useOnOffCheck;
    public bool isToggleOn;

    public bool IsToggleOn => isToggleOn;

    protected override void OnCreate()
    {
        if (useOnOffCheck) return;
        isToggleOn = isOnAtStart;
        Fire();
    }

    public void SetToggleOn()
    {
        if (isToggleOn) return;
        isToggleOn = true;
        ToggleOn?.Invoke();
    }

    public void SetToggleOff()
    {
        if (!isToggleOn) return;
        isToggleOn = false;
        ToggleOff?.Invoke();
    }

    public void Toggle()
    {
        isToggleOn = !isToggleOn;
        Fire();
    }

    private void Fire()
    {
        if (isToggleOn) ToggleOn?.Invoke();
        else ToggleOff?.Invoke();
    }
}
