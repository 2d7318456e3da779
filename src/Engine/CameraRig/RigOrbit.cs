namespace Showroom.Engine.CameraRig;

/// <summary>One ring of a free-look camera: its height above the target and its radius around it, in metres.</summary>
public struct RigOrbit
{
    public float Height;
    public float Radius;

    public RigOrbit(float height, float radius) { Height = height; Radius = radius; }
}
