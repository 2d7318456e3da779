using Showroom.Engine;
using Showroom.Engine.Ar;
using Showroom.Engine.Rendering;

/// <summary>
/// Room mode on a tracked plane: marking it spawns (once) a room plane over it, which is shown while room
/// mode is on, takes the plane's pose and outline (also as the plane grows) and joins the intersection
/// lines. One rule decides the plane's own tint, whatever order the room-mode events arrive in: hidden
/// while its room plane is drawn, shown while planes are being selected, else as the tracked visuals
/// last asked (<see cref="ShowAsTracked"/>).
/// </summary>
public partial class ArPlaneController
{
    private Action<bool>? _activateRoomMode, _roomPlaneSelection;
    private Action<ArPlaneBoundaryChangedEventArgs>? _planeChanged;
    private ArPlane? _followed;
    [NotSerialized] public bool trackedVisible = true;

    /// <summary>The room plane of this plane is drawn now (marked, room mode on).</summary>
    public bool RoomPlaneDrawn => roomModeActive && roomPlaneActive && !roomPlaneMustSpawnFirst;

    /// <summary>Room-mode steps of the plane initialisation: listen to both switches and take their state.</summary>
    private void InitRoomMode()
    {
        _activateRoomMode ??= ActivateRoomMode;
        _roomPlaneSelection ??= RoomPlaneSelection;
        ToggleRoomMode.onRoomModeActiveChanged += _activateRoomMode;
        ToggleRoomModeSelectPlanes.onPlaneSelectionActive += _roomPlaneSelection;
        roomModeActive = ToggleRoomMode.RoomModeIsActive;
        // A plane found while planes are being selected can be chosen at once.
        roomPlaneSelection = ToggleRoomModeSelectPlanes.PlanesAreSelectable;
        if (arPlane)
        {
            _followed = arPlane;
            _planeChanged ??= OnPlaneChanged;
            arPlane!.BoundaryChanged += _planeChanged;
        }
    }

    private void DestroyRoomMode()
    {
        if (_activateRoomMode is not null) ToggleRoomMode.onRoomModeActiveChanged -= _activateRoomMode;
        if (_roomPlaneSelection is not null) ToggleRoomModeSelectPlanes.onPlaneSelectionActive -= _roomPlaneSelection;
        if (_followed && _planeChanged is not null) _followed!.BoundaryChanged -= _planeChanged;
        if (roomPlaneMustSpawnFirst || spawnedRoomModePlane is null) return;
        // The room plane belongs to this plane and goes with it, out of the intersection registry too.
        PlaneIntersectionController.RemovePlanes(spawnedRoomModePlane);
        PlaneIntersectionController.RemoveAllIntersectionFromPlane(spawnedRoomModePlane);
        if (spawnedRoomModePlane) Destroy(spawnedRoomModePlane!);
    }

    /// <summary>The tracked visuals show or hide the planes; room mode keeps the last word while it needs it.</summary>
    public void ShowAsTracked(bool visible)
    {
        trackedVisible = visible;
        RefreshTint();
    }

    private void RefreshTint() => Show(RoomPlaneDrawn ? false : roomPlaneSelection || trackedVisible);

    /// <summary>Plane selection switched: selectable planes show, those under a room plane stay hidden.</summary>
    public void RoomPlaneSelection(bool active)
    {
        roomPlaneSelection = active;
        RefreshTint();
    }

    /// <summary>Room mode switched: the room plane of a marked plane shows or hides with it.</summary>
    public void ActivateRoomMode(bool active)
    {
        roomModeActive = active;
        ShowRoomPlane(active && roomPlaneActive);
        // A plane marked while room mode was off was left out of the lines; it joins them now.
        if (active && roomPlaneActive && !roomPlaneShown) AddPlaneToIntersection(true);
    }

    /// <summary>Marks the plane as a room plane, or unmarks it.</summary>
    public void ToggleRoomPlane()
    {
        if (!componentInitialized) InitComponent();
        if (roomPlaneMustSpawnFirst) InitRoomPlane();
        roomPlaneActive = !roomPlaneActive;
        ShowRoomPlane(roomModeActive && roomPlaneActive);
        AddPlaneToIntersection(roomModeActive && roomPlaneActive);
    }

    /// <summary>Makes the room plane (once): a copy of the template, told its controller, with the floor material unless the plane is a wall.</summary>
    public void InitRoomPlane()
    {
        if (!componentInitialized) InitComponent();
        if (!roomPlaneMustSpawnFirst) return;
        if (!roomModePlaneTemplate)
        {
            Log.Warning($"Room mode: the plane '{SceneObject.Path}' has no room-plane template; it cannot be marked");
            return;
        }
        var copy = Instantiate(roomModePlaneTemplate!);
        spawnedRoomModePlane = copy;
        spawnedRoomModePlaneT = copy.Transform;
        var room = copy.GetComponent<RoomPlane>();
        if (room) room!.ArPlaneController = this;
        if (arPlane && arPlane!.Alignment != PlaneAlignment.Vertical && horizontalMaterial)
        {
            var renderer = copy.GetComponent<Renderer>();
            if (renderer) renderer!.SharedMaterial = horizontalMaterial;
        }
        showRoomModePlane = new ShowSceneObject(copy);
        roomPlaneMustSpawnFirst = false;
    }

    /// <summary>Shows the room plane (spawning it first if needed) or hides it; the plane's own tint follows.</summary>
    public void ShowRoomPlane(bool active)
    {
        if (!active && roomPlaneMustSpawnFirst) return;
        if (active && roomPlaneMustSpawnFirst) InitRoomPlane();
        RefreshTint();
        showRoomModePlane.Show(active);
    }

    /// <summary>Places the room plane on this plane and registers it for the intersection lines, or takes it out again.</summary>
    public void AddPlaneToIntersection(bool active)
    {
        roomPlaneShown = active;
        var go = spawnedRoomModePlane;
        if (!go) return;
        var room = go!.GetComponent<RoomPlane>();
        if (active && arPlane && room) room!.TakeShape(arPlane!);
        else if (active) spawnedRoomModePlaneT!.SetPositionAndRotation(myTransform!.Position, myTransform.Rotation);
        if (!spawnIntersectionElements) return;
        if (active)
        {
            PlaneIntersectionController.AddToPlanes(go);
            if (room) PlaneIntersectionController.GenerateNewIntersectionPlanes(room!, intersectPlaneTemplate);
        }
        else
        {
            PlaneIntersectionController.RemovePlanes(go);
            PlaneIntersectionController.RemoveAllIntersectionFromPlane(go);
        }
    }

    /// <summary>The tracked plane grew or moved: a placed room plane follows it, and so do its lines.</summary>
    private void OnPlaneChanged(ArPlaneBoundaryChangedEventArgs args)
    {
        if (!roomPlaneShown || !spawnedRoomModePlane || !arPlane) return;
        var room = spawnedRoomModePlane!.GetComponent<RoomPlane>();
        if (!room) return;
        room!.TakeShape(arPlane!);
        if (spawnIntersectionElements) PlaneIntersectionController.RefreshPlane(room, intersectPlaneTemplate);
    }
}
