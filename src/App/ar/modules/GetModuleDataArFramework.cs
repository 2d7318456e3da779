using System.Numerics;
using Showroom.Engine;
using Showroom.Engine.Ar;
using Showroom.Engine.Physics;
using Showroom.Engine.Rendering;
using Tavrin.SingletonControllerPackage;

namespace AR.DevelopmentKit.Core;

/// <summary>
/// The picking frame of the AR scene: finds the module under a screen point (physics ray against the
/// module layer), sets it onto the plane under it, and carries it along the planes through the placer
/// while it is dragged. It also publishes the AR raycast and plane managers and the plane last used
/// for placement, which the anchor code reads.
/// </summary>
public class GetModuleDataArFramework : Behaviour, IGetModuleData
{
    /// <summary>Longest physics ray for picking, in metres.</summary>
    public const float PickDistance = 50f;

    /// <summary>The plane the last placement ray hit; written by the anchor logic, read by the anchor strategies and the model holder.</summary>
    public static TrackableId lastPlaneTrackableId = TrackableId.InvalidId;
    public ArRaycastManager? arRaycastManager;
    public static ArRaycastManager? arRaycastManagerS;
    /// <summary>A desk key for simulating a pinch; no operation reads it.</summary>
    public KeyCode editorPinchKey = KeyCode.P;
    public SpawnModelTapToPlace? spawnModelTapToPlace;
    public PlayerAnchorSpawner? playerAnchorSpawner;
    public ArModulePlacer? moduelPlacer;
    public ArPlaneManager? planeManager;
    public static ArPlaneManager? planeManagerS;
    [NotSerialized] public Vector2 initialPointer, currentPointer;
    [NotSerialized] public PinchInteractionData pinchInteractionData;
    [NotSerialized] public bool hasPointerStartedOverUi, firstFramePointerDown, isDraggingModule;
    [NotSerialized] public int SpawnedIndex;
    [NotSerialized] public float firstInputTimeStartTime;
    /// <summary>Raised when a module drag starts and ends.</summary>
    public static event Action? dragStarted, dragEnded;
    public bool useDeleteIcon;
    public float timeUntilDeletePopup = 1.5f;
    public PlaneCollisionStruct PlaneCollisionStruct { get; private set; }
    [NotSerialized] public IModule? lastIModule;
    [NotSerialized] public Collider? lastHitCollider;
    [NotSerialized] public bool hasHitCollider;
    private static List<ArRaycastHit> _hitResultPlanes = new();
    private static ArApp? arApp;
    [NotSerialized] public Camera? mainCam;

    public SpawnModelTapToPlace? SpawnModelTapToPlace => spawnModelTapToPlace;
    public PlayerAnchorSpawner? PlayerAnchorSpawner => playerAnchorSpawner;
    public bool UseDeleteIcon => useDeleteIcon;
    public float TimeUntilDeletePopup => timeUntilDeletePopup;

    /// <summary>A desk stand-in for a pinch: no operation calls it.</summary>
    public struct PinchInteractionData
    {
        public bool blockCompleteAfterPinch;
        public float delayInteractionAfterPinch;
        public float minimalWaitFrameAfterInput;
        public bool changed;

        public void DetectPinch() => changed = true;
    }

    /// <summary>Puts the class-level state back to its start-up values (tests).</summary>
    internal static void ResetStatics()
    {
        lastPlaneTrackableId = TrackableId.InvalidId;
        arRaycastManagerS = null;
        planeManagerS = null;
        dragStarted = dragEnded = null;
        _hitResultPlanes = new List<ArRaycastHit>();
        arApp = null;
    }

    protected override void OnCreate()
    {
        arRaycastManagerS = arRaycastManager;
        planeManagerS = planeManager;
        if (moduelPlacer) moduelPlacer!.PlaneManager = planeManager;
    }

    protected override void OnStart() => EnsureStarted();

    /// <summary>Camera, plane query and app state (at start, or at the first call that comes earlier).</summary>
    private void EnsureStarted()
    {
        if (mainCam && PlaneCollisionStruct.MainCam) return;
        mainCam = Camera.Main;
        if (mainCam) PlaneCollisionStruct = new PlaneCollisionStruct(planeManager, mainCam!);
        arApp = SingletonController.Instance<ArApp>();
    }

    /// <summary>
    /// The module under the screen point, set onto the plane under its own screen position. False when no
    /// module is hit, or the module stands over no plane (relativeScreenPos then keeps its screen position).
    /// </summary>
    public bool GetHitModule(Vector3 screenPos, out IModule? module, out RaycastHit hit, out Vector3 relativeScreenPos)
    {
        EnsureStarted();
        // A hit without a module (a collider on the module layer that leads to none) counts as no module.
        if (!HitModule(screenPos, out module, out hit) || module is null || !module.ModuleTransform || !mainCam)
        {
            relativeScreenPos = screenPos;
            return false;
        }
        relativeScreenPos = mainCam!.WorldToScreenPoint(module.ModuleTransform.Position);
        if (!PlaneCollisionStruct.CheckAgainstARPlanes(new Vector2(relativeScreenPos.X, relativeScreenPos.Y), arApp ? arApp!.GetUsePlanLayerMask : 0, out var onPlane))
            return false;
        module.ModuleTransform.Position = onPlane.hitPoint;
        if (moduelPlacer) moduelPlacer!.RotateIfNecessary(module.ModuleTransform, onPlane);
        relativeScreenPos.Z = mainCam.WorldToScreenPoint(onPlane.hitPoint).Z;
        return true;
    }

    public void HandleStartDrag(ArModuleData module, RaycastHit hit, Vector2 screenPos) => PlacerDrag.Start(moduelPlacer, dragStarted, module, hit, screenPos);

    public void ModuleDrag(Vector3 pos, out Vector3 relativeScreenPos) => PlacerDrag.Step(moduelPlacer, pos, out relativeScreenPos);

    public void InvokeDragEnded() => Showroom.App.AppEvents.Raise(dragEnded);

    /// <summary>
    /// Physics ray through the screen point against the module layer. On a miss, while the camera stands
    /// inside the collider hit last, that collider's module still counts (the camera is in the machine).
    /// </summary>
    public bool HitModule(Vector3 screenPos, out IModule? module, out RaycastHit hit)
    {
        EnsureStarted();
        module = null;
        hit = default;
        if (!mainCam) return false;
        var ray = mainCam!.ScreenPointToRay(new Vector3(screenPos.X, screenPos.Y, 0f));
        int layer = arApp ? arApp!.ArModuleLayer : 16;
        if (Physics.Raycast(ray, out hit, PickDistance, 1 << (layer & 31)))
        {
            lastHitCollider = hit.Collider;
            hasHitCollider = true;
            module = ModuleLookup.FromCollider(hit.Collider);
            lastIModule = module;
            return true;
        }
        if (!hasHitCollider) return false;
        if (!lastHitCollider)
        {
            // Said once: the module was removed; the memory goes with it instead of erroring on every miss.
            Log.Error("Collider has been destroyed");
            hasHitCollider = false;
            lastIModule = null;
            return false;
        }
        if (lastHitCollider!.Bounds.Contains(mainCam.Transform.Position))
        {
            module = lastIModule;
            return true;
        }
        return false;
    }

    /// <summary>AR ray cast from a screen point against the given trackable types into the shared list, which is handed out.</summary>
    public static bool RaycastAgainst(Vector2 screenPos, TrackableType trackableTypes, out List<ArRaycastHit> hitResultPlanes)
    {
        hitResultPlanes = _hitResultPlanes;
        if (!arRaycastManagerS) { _hitResultPlanes.Clear(); return false; }
        return arRaycastManagerS!.Raycast(screenPos, _hitResultPlanes, trackableTypes);
    }

    /// <summary>The plane the class-level plane manager knows under that id, or none.</summary>
    public static void GetPlaneByTrackableId(TrackableId trackableId, out ArPlane? plane)
    {
        plane = planeManagerS ? planeManagerS!.GetPlane(trackableId) : null;
    }
}
