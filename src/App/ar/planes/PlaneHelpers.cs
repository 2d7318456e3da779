using System.Numerics;
using Showroom.Engine;
using Showroom.Engine.Rendering;

/// <summary>Geometry behind the plane query.</summary>
public static class PlaneHelpers
{
    /// <summary>The mathematical plane through <paramref name="pos"/> with the (normalised) normal.</summary>
    public static InfinitePlane CreatePlane(Vector3 planeNormal, Vector3 pos) => new(VectorUtil.SafeNormalize(planeNormal), pos);

    /// <summary>
    /// Where the camera ray through the screen point (pixels, bottom-left origin) meets the plane in front
    /// of the camera; false with (0, 0, 0) behind the camera or parallel to the plane.
    /// </summary>
    public static bool CheckScreenPointAgainstPlane(InfinitePlane plane, Vector2 screenPosition, Camera mainCam, out Vector3 dotOnPlane)
    {
        var ray = mainCam.ScreenPointToRay(new Vector3(screenPosition, 0f));
        if (plane.Raycast(ray, out float enter))
        {
            dotOnPlane = ray.GetPoint(enter);
            return true;
        }
        dotOnPlane = Vector3.Zero;
        return false;
    }
}
