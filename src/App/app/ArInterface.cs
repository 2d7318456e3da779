using Showroom.Engine;

/// <summary>
/// Marks AR-only UI: its scene object is removed when AR is not available, also when it is made after
/// the availability check gave its answer (a scene loaded later, a canvas built later).
/// </summary>
public class ArInterface : Behaviour
{
    [NotSerialized] public bool hooked;
    private Action? _onArNotAvailable;

    protected override void OnCreate()
    {
        if (CheckArAvailability.ArIsNotAvailable)
        {
            Destroy(SceneObject);
            return;
        }
        _onArNotAvailable ??= OnArNotAvailable;
        CheckArAvailability.ArNotAvailable += _onArNotAvailable;
        hooked = true;
    }

    public void OnArNotAvailable()
    {
        Unhook();
        Destroy(SceneObject);
    }

    protected override void OnDestroy() => Unhook();

    private void Unhook()
    {
        if (!hooked || _onArNotAvailable is null) return;
        CheckArAvailability.ArNotAvailable -= _onArNotAvailable;
        hooked = false;
    }
}
