using Showroom.Engine;

/// <summary>
/// Debug key: S toggles game time between 10x and 1x. It is live only when the app runs with its debug
/// switch (<see cref="Application.DebugMode"/>, --debug), since S also moves the simulated AR device.
/// </summary>
public class ToggleTimeSpeedUp : Behaviour
{
    public bool speedy;

    protected override void OnUpdate()
    {
        if (!Application.DebugMode || !Input.GetKeyDown(KeyCode.S)) return;
        Log.Info("S-Key Pressed - Toggle Time Speed up. Script on " + GetType().Name + " " + SceneObject);
        speedy = !speedy;
        Time.TimeScale = speedy ? 10f : 1f;
    }
}
