using AR.DevelopmentKit.Core;
using Showroom.Engine;
using Showroom.Engine.Rendering;

/// <summary>
/// The AR scene's input component: every frame the spawner receiver, then the drag receiver, then the
/// rotate receiver, then the plane-selection receiver get the pointer, and the records one hands out
/// reach the subscribers of their type in the same frame (the plane-selection receiver learns from the
/// drag receiver whether the press landed on a module). The plane-selection receiver is on only while
/// room mode selects planes.
/// </summary>
public class InputHandler : InputHandlerBase
{
    /// <summary>Not read.</summary>
    public bool planeIgnoreIsActive;
    /// <summary>Input mode of the plane toggle; no receiver is added to it here (the plane-selection receiver runs in the normal mode, beside the drag receiver it listens to).</summary>
    [NotSerialized] public InputMode togglePlaneInput = new(true);
    [NotSerialized] public bool hooked;

    private IInputReceiver? _togglePlanes;
    private Action<bool>? _selectionChanged;

    /// <summary>The plane-selection receiver (the boxed one in the receiver list), once the input runs.</summary>
    public IInputReceiver? TogglePlanes => _togglePlanes;

    protected override void InitNormalInput()
    {
        var frame = GetComponent<GetModuleDataArFramework>();
        var cam = Camera.Main;
        if (!frame)
        {
            Log.Error($"AR input: '{SceneObject.Path}' has no GetModuleDataArFramework; the AR input stays off");
            return;
        }
        normalInput.inputReceivers.Add(new ArSpawnerHandler(cam, frame!));
        normalInput.inputReceivers.Add(new ArDragHandler(cam, frame!));
        normalInput.inputReceivers.Add(new ArRotateHandler());
        _togglePlanes = TogglePlanesHandler.Configure();
        _togglePlanes.Enabled = ToggleRoomModeSelectPlanes.PlanesAreSelectable;
        normalInput.inputReceivers.Add(_togglePlanes);
        _selectionChanged ??= SelectionChanged;
        ToggleRoomModeSelectPlanes.onPlaneSelectionActive += _selectionChanged;
        CollectPostUpdates(normalInput);
        hooked = true;
    }

    private void SelectionChanged(bool active)
    {
        if (_togglePlanes is not null) _togglePlanes.Enabled = active;
    }

    protected override void CollectPostUpdates(InputMode inputMode) => InputWiring.CollectPostUpdates(inputMode);

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_selectionChanged is not null) ToggleRoomModeSelectPlanes.onPlaneSelectionActive -= _selectionChanged;
        if (hooked) DeleteInputReceiver(togglePlaneInput);
    }

    /// <summary>
    /// Lets a component that is not a receiver take the records of one type (a selection that follows the
    /// module under the finger). The records arrive in the frame they are handed out.
    /// </summary>
    public void AddRecordSubscriber<T>(IInsertData<T> subscriber) where T : IHandlerData =>
        normalInput.genericCollection.Add(typeof(T), subscriber);

    /// <summary>The receivers in calling order (tests and diagnostics).</summary>
    public IReadOnlyList<IInputReceiver> Receivers => normalInput.inputReceivers;
}
