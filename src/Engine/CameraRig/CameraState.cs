using System.Numerics;

namespace Showroom.Engine.CameraRig;

/// <summary>
/// What a virtual camera asks of the real camera in one frame: a world pose, a vertical field of view and,
/// when it aims at something, the world point it looks at (blends turn around that point).
/// </summary>
public struct CameraState
{
    public Vector3 Position;
    public Quaternion Rotation;
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView;
    /// <summary>The world point the camera looks at (meaningful when <see cref="HasLookAt"/>).</summary>
    public Vector3 LookAt;
    public bool HasLookAt;

    public CameraState(Vector3 position, Quaternion rotation, float fieldOfView)
    {
        Position = position; Rotation = rotation; FieldOfView = fieldOfView; LookAt = default; HasLookAt = false;
    }
}
