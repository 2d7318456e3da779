using System.Numerics;

namespace Showroom.Engine.Ar;

/// <summary>
/// Sample placement: a tap (touch 0 beginning, or a left click) on a tracked plane places a copy of
/// <see cref="placedTemplate"/> at the hit pose the first time and moves it there afterwards, then
/// raises the class-level <see cref="ObjectPlaced"/>. Taps on UI elements are left to the UI.
/// </summary>
public sealed class ArTapToPlace : Behaviour
{
    public SceneObject? placedTemplate;
    public ArRaycastManager? raycastManager;

    private static Action? s_objectPlaced;
    static ArTapToPlace() => EngineStatics.RegisterReset(static () => s_objectPlaced = null);

    public static event Action? ObjectPlaced { add => s_objectPlaced += value; remove => s_objectPlaced -= value; }

    private readonly List<ArRaycastHit> _hits = new();

    public SceneObject? SpawnedObject { get; private set; }

    protected internal override void OnUpdate()
    {
        if (Input.TouchCount == 0) return;
        var touch = Input.GetTouch(0);
        if (touch.Phase != TouchPhase.Began) return;
        // A tap on a button over the camera image is the button's, not a placement.
        var events = Ui.EventSystem.Current;
        if (events is not null && events && events.IsPointerOverUi(touch.FingerId)) return;
        TryPlace(touch.Position);
    }

    /// <summary>Places (or moves) the object on the plane under the screen point; false when no plane is there.</summary>
    public bool TryPlace(Vector2 screenPoint)
    {
        if (!raycastManager) raycastManager = GetComponent<ArRaycastManager>() ?? FindFirstObjectByType<ArRaycastManager>();
        if (!raycastManager || !raycastManager!.Raycast(screenPoint, _hits, TrackableType.PlaneWithinPolygon)) return false;
        var pose = _hits[0].Pose;
        if (!SpawnedObject)
        {
            if (!placedTemplate) { Log.Warning("AR tap to place: no template to place"); return false; }
            SpawnedObject = Instantiate(placedTemplate!, pose.Position, pose.Rotation);
        }
        else SpawnedObject!.Transform.SetPositionAndRotation(pose.Position, pose.Rotation);
        try { s_objectPlaced?.Invoke(); }
        catch (Exception e) { Log.Error($"AR tap to place: ObjectPlaced handler threw {e.GetType().Name}: {e.Message}"); }
        return true;
    }
}
