using Showroom.Engine;

/// <summary>
/// Bound to tracking lost / found: pauses a running machine while tracking is lost and resumes it when it
/// returns, without changing its running state.
/// </summary>
public class SearchMachineControlScriptAndStop : Behaviour
{
    public void NotTracking()
    {
        var control = FindFirstObjectByType<MachineControlScript>();
        if (control && control!.isRunning) EventManager.TriggerEvent((int)EventManager.Events.STOP_PRODUCING);
    }

    public void Tracking()
    {
        var control = FindFirstObjectByType<MachineControlScript>();
        if (control && control!.isRunning) EventManager.TriggerEvent((int)EventManager.Events.START_PRODUCING);
    }
}
