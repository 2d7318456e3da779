/// <summary>
/// A button used as an on/off switch: each click flips <see cref="isActive"/> and sends
/// <see cref="activeParameterValue"/> when it switches on, <see cref="parameterValue"/> when it switches off.
/// It always starts off; its first click sends <see cref="activeParameterValue"/>.
/// </summary>
public class ToggleButtonMetricsEvent : ButtonMetricsEvent
{
    /// <summary>Scene setting kept for the scene files; the switch starts off regardless.</summary>
    public bool isActiveAtStart;
    public string activeParameterValue = "ParameterValueNotSet";

    /// <summary>The switch state.</summary>
    public bool isActive { get; private set; }

    /// <summary>Flips the state and sends the value of the new state (also when analytics is off: the state follows the clicks).</summary>
    public override void LogMetricsAnalyticsEvent()
    {
        bool wasActive = isActive;
        isActive = !wasActive;
        LogMetricsAnalyticsEvent(wasActive ? parameterValue : activeParameterValue);
    }
}
