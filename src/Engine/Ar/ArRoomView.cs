using System.Numerics;
using Showroom.Engine.Rendering;

namespace Showroom.Engine.Ar;

/// <summary>
/// The camera image of the simulated device: the room of <see cref="ArSystem.Current"/> drawn from where
/// the device really is. It builds one quad per room surface (textured where the surface has visual
/// features, darkened by <see cref="ArSystem.EffectiveLight"/>) on <see cref="roomLayer"/>, and a device
/// camera that sees only that layer, draws first (<see cref="deviceCameraDepth"/>) and follows
/// <see cref="ArSystem.DevicePose"/> with the AR lens every frame (in the late update, after the AR
/// update moved the device). The AR camera then draws the app's content over it from the tracked pose;
/// its culling mask should leave the room layer out. Without the camera permission the image is black.
/// </summary>
public sealed class ArRoomView : Behaviour
{
    /// <summary>The layer the room is drawn on (seen by the device camera only).</summary>
    public const int DefaultRoomLayer = 8;

    public int roomLayer = DefaultRoomLayer;
    /// <summary>Draw order of the device camera; below every other camera.</summary>
    public float deviceCameraDepth = -100f;
    /// <summary>What the device camera shows where the room has no surface (and without permission).</summary>
    public Color backgroundColor = new(0.02f, 0.02f, 0.025f, 1f);
    /// <summary>How glossy the room surfaces look (0 matte .. 1 polished).</summary>
    public float smoothness = 0.22f;

    private SimulatedRoom? _built;
    private SceneObject? _roomRoot;
    private Camera? _deviceCamera;
    private readonly List<Material> _materials = new();
    private readonly List<MeshRenderer> _renderers = new();
    private Mesh? _quad;
    private float _appliedLight = -1f;
    private bool _imageShown = true;

    /// <summary>The camera that draws the room (made on start).</summary>
    public Camera? DeviceCamera => _deviceCamera;

    /// <summary>The renderers of the room surfaces, one per <see cref="SimulatedRoom.Surfaces"/> entry, in the same order.</summary>
    public IReadOnlyList<MeshRenderer> SurfaceRenderers => _renderers;

    protected internal override void OnStart()
    {
        var camObj = new SceneObject("Device Camera", SceneObject.Scene, true);
        camObj.Transform.SetParent(Transform, false);
        _deviceCamera = camObj.AddComponent<Camera>();
        _deviceCamera.ClearFlags = CameraClearFlags.SolidColor;
        _deviceCamera.BackgroundColor = backgroundColor;
        _deviceCamera.Depth = deviceCameraDepth;
        _deviceCamera.CullingMask = new LayerMask(1 << Math.Clamp(roomLayer, 0, 31));
        _deviceCamera.FarClipPlane = 60f;
        Follow();
    }

    protected internal override void OnLateUpdate() => Follow();

    private void Follow()
    {
        var sys = ArSystem.Current;
        if (sys is null || !_deviceCamera) return;
        var room = sys.Room;
        if (!ReferenceEquals(room, _built)) Build(room);

        var pose = sys.DevicePose;
        _deviceCamera!.Transform.SetPositionAndRotation(pose.Position, pose.Rotation);
        var lens = sys.Projection;
        _deviceCamera.FieldOfView = lens.VerticalFieldOfView;
        _deviceCamera.NearClipPlane = MathF.Max(0.01f, lens.NearClip);

        bool image = sys.HasPermission(Permission.Camera);
        if (image != _imageShown)
        {
            _imageShown = image;
            for (int i = 0; i < _renderers.Count; i++) if (_renderers[i]) _renderers[i].Enabled = image;
        }
        float light = sys.EffectiveLight;
        if (MathF.Abs(light - _appliedLight) > 1e-4f)
        {
            _appliedLight = light;
            var tint = new Color(light, light, light, 1f);
            for (int i = 0; i < _materials.Count; i++) _materials[i].Color = tint;
        }
    }

    private void Build(SimulatedRoom room)
    {
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        var cache = RoomTextureCache.Shared;
        int painted = cache.Painted, fromDisk = cache.DiskHits, kept = cache.MemoryHits;
        Clear();
        _built = room;
        _appliedLight = -1f;
        _quad ??= Mesh.Plane(1f, 1f, 1);
        _roomRoot = new SceneObject("Room", SceneObject.Scene, true);
        _roomRoot.Transform.SetParent(Transform, false);
        _roomRoot.Layer = roomLayer;
        var shader = Shader.Find("standard")!;
        var textures = new Dictionary<RoomMaterial, Texture2D?>();
        string? assets = EngineRuntime.Current?.AssetsRoot;
        foreach (var s in room.Surfaces)
        {
            if (!textures.TryGetValue(s.Material, out var tex)) textures[s.Material] = tex = RoomTextures.Create(s.Material, assets);
            var o = new SceneObject(s.Name, SceneObject.Scene, true) { Layer = roomLayer };
            o.Transform.SetParent(_roomRoot.Transform, false);
            o.Transform.SetPositionAndRotation(s.Center, s.Rotation);
            o.Transform.LocalScale = new Vector3(s.Size.X, 1f, s.Size.Y);
            o.AddComponent<MeshFilter>().SharedMesh = _quad;
            var mat = new Material(shader) { Name = "room " + s.Name };
            mat.SetFloat(Shader.SmoothnessId, s.Kind == RoomSurfaceKind.Floor ? smoothness + 0.1f : smoothness);
            if (tex is not null)
            {
                mat.MainTexture = tex;
                float period = RoomTextures.PeriodOf(s.Material.Texture);
                mat.MainTextureScale = new Vector2(s.Size.X / period, s.Size.Y / period);
                // Surfaces of one look line up across their edges: offset by the world position of the corner.
                var corner = s.Center - s.AxisU * (s.Size.X * 0.5f) - s.AxisV * (s.Size.Y * 0.5f);
                mat.MainTextureOffset = new Vector2(Frac(Vector3.Dot(corner, s.AxisU) / period), Frac(Vector3.Dot(corner, s.AxisV) / period));
            }
            else
            {
                // plain surfaces carry their colour in the base colour; it is scaled by the light below
                mat.MainTexture = PlainTexture(s.Material.Color);
            }
            var r = o.AddComponent<MeshRenderer>();
            r.SharedMaterial = mat;
            // The room receives the content's shadows; furniture also casts, so content on a table shades the
            // table top rather than the floor under it. Floor, walls and ceiling cast nothing (they would
            // shade the whole room under a directional light).
            r.CastShadows = s.Kind is RoomSurfaceKind.FurnitureTop or RoomSurfaceKind.FurnitureSide;
            r.ReceiveShadows = true;
            r.Enabled = _imageShown;
            _materials.Add(mat);
            _renderers.Add(r);
        }
        Log.Info($"AR room view: room '{room.Name}' built in {System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds:0} ms " +
                 $"(textures: {cache.Painted - painted} painted, {cache.DiskHits - fromDisk} from the cache on disk, {cache.MemoryHits - kept} kept from before)");
    }

    private static Texture2D PlainTexture(Color c)
    {
        var t = new Texture2D(1, 1) { Name = "room/plain" };
        t.SetPixel(0, 0, new Color(c.R, c.G, c.B, 1f));
        t.Apply();
        return t;
    }

    private static float Frac(float x) => x - MathF.Floor(x);

    private void Clear()
    {
        if (_roomRoot) DestroyImmediate(_roomRoot!);
        _roomRoot = null;
        foreach (var m in _materials) if (m) DestroyImmediate(m);
        _materials.Clear();
        _renderers.Clear();
    }

    protected internal override void OnDestroy()
    {
        Clear();
        if (_quad) DestroyImmediate(_quad!);
    }
}
