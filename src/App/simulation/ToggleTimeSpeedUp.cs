using Showroom.Engine;

/// <summary>
/// Debug key: S toggles game time between 10x and 1x. It is live only when the app runs with its debug
/// switch (<see cref="KeyEnabled"/>), since S also moves the simulated AR device.
/// </summary>
public class ToggleTimeSpeedUp : Behaviour
{
    public bool speedy;

    static ToggleTimeSpeedUp() => Showroom.App.AppStatics.AddGenericReset(static () => KeyEnabled = false);

    /// <summary>Whether the S key acts; the composition root sets it from the debug switch.</summary>
    public static bool KeyEnabled { get; set; }

    protected override void OnUpdate()
    {
        if (!KeyEnabled || !Input.GetKeyDown(KeyCode.S)) return;
        Log.Info("S-Key Pressed - Toggle Time Speed up. Script on " + GetType().Name + " " + SceneObject);
        speedy = !speedy;
        Time.TimeScale = speedy ? 10f : 1f;
    }
}
