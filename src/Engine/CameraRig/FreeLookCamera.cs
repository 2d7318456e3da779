using System.Numerics;

namespace Showroom.Engine.CameraRig;

/// <summary>
/// An orbit camera with two axes around a target. <see cref="XAxis"/> is the heading in degrees (0 puts
/// the camera on the target's +Z side, 180 on its -Z side; it grows clockwise seen from above) and wraps
/// at 360. <see cref="YAxis"/> (0..1) moves the camera along a curve through three rings: the bottom ring
/// at 0, the middle at 0.5, the top at 1. The camera always looks at the target: <see cref="LookAt"/>'s
/// position plus <see cref="LookAtOffset"/> plus <see cref="PanOffset"/>. Axis values can be read and
/// written at any time, also while the camera is inactive, and they are kept.
/// </summary>
public sealed class FreeLookCamera : VirtualCameraBase
{
    [Serialized] public Transform? LookAt { get; set; }
    /// <summary>Added to the target (world); the whole target when <see cref="LookAt"/> is not set.</summary>
    [Serialized] public Vector3 LookAtOffset { get; set; }
    /// <summary>Where the user has moved the target to (world offset); controllers set it, a view reset clears it.</summary>
    public Vector3 PanOffset { get; set; }

    [Serialized] public AxisState XAxis { get; set; } = new(0f, 360f, true, 180f);
    [Serialized] public AxisState YAxis { get; set; } = new(0f, 1f, false, 0.5f);

    [Serialized] public RigOrbit TopRig { get; set; } = new(6f, 14f);
    [Serialized] public RigOrbit MiddleRig { get; set; } = new(3f, 10f);
    [Serialized] public RigOrbit BottomRig { get; set; } = new(1f, 6f);

    /// <summary>The point the camera orbits and looks at (world).</summary>
    public Vector3 Target
    {
        get
        {
            var look = LookAt;
            var basis = look is not null && !look.IsDestroyed ? look.Position : Vector3.Zero;
            return basis + LookAtOffset + PanOffset;
        }
    }

    /// <summary>Ring height and radius at a Y value (a smooth curve through the three rings).</summary>
    public RigOrbit OrbitAt(float y)
    {
        float t = Math.Clamp(y, 0f, 1f);
        var b = BottomRig; var m = MiddleRig; var top = TopRig;
        // A quadratic curve that passes through the middle ring at t = 0.5.
        float ch = 2f * m.Height - 0.5f * (b.Height + top.Height);
        float cr = 2f * m.Radius - 0.5f * (b.Radius + top.Radius);
        float u = 1f - t;
        return new RigOrbit(u * u * b.Height + 2f * u * t * ch + t * t * top.Height, u * u * b.Radius + 2f * u * t * cr + t * t * top.Radius);
    }

    /// <summary>Distance from the target at a Y value.</summary>
    public float DistanceAt(float y)
    {
        var o = OrbitAt(y);
        return MathF.Sqrt(o.Height * o.Height + o.Radius * o.Radius);
    }

    /// <summary>Offset of the camera from the target for a heading (degrees) and a Y value.</summary>
    public Vector3 OffsetAt(float heading, float y)
    {
        var o = OrbitAt(y);
        return Vector3.Transform(new Vector3(0f, o.Height, o.Radius), QuaternionUtil.Euler(0f, heading, 0f));
    }

    /// <summary>Ends any glide of both axes.</summary>
    public void StopGlide() { XAxis.StopGlide(); YAxis.StopGlide(); }

    protected override CameraState Compute(float deltaTime)
    {
        XAxis.Update(deltaTime);
        YAxis.Update(deltaTime);
        var target = Target;
        var pos = target + OffsetAt(XAxis.Value, YAxis.Value);
        var rot = Aim(pos, target, Transform.Rotation);
        return new CameraState(pos, rot, FramedFieldOfView) { LookAt = target, HasLookAt = true };
    }
}
