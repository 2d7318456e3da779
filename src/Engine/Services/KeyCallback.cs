namespace Showroom.Engine;

/// <summary>
/// Raises <see cref="onPressed"/> in the frame (during OnUpdate) in which <see cref="key"/> went down.
/// Keyboard shortcuts and scene-switch keys are bound through it in scene data.
/// </summary>
public sealed class KeyCallback : Behaviour
{
    public KeyCode key = KeyCode.None;
    public CallbackList onPressed = new();

    protected internal override void OnUpdate()
    {
        if (key != KeyCode.None && Input.GetKeyDown(key)) onPressed.Invoke();
    }
}
