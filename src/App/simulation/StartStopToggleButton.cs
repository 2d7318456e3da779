using Showroom.Engine;
using Showroom.Engine.Ui;

/// <summary>
/// A start/stop button whose background keeps spinning while it is on (in real time, so also while the
/// game is paused); <see cref="IsOn"/> / <see cref="IsOff"/> are raised on every toggle.
/// </summary>
public class StartStopToggleButton : Behaviour
{
    public RectTransform? buttonBG;
    public float speed = 200f;
    public CallbackList IsOn = new();
    public CallbackList IsOff = new();
    public bool toggleIsActive;

    protected override void OnStart() => CheckStateAndCallEvent();

    public void Toggle()
    {
        toggleIsActive = !toggleIsActive;
        CheckStateAndCallEvent();
    }

    private void CheckStateAndCallEvent()
    {
        if (toggleIsActive) IsOn?.Invoke();
        else IsOff?.Invoke();
    }

    protected override void OnUpdate()
    {
        if (toggleIsActive && buttonBG) buttonBG!.Rotate(0f, 0f, speed * Time.UnscaledDeltaTime);
    }
}
