using Showroom.App;
using Showroom.Engine;
using Showroom.Engine.Ui;

/// <summary>
/// The on-screen switch of the room mode. It owns the class-level room-mode flag (set from
/// <see cref="modeActive"/> when it is created) and its change event; a press on its UI element flips
/// the flag, shows the matching icon, tells every listener and shows or hides the room planes and their
/// intersection lines. The flag survives scene loads until the next switch is created.
/// </summary>
public class ToggleRoomMode : Behaviour, IPointerDownHandler
{
    public SceneObject? inActiveIcon;
    public SceneObject? activeIcon;
    /// <summary>Room mode at start.</summary>
    public bool modeActive;

    /// <summary>Whether room mode is on (written only by the switch).</summary>
    public static bool RoomModeIsActive { get; private set; }

    /// <summary>Raised with the new state on every switch (plane controllers, the plane-selection switch).</summary>
    public static event Action<bool>? onRoomModeActiveChanged;

    protected override void OnCreate()
    {
        RoomModeIsActive = modeActive;
        SetIcons(RoomModeIsActive);
    }

    /// <summary><see cref="inActiveIcon"/> shows exactly when <paramref name="active"/> is false, <see cref="activeIcon"/> when it is true.</summary>
    public void SetIcons(bool active) => SwitchIcons.Show(inActiveIcon, activeIcon, active);

    public void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        Toggle();
    }

    /// <summary>Flips room mode, in this order: the flag, the icons, the listeners, the room planes and lines.</summary>
    public void Toggle()
    {
        RoomModeIsActive = !RoomModeIsActive;
        SetIcons(RoomModeIsActive);
        AppEvents.Raise(onRoomModeActiveChanged, RoomModeIsActive);
        PlaneIntersectionController.ShowIntersectionElementsAndPlanes(RoomModeIsActive);
    }

    internal static void ResetStatics()
    {
        RoomModeIsActive = false;
        onRoomModeActiveChanged = null;
    }
}
