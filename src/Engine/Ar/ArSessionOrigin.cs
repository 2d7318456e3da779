namespace Showroom.Engine.Ar;

/// <summary>
/// Marks the object that carries the AR managers (plane, raycast, anchor, point cloud) and names the
/// AR camera. Session space equals world space: the origin's own transform is not applied.
/// </summary>
public sealed class ArSessionOrigin : Behaviour
{
    /// <summary>The AR camera's object; when empty, the first object with an <see cref="ArCameraManager"/>.</summary>
    public SceneObject? camera;
}
