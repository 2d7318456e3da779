namespace Showroom.Engine.Ar;

/// <summary>
/// A component on a plane's object that keeps something in step with the plane (its mesh, its
/// collider, a line along the boundary). Called once when the plane is detected and again whenever
/// its boundary or pose changes; the boundary is in plane space (see <see cref="ArPlane.Boundary"/>).
/// </summary>
public interface IPlaneVisualizer
{
    void OnPlaneChanged(ArPlane plane);
}
