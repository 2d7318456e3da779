using System.Numerics;
using Showroom.Engine;
using Showroom.Engine.Ar;
using Showroom.Engine.Physics;
using Showroom.Engine.Rendering;

namespace AR.DevelopmentKit.Core;

/// <summary>
/// Carries one module over the tracked planes while it is dragged: finds the plane point under a screen
/// position, hands it to the module's mover, turns the module away from walls and reports where it now
/// is on screen. The picking frame owns it and calls it at the start of a drag and in every drag frame.
/// </summary>
public class ArModulePlacer : Behaviour
{
    [NotSerialized] public ArModuleData? target;
    [NotSerialized] public Vector3 startDragDelta;
    [NotSerialized] public Vector3 startTargetPos;
    [NotSerialized] public Camera? mainCam;
    /// <summary>Set by the picking frame on its creation.</summary>
    public ArPlaneManager? PlaneManager { get; set; }
    public PlaneCollisionStruct PlaneCollisionStruct { get; private set; }

    protected override void OnStart() => EnsureReady();

    /// <summary>Takes the camera and builds the plane query (at start, or on first use when called earlier).</summary>
    private void EnsureReady()
    {
        if (mainCam && PlaneCollisionStruct.MainCam) return;
        mainCam = Camera.Main;
        if (mainCam) PlaneCollisionStruct = new PlaneCollisionStruct(PlaneManager, mainCam!);
    }

    /// <summary>Once when a drag starts: the module records the grabbed plane point.</summary>
    public void StartMoveTo(ArModuleData hitModule, RaycastHit hit, Vector2 screenPos)
    {
        EnsureReady();
        target = hitModule;
        if (target is null) return;
        startTargetPos = target.ModuleTransform.Position;
        if (PlaneCollisionStruct.PlaneCollision(target, screenPos, out var data)) target.StartMoveTo(data.hitPoint);
    }

    /// <summary>Every drag frame: moves the module to the plane point under the screen position; reports the module's screen position either way.</summary>
    public bool MoveTo(Vector3 screenPosition, out Vector3 relativeScreenPos)
    {
        EnsureReady();
        bool moved = false;
        if (target is not null && PlaneCollisionStruct.PlaneCollision(target, new Vector2(screenPosition.X, screenPosition.Y), out var data))
        {
            target.MoveTo(data.hitPoint);
            RotateIfNecessary(target.ModuleTransform, data);
            moved = true;
        }
        GetRelativeScreenPosFromModule(target, out relativeScreenPos);
        return moved;
    }

    /// <summary>On a wall (a collider hit only) the module turns to face out of it; on flatter surfaces it keeps its rotation.</summary>
    public void RotateIfNecessary(Transform t, PlaneCollisionData planeCollisionData)
    {
        if (!planeCollisionData.hasHit || !t) return;
        var hitT = planeCollisionData.hit.Transform;
        if (!hitT) return;
        var up = hitT!.Up;
        if (SurfaceRule.IsWall(up)) t.Rotation = QuaternionUtil.LookRotation(up, Vector3.UnitY);
    }

    public void MoveToWorldPosition(Vector3 worldPos) => target?.MoveTo(worldPos);

    /// <summary>The module's position on screen (x, y pixels, z distance from the camera); zero without a module or camera.</summary>
    public void GetRelativeScreenPosFromModule(IModule? module, out Vector3 relativeScreenPos)
    {
        EnsureReady();
        relativeScreenPos = Vector3.Zero;
        if (module is null || !mainCam || !module.ModuleTransform) return;
        relativeScreenPos = mainCam!.WorldToScreenPoint(module.ModuleTransform.Position);
    }

    /// <summary>Makes a module the target without a drag.</summary>
    public void SetTarget(ArModuleData module) => target = module;

    /// <summary>Turns the target by degrees about world up.</summary>
    public void RotateBy(float degrees)
    {
        if (target is null || !target.ModuleTransform) return;
        target.ModuleTransform.Rotate(Vector3.UnitY, degrees, Space.World);
    }

    public void EndDrag() { }
    public void SetVisualState(VisualModuleState state) { }
    public void EnableColliders(bool enable) { }
}
