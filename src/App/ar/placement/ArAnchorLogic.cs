using System.Numerics;
using AR.DevelopmentKit.Core.AnchorCreation;
using AR.DevelopmentKit.UI;
using Showroom.Engine;
using Showroom.Engine.Ar;
using Showroom.Engine.Rendering;

namespace AR.DevelopmentKit.Core;

/// <summary>
/// Looks at the room through the placement point (50 % of the width, <see cref="heightNormPercentage"/>
/// of the height from the bottom): every frame it casts an AR ray there against the tracked planes,
/// remembers the last hit (pose, plane, depth), colours the placement cursor by hit or miss, and offers
/// the anchoring operations to the model holder. Most of its state is class-level so the input
/// receivers, which are plain objects, can read it without a reference.
/// </summary>
public class ArAnchorLogic : Behaviour
{
    /// <summary>Plane hits inside a plane's polygon or inside its bounds.</summary>
    public const TrackableType PlacementTrackables = TrackableType.PlaneWithinPolygon | TrackableType.PlaneWithinBounds;
    /// <summary>Distance in front of the camera at which the cursor floats before any plane was seen.</summary>
    public const float DefaultCursorDepth = 1.2f;

    public AddAnchorType addAnchorType = AddAnchorType.Plane;
    /// <summary>The placement cursor's transform (it carries the <see cref="PlayerAnchorSpawner"/>).</summary>
    public Transform? spawnAnchorT;
    /// <summary>Height of the placement point as a fraction of the screen height.</summary>
    public float heightNormPercentage = 0.4f;
    [NotSerialized] public PlayerAnchorSpawner? playerAnchorSpawner;
    [NotSerialized] public Camera? camMain;
    [NotSerialized] public bool anchorPlacementNotReady = true;
    [NotSerialized] public DeviceOrientation startOrientation;
    public ArPlaneManager? planeManager;

    private static Vector2 middleScreenPoint;
    private static ArRaycastManager? raycastManager;
    private static List<ArRaycastHit> hitList = new();
    private static AddAnchorController addAnchorController;
    private static ArPlaneManager? planeManagerS;
    private static MemoryData lastTracked = new() { zDepth = -1f };
    private static bool willBeDestroyed;

    private Action? _foundPlane;
    private bool _registered;

    /// <summary>
    /// The anchor strategy. Set after the start (the developer dropdown), it is used from the next
    /// placement on: the strategy is built again at once rather than only by an anchor logic started later.
    /// </summary>
    public AddAnchorType AnchorType
    {
        get => addAnchorType;
        set
        {
            addAnchorType = value;
            if (HasStarted) addAnchorController = new AddAnchorController((int)value);
        }
    }

    /// <summary>The strategy new anchors are made with (class-level, built at start).</summary>
    public static AddAnchorType AnchorStrategyInUse => addAnchorController.AnchorType;

    /// <summary>The placement point in pixels (bottom-left origin).</summary>
    public static Vector2 MiddleScreenPoint => middleScreenPoint;

    /// <summary>The memory of the last placement-point result.</summary>
    public static MemoryData LastTracked => lastTracked;

    /// <summary>Puts the class-level state back to its start-up values (tests).</summary>
    internal static void ResetStatics()
    {
        middleScreenPoint = Vector2.Zero;
        raycastManager = null;
        hitList = new List<ArRaycastHit>();
        addAnchorController = default;
        planeManagerS = null;
        lastTracked = new MemoryData { zDepth = -1f };
        willBeDestroyed = false;
    }

    protected override void OnCreate()
    {
        willBeDestroyed = false;
        lastTracked = new MemoryData { zDepth = -1f };
        anchorPlacementNotReady = false;
        hitList = new List<ArRaycastHit>();
        raycastManager = GetComponent<ArRaycastManager>();
        ArApp.AnchorManager = GetComponent<ArAnchorManager>();
        if (spawnAnchorT)
        {
            playerAnchorSpawner = spawnAnchorT!.GetComponent<PlayerAnchorSpawner>();
            spawnAnchorT.SceneObject.SetActive(false);
        }
        SetMiddlePointViewportPosition();
        planeManagerS = planeManager;
        // Scene data may start this component disabled; its start (which registers the found-plane
        // handler, the only thing that enables it) would then never come. Register here instead.
        if (!Enabled) Register();
    }

    protected override void OnStart()
    {
        Register();
        camMain = Camera.Main;
        addAnchorController = new AddAnchorController((int)addAnchorType);
    }

    private void Register()
    {
        if (_registered) return;
        _foundPlane ??= FoundPlane;
        UiManager.RegisterOnGoalReached(UiManager.InstructionGoals.FoundAPlane, _foundPlane);
        _registered = true;
    }

    protected override void OnDestroy()
    {
        if (_foundPlane is not null) UiManager.DeRegisterOnGoalReached(UiManager.InstructionGoals.FoundAPlane, _foundPlane);
        willBeDestroyed = true;
    }

    /// <summary>The first plane was found: the cursor appears and the per-frame work begins.</summary>
    public void FoundPlane()
    {
        anchorPlacementNotReady = false;
        if (spawnAnchorT) spawnAnchorT!.SceneObject.SetActive(true);
        if (playerAnchorSpawner) playerAnchorSpawner!.ChangeVisualTo(AnchorSpawnerVisualType.Object);
        Enabled = true;
    }

    protected override void OnUpdate()
    {
        // The size is checked every frame: a desktop window is resized without turning the device.
        SetMiddlePointViewportPosition();
        if (anchorPlacementNotReady) return;
        if (!camMain) camMain = Camera.Main;
        bool hit = RaycastFromMiddlePoint();
        if (hit)
        {
            lastTracked.hit = hitList[0];
            GetModuleDataArFramework.lastPlaneTrackableId = lastTracked.hit.TrackableId;
            NewPose(lastTracked.hit.Pose);
        }
        lastTracked.wasArRaycast = hit;
    }

    /// <summary>Recomputes the placement point when the screen size changed since the last time.</summary>
    public void SetMiddlePointViewportPosition()
    {
        var size = new Vector2(Screen.Width, Screen.Height);
        if ((size - lastTracked.screenRes).LengthSquared() < 1e-10f) return;
        lastTracked.screenRes = size;
        middleScreenPoint = new Vector2(size.X * 0.5f, heightNormPercentage * size.Y);
        startOrientation = Input.DeviceOrientation;
    }

    /// <summary>A new placement pose (stored without rotation); the cursor shows its hit colour.</summary>
    public void NewPose(Pose hitPose)
    {
        hitPose.Rotation = Quaternion.Identity;
        lastTracked.hitPose = hitPose;
        if (playerAnchorSpawner) playerAnchorSpawner!.HitAnAnchor(true);
        if (camMain) lastTracked.zDepth = camMain!.WorldToScreenPoint(hitPose.Position).Z;
    }

    /// <summary>AR ray cast through the placement point into the shared list.</summary>
    public static bool RaycastFromMiddlePoint()
    {
        if (!raycastManager) { hitList.Clear(); return false; }
        return raycastManager!.Raycast(middleScreenPoint, hitList, PlacementTrackables);
    }

    /// <summary>AR ray cast through any screen point into the shared list, which is handed out.</summary>
    public static bool RaycastFromPoint(Vector2 pos, out List<ArRaycastHit> hits)
    {
        hits = hitList;
        if (!raycastManager) { hitList.Clear(); return false; }
        return raycastManager!.Raycast(pos, hitList, PlacementTrackables);
    }

    /// <summary>Anchors at the pose with the chosen strategy, using the last placement-point hit when there was one.</summary>
    public static bool AddAnchor(Pose pose, out Showroom.Engine.Ar.ArAnchor? anchor) =>
        addAnchorController.PlaceAnchor(pose, out anchor, lastTracked.wasArRaycast, lastTracked.hit);

    /// <summary>Removes an anchor with what is under it; refused once the anchor logic is being destroyed.</summary>
    public static bool RemoveAnchor(Showroom.Engine.Ar.ArAnchor? anchor)
    {
        if (willBeDestroyed) return false;
        return AddAnchorController.RemoveAnchor(anchor);
    }

    /// <summary>
    /// The last plane as an infinite plane (horizontal through its centre, or its own plane for a wall),
    /// cut by the ray through the placement point; on a hit that becomes the placement pose.
    /// </summary>
    public bool CreateAnCheckManualPlane()
    {
        var id = GetModuleDataArFramework.lastPlaneTrackableId;
        var plane = id.IsValid && planeManager ? planeManager!.GetPlane(id) : null;
        if (plane && camMain)
        {
            var normal = plane!.Alignment == PlaneAlignment.Vertical ? plane.Normal : Vector3.UnitY;
            var math = PlaneHelpers.CreatePlane(normal, plane.Center);
            if (PlaneHelpers.CheckScreenPointAgainstPlane(math, middleScreenPoint, camMain!, out var point))
            {
                NewPose(new Pose(point, lastTracked.hitPose.Rotation));
                return true;
            }
        }
        if (playerAnchorSpawner) playerAnchorSpawner!.HitAnAnchor(false);
        return false;
    }

    /// <summary>The cursor when no plane collider is under the placement point: on the last plane's infinite plane, else floating at the last depth (1.2 m at first).</summary>
    public void ManualSetSpawnerPosition()
    {
        if (!camMain) camMain = Camera.Main;
        if (CreateAnCheckManualPlane()) return;
        if (!camMain) return;
        float d = lastTracked.zDepth > -1f ? lastTracked.zDepth : DefaultCursorDepth;
        var p = camMain!.ScreenToWorldPoint(new Vector3(middleScreenPoint, d));
        if (spawnAnchorT) spawnAnchorT!.Position = p;
        lastTracked.hitPose.Position = p;
        lastTracked.zDepth = camMain.WorldToScreenPoint(p).Z;
    }

    /// <summary>Turns a target out of a wall plane or towards the viewer on a floor; other planes leave it unchanged.</summary>
    public static void ChangeOrientationOfTarget(TrackableId planeId, Transform target, Vector3 forward)
    {
        var plane = planeManagerS ? planeManagerS!.GetPlane(planeId) : null;
        if (!plane) return;
        AilmentTypes kind;
        switch (plane!.Alignment)
        {
            case PlaneAlignment.HorizontalUp:
            case PlaneAlignment.HorizontalDown: kind = AilmentTypes.Horizontal; break;
            case PlaneAlignment.Vertical: kind = AilmentTypes.Vertical; break;
            default: return;
        }
        PlayerAnchorSpawner.SetAilmentType(kind, plane, forward, target);
    }
}
