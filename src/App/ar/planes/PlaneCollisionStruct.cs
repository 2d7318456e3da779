using System.Numerics;
using AR.DevelopmentKit;
using Showroom.Engine;
using Showroom.Engine.Ar;
using Showroom.Engine.Physics;
using Showroom.Engine.Rendering;
using Tavrin.SingletonControllerPackage;

/// <summary>
/// The one way the AR code finds the point on a tracked plane under a screen position: a physics ray
/// against the plane colliders, else the infinite plane of the module's own plane.
/// </summary>
public readonly struct PlaneCollisionStruct
{
    public PlaneCollisionStruct(ArPlaneManager? planeManager, Camera mainCam)
    {
        PlaneManager = planeManager;
        MainCam = mainCam;
        ArApp = SingletonController.Instance<ArApp>();
    }

    public ArApp ArApp { get; }
    public ArPlaneManager? PlaneManager { get; }
    public Camera MainCam { get; }

    /// <summary>Physics ray from the camera through the screen point against the colliders of <paramref name="layer"/>, at most <see cref="ArApp.MaximalRaycastCheck"/> long.</summary>
    public bool CheckAgainstARPlanes(Vector2 screenPosition, LayerMask layer, out PlaneCollisionData planeCollisionData)
    {
        planeCollisionData = default;
        if (!MainCam) return false;
        var ray = MainCam.ScreenPointToRay(new Vector3(screenPosition, 0f));
        float max = ArApp ? ArApp.MaximalRaycastCheck : 50f;
        if (!Physics.Raycast(ray, out var hit, max, layer.Value)) return false;
        planeCollisionData.hitPoint = hit.Point;
        planeCollisionData.hasHit = true;
        planeCollisionData.hit = hit;
        return true;
    }

    /// <summary>
    /// The plane point under the screen position: a plane collider (hasHit true), else, outside room
    /// mode, the infinite plane of <paramref name="target"/>'s own tracked plane (hasHit false).
    /// </summary>
    public bool PlaneCollision(ArModuleData? target, Vector2 screenPosition, out PlaneCollisionData planeCollisionData)
    {
        int mask = ArApp ? ArApp.GetUsePlanLayerMask : 0;
        if (CheckAgainstARPlanes(screenPosition, mask, out planeCollisionData)) return true;
        if (ArApp && ArApp.RoomModeIsActive) return false;
        if (target is null || !target.PlaneTrackableId.IsValid || !PlaneManager || !MainCam) return false;
        var plane = PlaneManager!.GetPlane(target.PlaneTrackableId);
        if (!plane) return false;
        var math = PlaneHelpers.CreatePlane(plane!.Normal, plane.Center);
        if (!PlaneHelpers.CheckScreenPointAgainstPlane(math, screenPosition, MainCam, out var point)) return false;
        planeCollisionData.hitPoint = point;
        return true;
    }
}
