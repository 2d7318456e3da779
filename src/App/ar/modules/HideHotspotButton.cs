using Showroom.App;
using Showroom.Engine;
using Showroom.Engine.Ui;

/// <summary>
/// The on-screen switch that shows or hides the hotspots of the placed modules. It owns the class-level
/// flag <see cref="hsHidden"/> and the event <see cref="onHotspotVisibleChange"/> (true: hotspots visible);
/// a press on its UI element flips them and the icons.
/// </summary>
public class HideHotspotButton : Behaviour, IPointerDownHandler
{
    public SceneObject? inActiveIcon;
    public SceneObject? activeIcon;
    /// <summary>Hotspots visible (at start; afterwards the current state).</summary>
    public bool modeActive = true;

    /// <summary>Whether the hotspots are hidden (written only by the switch).</summary>
    public static bool hsHidden { get; private set; }

    /// <summary>Raised with true when the hotspots become visible, false when they are hidden.</summary>
    public static event Action<bool>? onHotspotVisibleChange;

    protected override void OnCreate()
    {
        hsHidden = !modeActive;
        SetIcons(modeActive);
    }

    public void SetIcons(bool active) => SwitchIcons.Show(inActiveIcon, activeIcon, active);

    public void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        Toggle();
    }

    public void Toggle()
    {
        modeActive = !modeActive;
        hsHidden = !modeActive;
        SetIcons(modeActive);
        AppEvents.Raise(onHotspotVisibleChange, modeActive);
    }

    internal static void ResetStatics()
    {
        hsHidden = false;
        onHotspotVisibleChange = null;
    }
}
