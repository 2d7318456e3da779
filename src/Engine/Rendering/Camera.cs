using System.Numerics;

namespace Showroom.Engine.Rendering;

/// <summary>What a camera clears before it draws.</summary>
public enum CameraClearFlags { Skybox, SolidColor, Depth, Nothing }

/// <summary>
/// A camera: a perspective or orthographic projection of the world seen from its object, into a viewport
/// rectangle of the screen (or a render texture). Cameras draw in ascending <see cref="Depth"/>.
/// Screen positions are pixels from the bottom left; the z of a screen point is the depth along the view
/// axis (world units in front of the camera). Viewport positions are 0..1 over the camera's rectangle.
/// </summary>
public partial class Camera : Behaviour
{
    [Serialized] public float FieldOfView { get; set; } = 60f;
    [Serialized] public float NearClipPlane { get; set; } = 0.1f;
    [Serialized] public float FarClipPlane { get; set; } = 500f;
    [Serialized] public bool Orthographic { get; set; }
    /// <summary>Half the vertical size of the orthographic view, in world units.</summary>
    [Serialized] public float OrthographicSize { get; set; } = 5f;
    /// <summary>Viewport on the screen, 0..1 from the bottom left.</summary>
    [Serialized] public Rect Rect { get; set; } = new(0, 0, 1, 1);
    [Serialized] public float Depth { get; set; }
    [Serialized] public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Skybox;
    [Serialized] public Color BackgroundColor { get; set; } = new(0.19f, 0.2f, 0.22f, 1f);
    [Serialized] public LayerMask CullingMask { get; set; } = LayerMask.Everything;
    /// <summary>Draw into this texture instead of the screen (its size then sets the pixel size).</summary>
    [Serialized] public RenderTexture? TargetTexture { get; set; }

    private static readonly List<Camera> s_scratch = new();

    /// <summary>The first enabled camera whose object has the tag "MainCamera", else null. Resolved at each call.</summary>
    public static Camera? Main
    {
        get
        {
            var sys = RenderSystem.Active;
            if (sys is null) return null;
            foreach (var c in sys.Cameras) if (c.IsActiveAndEnabled && c.SceneObject.Tag == "MainCamera") return c;
            return null;
        }
    }

    /// <summary>Every enabled camera on an active object (a new array).</summary>
    public static Camera[] AllCameras
    {
        get
        {
            var sys = RenderSystem.Active;
            if (sys is null) return Array.Empty<Camera>();
            s_scratch.Clear();
            foreach (var c in sys.Cameras) if (c.IsActiveAndEnabled) s_scratch.Add(c);
            var a = s_scratch.ToArray(); s_scratch.Clear();
            return a;
        }
    }

    public static int AllCamerasCount
    {
        get { var sys = RenderSystem.Active; int n = 0; if (sys is not null) foreach (var c in sys.Cameras) if (c.IsActiveAndEnabled) n++; return n; }
    }

    // ---- sizes ----

    private int TargetWidth => TargetTexture is not null && !TargetTexture.IsDestroyed ? TargetTexture.Width : Screen.Width;
    private int TargetHeight => TargetTexture is not null && !TargetTexture.IsDestroyed ? TargetTexture.Height : Screen.Height;

    /// <summary>The viewport in pixels of the target, from the bottom left.</summary>
    public Rect PixelRect
    {
        get
        {
            var r = ClampedRect;
            float w = TargetWidth, h = TargetHeight;
            return new Rect(r.X * w, r.Y * h, r.Width * w, r.Height * h);
        }
    }

    private Rect ClampedRect
    {
        get
        {
            var r = Rect;
            float x0 = Math.Clamp(r.X, 0, 1), y0 = Math.Clamp(r.Y, 0, 1);
            float x1 = Math.Clamp(r.X + r.Width, 0, 1), y1 = Math.Clamp(r.Y + r.Height, 0, 1);
            return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
        }
    }

    public int PixelWidth => (int)MathF.Round(PixelRect.Width);
    public int PixelHeight => (int)MathF.Round(PixelRect.Height);
    public float Aspect { get { var p = PixelRect; return p.Height > 0 ? p.Width / p.Height : 1f; } }

    // ---- matrices (row-vector convention, left-handed view: x right, y up, z forward) ----

    /// <summary>World to view space: the inverse of the camera object's pose (scale ignored).</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var pose = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(pose, out var inv);
            return inv;
        }
    }

    public Matrix4x4 CameraToWorldMatrix => Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);

    /// <summary>View space to clip space with the GL depth range (-1 at near, +1 at far) and y up.</summary>
    public Matrix4x4 ProjectionMatrix => Orthographic
        ? Ortho(OrthographicSize, Aspect, NearClipPlane, FarClipPlane)
        : Perspective(FieldOfView, Aspect, NearClipPlane, FarClipPlane);

    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        near = MathF.Max(near, 1e-5f); if (far <= near) far = near + 1e-3f;
        float f = 1f / MathF.Tan(Math.Clamp(fovDegrees, 0.01f, 179f) * MathF.PI / 360f);
        aspect = aspect > 0 ? aspect : 1f;
        var m = new Matrix4x4
        {
            M11 = f / aspect, M22 = f,
            M33 = (far + near) / (far - near), M34 = 1f,
            M43 = -2f * far * near / (far - near),
        };
        return m;
    }

    public static Matrix4x4 Ortho(float halfHeight, float aspect, float near, float far)
    {
        if (far <= near) far = near + 1e-3f;
        halfHeight = MathF.Max(halfHeight, 1e-5f);
        aspect = aspect > 0 ? aspect : 1f;
        return new Matrix4x4
        {
            M11 = 1f / (halfHeight * aspect), M22 = 1f / halfHeight,
            M33 = 2f / (far - near), M43 = -(far + near) / (far - near), M44 = 1f,
        };
    }

    // ---- conversions ----

    /// <summary>World point to viewport (0..1 over the camera rect), z = view depth.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var v = Vector3.Transform(world, WorldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(v, 1), ProjectionMatrix);
        float w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        return new Vector3(clip.X / w * 0.5f + 0.5f, clip.Y / w * 0.5f + 0.5f, v.Z);
    }

    /// <summary>World point to screen pixels from the bottom left, z = view depth.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    /// <summary>Viewport point (x, y 0..1, z = view depth) to world.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var p = ProjectionMatrix;
        float nx = viewport.X * 2f - 1f, ny = viewport.Y * 2f - 1f, z = viewport.Z;
        Vector3 v = Orthographic
            ? new Vector3(nx / p.M11, ny / p.M22, z)
            : new Vector3(nx * z / p.M11, ny * z / p.M22, z);
        return Vector3.Transform(v, CameraToWorldMatrix);
    }

    /// <summary>Screen point (pixels from the bottom left, z = view depth) to world.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var r = PixelRect;
        return new Vector3(r.Width > 0 ? (screen.X - r.X) / r.Width : 0, r.Height > 0 ? (screen.Y - r.Y) / r.Height : 0, screen.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var r = PixelRect;
        return new Vector3(r.X + viewport.X * r.Width, r.Y + viewport.Y * r.Height, viewport.Z);
    }

    /// <summary>A ray from the near plane through a viewport point (x, y 0..1), into the scene.</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var near = ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, NearClipPlane));
        if (Orthographic) return new Ray(near, Transform.Forward);
        return new Ray(near, near - Transform.Position);
    }

    /// <summary>A ray from the near plane through a screen point (pixels from the bottom left; z is ignored).</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));
    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0));

    protected internal override void OnEnable() => RenderSystem.Active?.Register(this);
    protected internal override void OnDisable() => RenderSystem.Active?.Unregister(this);
}
