/*
 * Converts between screen pixels and world space by scaling coordinates in -1..1 with the tangent
 * of half the field of view; the two conversions undo each other for points in front of the
 * camera.
 */
using System.Numerics;

namespace Showroom.Engine.Ar;

/// <summary>
/// A pinhole lens with a fixed vertical field of view and the aspect of the current screen
/// (<see cref="Screen.Width"/> / <see cref="Screen.Height"/>, read on every call).
/// </summary>
public sealed class DeviceCameraProjection : IArProjection
{
    public float VerticalFieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.05f;
    /// <summary>
    /// At least 1, so the divisions by width and height stay defined.
    /// </summary>
    public int ScreenWidth => Math.Max(1, Screen.Width);
    public int ScreenHeight => Math.Max(1, Screen.Height);
    public float Aspect => (float)ScreenWidth / ScreenHeight;

    private float TanHalfY => MathF.Tan(VerticalFieldOfView * 0.5f * MathF.PI / 180f);

    public Ray ScreenPointToRay(in Pose camera, Vector2 screenPoint)
    {
        float ty = TanHalfY, tx = ty * Aspect;
        // Maps 0..width to -1..1: with width 1920, pixel 1440 gives 0.5.
        float nx = screenPoint.X / ScreenWidth * 2f - 1f;
        float ny = screenPoint.Y / ScreenHeight * 2f - 1f;
        var local = new Vector3(nx * tx, ny * ty, 1f);
        return new Ray(camera.Position, Vector3.Transform(local, camera.Rotation));
    }

    public Vector3 WorldToScreenPoint(in Pose camera, Vector3 world)
    {
        var local = Vector3.Transform(world - camera.Position, Quaternion.Inverse(camera.Rotation));
        float ty = TanHalfY, tx = ty * Aspect;
        // A point level with the camera has no picture position; NaN makes later bounds
        // comparisons false.
        if (MathF.Abs(local.Z) < 1e-6f) return new Vector3(float.NaN, float.NaN, local.Z);
        float nx = local.X / (local.Z * tx), ny = local.Y / (local.Z * ty);
        return new Vector3((nx + 1f) * 0.5f * ScreenWidth, (ny + 1f) * 0.5f * ScreenHeight, local.Z);
    }
}
