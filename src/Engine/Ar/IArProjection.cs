using System.Numerics;

namespace Showroom.Engine.Ar;

/// <summary>
/// The device camera's lens: turns screen pixels (origin bottom left) into world rays and back, for a
/// camera at a given pose (left-handed, looking along its +Z). The AR system uses one of these for
/// raycasts and to decide what is in view; the renderer can supply one that follows its camera.
/// </summary>
public interface IArProjection
{
    /// <summary>Vertical field of view in degrees.</summary>
    float VerticalFieldOfView { get; }
    float NearClip { get; }
    /// <summary>Width / height of the screen.</summary>
    float Aspect { get; }
    int ScreenWidth { get; }
    int ScreenHeight { get; }

    /// <summary>World ray through the screen point (pixels, bottom-left origin), starting at the camera.</summary>
    Ray ScreenPointToRay(in Pose camera, Vector2 screenPoint);

    /// <summary>Screen pixels (x, y) and depth along the view axis (z; negative behind the camera).</summary>
    Vector3 WorldToScreenPoint(in Pose camera, Vector3 world);
}
