using System.Numerics;
using Showroom.Engine.Rendering;

namespace Showroom.Engine.Ar;

/// <summary>
/// A printed image marker hanging in the simulated room: its picture (a PNG under the assets folder) is
/// drawn on the room layer at this object's place, its face seen by a camera that looks along the
/// object's +Z. It counts as tracked while the device camera sees it: within <see cref="maxDistance"/>,
/// facing it within <see cref="maxFacingAngle"/>, inside the camera's view, with camera permission and
/// enough light. On the desktop <see cref="ToggleHeldUp"/> (bound to a key) holds the printout up to the
/// camera, which tracks it whatever the device sees. Every change of state is reported through
/// <see cref="onTrackingChanged"/> (then <see cref="onFound"/> or <see cref="onLost"/>), in the late
/// phase after the device moved.
/// </summary>
public sealed class ArTrackedMarker : Behaviour
{
    /// <summary>The marker's picture, relative to the assets folder (e.g. "rooms/korvela-marker.png").</summary>
    public string imageFile = "";
    /// <summary>Printed size in metres (width, height).</summary>
    public Vector2 size = new(0.3f, 0.3f);
    public int roomLayer = ArRoomView.DefaultRoomLayer;
    /// <summary>Farthest distance from the device camera at which the picture is still read, in metres.</summary>
    public float maxDistance = 3f;
    /// <summary>Largest angle between the marker's face and the direction to the camera, in degrees.</summary>
    public float maxFacingAngle = 60f;
    public CallbackList<bool> onTrackingChanged = new();
    public CallbackList onFound = new();
    public CallbackList onLost = new();

    private bool _loaded, _hasImage, _heldUp;
    private Material? _material;
    private SceneObject? _print;

    /// <summary>Whether the marker is tracked now.</summary>
    public bool IsTracked { get; private set; }
    /// <summary>Whether the printout is held up to the camera by hand (the desktop key).</summary>
    public bool HeldUp => _heldUp;
    /// <summary>Where the marker is (its world pose).</summary>
    public Pose TrackedPose => new(Transform.Position, Transform.Rotation);

    /// <summary>The desktop key: holds the printout up to the camera, or takes it down again.</summary>
    public void ToggleHeldUp()
    {
        _heldUp = !_heldUp;
        Log.Info(_heldUp ? "AR marker: the printout is held up to the camera" : "AR marker: the printout is put away");
    }

    protected internal override void OnStart() => Load();

    private void Load()
    {
        if (_loaded) return;
        _loaded = true;
        string root = EngineRuntime.Current.AssetsRoot;
        var rel = (imageFile ?? "").Replace('\\', '/');
        if (rel.Length == 0 || Path.IsPathRooted(rel) || rel.Contains("..", StringComparison.Ordinal) || !rel.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            Log.Error($"AR marker '{SceneObject.Path}': the image '{imageFile}' must be a .png file inside the assets folder; the marker is not shown and never tracked");
            return;
        }
        string file = Path.Combine(root, rel);
        var tex = File.Exists(file) ? Texture2D.TryFromFile(file, out var error) : null;
        if (tex is null)
        {
            Log.Error($"AR marker '{SceneObject.Path}': the image {rel} could not be read from {root}; the marker is not shown and never tracked");
            return;
        }
        _hasImage = true;
        _print = new SceneObject("Printed Marker", SceneObject.Scene, true) { Layer = Math.Clamp(roomLayer, 0, 31) };
        _print.Transform.SetParent(Transform, false);
        // a hair in front of the wall, so the picture never fights the wall for the same depth
        _print.Transform.LocalPosition = new Vector3(0, 0, -0.004f);
        _print.AddComponent<MeshFilter>().SharedMesh = Mesh.Quad(size.X, size.Y);
        _material = new Material(Shader.Find("standard")!) { Name = "marker " + rel };
        _material.MainTexture = tex;
        _material.SetFloat(Shader.SmoothnessId, 0.25f);
        // printed paper: a little light of its own, so white reads as white on a dim wall
        _material.SetColor(Shader.EmissionColorId, new Color(0.18f, 0.18f, 0.18f, 1f));
        var r = _print.AddComponent<MeshRenderer>();
        r.SharedMaterial = _material;
        r.CastShadows = false;
    }

    protected internal override void OnLateUpdate()
    {
        bool now = _heldUp || Sees();
        if (now == IsTracked) return;
        IsTracked = now;
        Log.Info(now ? $"AR marker '{SceneObject.Name}': tracked" : $"AR marker '{SceneObject.Name}': lost");
        onTrackingChanged.Invoke(now);
        if (now) onFound.Invoke(); else onLost.Invoke();
    }

    /// <summary>Whether the simulated device camera reads the marker now.</summary>
    public bool Sees()
    {
        var ar = ArSystem.Current;
        if (!_hasImage || ar is null || !ar.HasPermission(Permission.Camera) || ar.EffectiveLight < ArSystem.MinTrackedLight) return false;
        var cam = ar.DevicePose;
        var centre = Transform.Position;
        var toCamera = cam.Position - centre;
        float distance = toCamera.Length();
        if (distance < 1e-3f || distance > maxDistance) return false;
        var face = -Transform.Forward;
        if (Vector3.Dot(face, toCamera / distance) < MathF.Cos(maxFacingAngle * MathUtil.Deg2Rad)) return false;
        // inside the camera's picture, with a small margin so a marker cut by the edge is not read
        var s = ar.Projection.WorldToScreenPoint(cam, centre);
        float w = ar.Projection.ScreenWidth, h = ar.Projection.ScreenHeight;
        return s.Z > 0f && s.X > w * 0.05f && s.X < w * 0.95f && s.Y > h * 0.05f && s.Y < h * 0.95f;
    }

    protected internal override void OnDestroy()
    {
        if (_print) DestroyImmediate(_print!);
        if (_material) DestroyImmediate(_material!);
    }
}
