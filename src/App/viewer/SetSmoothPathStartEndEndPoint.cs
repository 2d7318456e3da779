using Showroom.Engine;
using Showroom.Engine.CameraRig;

/// <summary>
/// Ties the first waypoint of the smooth path on its object to a moving transform (every frame) and puts
/// its last waypoint on another once. Positions are taken as they are, so the path object sits at the
/// world origin without rotation or scale.
/// </summary>
public class SetSmoothPathStartEndEndPoint : Behaviour
{
    public Transform? startTransform;
    public Transform? endTransform;
    [NotSerialized] public SmoothPath? attachedCSP;

    protected override void OnCreate()
    {
        attachedCSP = GetComponent<SmoothPath>();
        if (!attachedCSP || attachedCSP!.Waypoints.Length == 0 || !endTransform) return;
        var w = attachedCSP.Waypoints;
        w[^1] = endTransform!.Position;
    }

    protected override void OnUpdate()
    {
        if (!attachedCSP || attachedCSP!.Waypoints.Length == 0 || !startTransform) return;
        attachedCSP.Waypoints[0] = startTransform!.Position;
    }
}
