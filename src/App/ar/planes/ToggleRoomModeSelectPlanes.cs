using Showroom.App;
using Showroom.Engine;
using Showroom.Engine.Ui;

/// <summary>
/// The switch of plane selection inside room mode: shown only while room mode is on, and switching room
/// mode on always turns selection on; switching it off tells every listener that selection is off (the
/// flag itself and the icons stay as they were). A press on its UI element flips selection. It owns the
/// class-level selection flag and its change event.
/// </summary>
public class ToggleRoomModeSelectPlanes : Behaviour, IPointerDownHandler
{
    public SceneObject? inActiveIcon;
    public SceneObject? activeIcon;
    /// <summary>Selection at start; afterwards it mirrors the selection flag.</summary>
    public bool modeActive;
    [NotSerialized] public ShowSceneObject showSceneObject;

    private Action<bool>? _showSelf;

    /// <summary>Whether plane selection is on (written only by the switch).</summary>
    public static bool SelectPanelsIsActive { get; private set; }

    /// <summary>Raised with the selection state whenever it is switched or room mode changes (plane controllers, hidden canvases).</summary>
    public static event Action<bool>? onPlaneSelectionActive;

    protected override void OnCreate()
    {
        SelectPanelsIsActive = modeActive;
        SetIcons(SelectPanelsIsActive);
        showSceneObject = new ShowSceneObject(SceneObject);
        _showSelf ??= ShowSelf;
        ToggleRoomMode.onRoomModeActiveChanged += _showSelf;
        ShowSelf(ToggleRoomMode.RoomModeIsActive);
    }

    protected override void OnDestroy()
    {
        if (_showSelf is not null) ToggleRoomMode.onRoomModeActiveChanged -= _showSelf;
    }

    /// <summary>Shows or hides the switch; showing it turns selection on. Then tells the listeners whether selection is on.</summary>
    public void ShowSelf(bool show)
    {
        showSceneObject.Show(show);
        if (show) SetToNewState(true);
        AppEvents.Raise(onPlaneSelectionActive, show);
    }

    public void SetToNewState(bool newState)
    {
        SelectPanelsIsActive = newState;
        modeActive = newState;
        SetIcons(newState);
    }

    public void SetIcons(bool active) => SwitchIcons.Show(inActiveIcon, activeIcon, active);

    public void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        Toggle();
    }

    /// <summary>Flips selection and tells the listeners.</summary>
    public void Toggle()
    {
        SetToNewState(!SelectPanelsIsActive);
        AppEvents.Raise(onPlaneSelectionActive, SelectPanelsIsActive);
    }

    /// <summary>Whether a tap marks planes now: room mode and plane selection are both on.</summary>
    public static bool PlanesAreSelectable => ToggleRoomMode.RoomModeIsActive && SelectPanelsIsActive;

    internal static void ResetStatics()
    {
        SelectPanelsIsActive = false;
        onPlaneSelectionActive = null;
    }
}
