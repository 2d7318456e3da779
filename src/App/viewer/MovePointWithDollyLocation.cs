using Showroom.Engine;
using Showroom.Engine.CameraRig;

/// <summary>Moves its point in depth (world z) with a dolly camera's progress along its path, or copies the camera's depth.</summary>
public class MovePointWithDollyLocation : Behaviour
{
    public VirtualCamera? targetVirtualCamera;
    public float minZ = 0f;
    public float maxZ = 10f;
    public bool copyZPosFromCamera;
    [NotSerialized] public Transform? attachedT;
    [NotSerialized] public DollyTrackBody? trackedDolly;
    [NotSerialized] public PathBase? cameraPath;
    public float waypointsToLerp = -1f;

    protected override void OnCreate()
    {
        attachedT = Transform;
        if (!targetVirtualCamera) { Log.Error($"MovePointWithDollyLocation on '{SceneObject.Path}': no targetVirtualCamera set"); return; }
        trackedDolly = targetVirtualCamera!.Body;
        cameraPath = trackedDolly ? trackedDolly!.Path : null;
        if (cameraPath) waypointsToLerp = cameraPath!.WaypointCount - 1;
    }

    protected override void OnUpdate()
    {
        var p = Transform.Position;
        if (copyZPosFromCamera)
        {
            if (!targetVirtualCamera) return;
            p.Z = targetVirtualCamera!.Transform.Position.Z;
        }
        else
        {
            if (!trackedDolly) return;
            // A path of one waypoint has no length to travel: the point stays at the start.
            float f = waypointsToLerp > 0f ? trackedDolly!.PathPosition / waypointsToLerp : 0f;
            p.Z = MathUtil.Lerp(minZ, maxZ, f);
        }
        Transform.Position = p;
    }
}
