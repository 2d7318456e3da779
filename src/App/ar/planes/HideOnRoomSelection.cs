using Showroom.Engine;
using Showroom.Engine.Ui;

/// <summary>
/// Hides the canvas on its object while planes are being selected, and shows it again afterwards, but only
/// if it was this component that hid it: a canvas already hidden when selection began stays hidden.
/// </summary>
public class HideOnRoomSelection : Behaviour
{
    [NotSerialized] public Canvas? canvas;
    [NotSerialized] public bool wasActive;

    private Action<bool>? _changed;

    protected override void OnCreate()
    {
        canvas = GetComponent<Canvas>();
        _changed ??= OnRoomSelectionChanged;
        ToggleRoomModeSelectPlanes.onPlaneSelectionActive += _changed;
    }

    protected override void OnDestroy()
    {
        if (_changed is not null) ToggleRoomModeSelectPlanes.onPlaneSelectionActive -= _changed;
    }

    public void OnRoomSelectionChanged(bool active)
    {
        if (!canvas) return;
        if (active && canvas!.Enabled)
        {
            canvas.Enabled = false;
            wasActive = true;
        }
        else if (!active && wasActive)
        {
            wasActive = false;
            canvas!.Enabled = true;
        }
    }
}
