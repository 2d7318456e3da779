using System.Numerics;
using Showroom.Engine.Rendering;

namespace Showroom.Engine.Ar;

/// <summary>
/// The lens of a renderer <see cref="Camera"/>: its field of view, near plane and pixel rectangle, for a
/// camera placed at any pose. The AR camera installs one so that AR raycasts, what tracking counts as in
/// view and what is drawn all use the same lens. Falls back to a plain 60-degree lens once the camera is gone.
/// </summary>
public sealed class CameraProjection : IArProjection
{
    private readonly Camera _camera;
    private readonly DeviceCameraProjection _fallback = new();

    public CameraProjection(Camera camera) => _camera = camera ?? throw new ArgumentNullException(nameof(camera));

    public Camera Camera => _camera;

    private bool Live => _camera;

    public float VerticalFieldOfView => Live ? _camera.FieldOfView : _fallback.VerticalFieldOfView;
    public float NearClip => Live ? _camera.NearClipPlane : _fallback.NearClip;
    public int ScreenWidth => Live ? Math.Max(1, _camera.PixelWidth) : _fallback.ScreenWidth;
    public int ScreenHeight => Live ? Math.Max(1, _camera.PixelHeight) : _fallback.ScreenHeight;
    public float Aspect => (float)ScreenWidth / ScreenHeight;

    private Vector2 Origin => Live ? new Vector2(_camera.PixelRect.X, _camera.PixelRect.Y) : Vector2.Zero;
    private float TanHalfY => MathF.Tan(Math.Clamp(VerticalFieldOfView, 0.01f, 179f) * 0.5f * MathF.PI / 180f);

    public Ray ScreenPointToRay(in Pose camera, Vector2 screenPoint)
    {
        var o = Origin;
        float ty = TanHalfY, tx = ty * Aspect;
        float nx = (screenPoint.X - o.X) / ScreenWidth * 2f - 1f;
        float ny = (screenPoint.Y - o.Y) / ScreenHeight * 2f - 1f;
        return new Ray(camera.Position, Vector3.Transform(new Vector3(nx * tx, ny * ty, 1f), camera.Rotation));
    }

    public Vector3 WorldToScreenPoint(in Pose camera, Vector3 world)
    {
        var local = Vector3.Transform(world - camera.Position, Quaternion.Inverse(camera.Rotation));
        if (MathF.Abs(local.Z) < 1e-6f) return new Vector3(float.NaN, float.NaN, local.Z);
        var o = Origin;
        float ty = TanHalfY, tx = ty * Aspect;
        float nx = local.X / (local.Z * tx), ny = local.Y / (local.Z * ty);
        return new Vector3(o.X + (nx + 1f) * 0.5f * ScreenWidth, o.Y + (ny + 1f) * 0.5f * ScreenHeight, local.Z);
    }
}
