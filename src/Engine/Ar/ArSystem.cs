using System.Numerics;

namespace Showroom.Engine.Ar;

/// <summary>
/// The simulated AR device: a device camera moving through a <see cref="SimulatedRoom"/>, the session
/// state machine, tracking (with its loss reasons), plane detection and growth, the point cloud,
/// anchors and camera frames. Runs in step 7 of the frame (systems' Update), in real (unscaled) time,
/// so the AR framework keeps working while the game is paused. One per runtime: <see cref="Current"/>.
/// <para>Drawing seam: the renderer draws <see cref="Room"/>.<see cref="SimulatedRoom.Surfaces"/> from
/// <see cref="DevicePose"/> through <see cref="Projection"/> as the camera image, darkened by
/// <see cref="EffectiveLight"/>; the 3D content is drawn from the AR camera (the object with the
/// <see cref="ArCameraManager"/>), whose transform holds <see cref="TrackedCameraPose"/>.</para>
/// </summary>
public sealed partial class ArSystem : EngineSystem
{
    /// <summary>Walking speed of the user-controlled device (m/s); Shift makes it <see cref="FastMoveSpeed"/>.</summary>
    public const float MoveSpeed = 1.0f;
    public const float FastMoveSpeed = 2.6f;
    /// <summary>Turning speed with the arrow keys (degrees/s).</summary>
    public const float KeyLookSpeed = 70f;
    /// <summary>Degrees per pixel of middle-button mouse look, capped at <see cref="MaxMouseLookSpeed"/> degrees/s.</summary>
    public const float MouseLookSensitivity = 0.2f;
    public const float MaxMouseLookSpeed = 300f;
    /// <summary>Tracking is lost above these speeds (smoothed over about 0.1 s).</summary>
    public const float MaxTrackedSpeed = 2.0f, MaxTrackedTurnRate = 200f;
    /// <summary>Tracking is lost below this effective light (room light x dimming).</summary>
    public const float MinTrackedLight = 0.2f;
    /// <summary>Tracking is lost with fewer feature points in view than this.</summary>
    public const int MinTrackedFeatures = 15;
    /// <summary>Dimming factor applied to the room light while the lights are dimmed (key L).</summary>
    public const float DimFactor = 0.08f;
    /// <summary>Surfaces are sampled within this range (m) for planes; features within <see cref="FeatureRange"/>.</summary>
    public const float PlaneRange = 4.0f, FeatureRange = 6.0f;
    /// <summary>Surfaces with fewer features per square metre than this never become planes.</summary>
    public const float MinPlaneFeatureDensity = 4f;
    internal const float TickSeconds = 0.1f, LossDelay = 0.25f;
    internal const int MinPlaneCells = 4;
    private const ulong IdSalt = 0x5A52_0000_0000_0000UL;

    /// <summary>The AR system of the current runtime (null when none runs).</summary>
    public static ArSystem? Current { get; private set; }

    private ArSimulationOptions _options = new();
    private SimulatedRoom? _room;
    private readonly List<LoadReport.Problem> _roomErrors = new();
    private readonly List<SurfaceTracker> _trackers = new();
    private ulong _nextId = 1, _nextFeatureId = 1;

    internal readonly List<ArSession> sessions = new();
    internal readonly List<ArPlaneManager> planeManagers = new();
    internal readonly List<ArPointCloudManager> pointCloudManagers = new();
    internal readonly List<ArCameraManager> cameraManagers = new();
    internal readonly List<ArAnchorManager> anchorManagers = new();
    internal readonly List<ArAnchor> anchors = new();
    internal readonly List<ArPlane> allPlanes = new();
    private readonly List<ArAnchor> _anchorsAdded = new(), _anchorsUpdated = new(), _anchorsRemoved = new();

    public override int Order => 100;

    public ArSimulationOptions Options => _options;

    /// <summary>The lens used for raycasts and visibility. Replace it to follow the renderer's camera.</summary>
    public IArProjection Projection { get; set; } = new DeviceCameraProjection();

    protected internal override void Initialize()
    {
        Current = this;
        _permissionGranted.Clear();
    }

    protected internal override void Shutdown()
    {
        if (ReferenceEquals(Current, this)) Current = null;
    }

    /// <summary>Takes new simulation options (settings file and command line); the room and path are reloaded on the next use.</summary>
    public void Configure(ArSimulationOptions options)
    {
        _options = options.Clone();
        _room = null;
        _pathLoaded = false;
    }

    /// <summary>The room the device is in (loaded on first use from <see cref="ArSimulationOptions.Room"/>; the built-in room when that fails).</summary>
    public SimulatedRoom Room { get { EnsureRoom(); return _room!; } }

    /// <summary>Problems found when the room file was read.</summary>
    public IReadOnlyList<LoadReport.Problem> RoomErrors => _roomErrors;

    /// <summary>Puts the device into another room: every trackable is cleared and the device goes to the room's start.</summary>
    public void LoadRoom(SimulatedRoom room)
    {
        _room = room;
        _roomErrors.Clear();
        BuildTrackers();
    }

    private void EnsureRoom()
    {
        if (_room is not null) return;
        _roomErrors.Clear();
        string name = _options.Room;
        string path = name.EndsWith(".json", StringComparison.OrdinalIgnoreCase) || name.Contains('/') || name.Contains('\\')
            ? name
            : System.IO.Path.Combine(Runtime?.AssetsRoot ?? AssetPaths.DefaultRoot(), "rooms", name + ".room.json");
        RoomLoadResult result;
        try { result = RoomLoader.Load(path); }
        catch (Exception e)
        {
            // Whatever happens, the room is read once: a failure must not repeat every frame.
            Log.Error($"AR room: '{path}' could not be read: {e.Message}");
            result = new RoomLoadResult();
        }
        _roomErrors.AddRange(result.Errors);
        _room = result.Room;
        if (_room is null)
        {
            Log.Warning($"AR room: '{path}' could not be used; the built-in room is used instead");
            _room = SimulatedRoom.CreateDefault();
        }
        BuildTrackers();
    }

    private void BuildTrackers()
    {
        ClearTrackables(raiseNow: false);
        _trackers.Clear();
        foreach (var s in _room!.Surfaces) _trackers.Add(new SurfaceTracker(s, ref _nextFeatureId));
        SetDevicePose(_room.StartPose);
    }

    internal TrackableId NewId() => new(IdSalt | (ulong)(uint)GetHashCode(), _nextId++);

    protected internal override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        if (!InUse)
        {
            // No AR component in the loaded scenes (the 3D viewer): the device rests and no room is read.
            UpdatePermissions(dt);
            return;
        }
        EnsureRoom();
        EnsurePath();
        UpdateDevice(dt);
        UpdatePermissions(dt);
        UpdateSession(dt);
        if (IsSessionRunning) UpdateTracking(dt);
        UpdateAnchors();
        WriteCamera();
        for (int i = 0; i < planeManagers.Count; i++) planeManagers[i].RaiseChanged();
        RaiseAnchorEvents();
        RaiseFrames();
    }

    private bool InUse => sessions.Count > 0 || planeManagers.Count > 0 || pointCloudManagers.Count > 0 || cameraManagers.Count > 0 || anchorManagers.Count > 0 || anchors.Count > 0;

    // ---- registries (components call these from OnEnable / OnDisable) ----

    internal void Register(ArSession s) { if (!sessions.Contains(s)) sessions.Add(s); OnSessionsChanged(); }
    internal void Unregister(ArSession s) { sessions.Remove(s); OnSessionsChanged(); }
    internal void Register(ArPlaneManager m) { if (!planeManagers.Contains(m)) planeManagers.Add(m); }
    internal void Unregister(ArPlaneManager m) => planeManagers.Remove(m);
    internal void Register(ArPointCloudManager m) { if (!pointCloudManagers.Contains(m)) pointCloudManagers.Add(m); }
    internal void Unregister(ArPointCloudManager m) => pointCloudManagers.Remove(m);
    internal void Register(ArCameraManager m) { if (!cameraManagers.Contains(m)) cameraManagers.Add(m); }
    internal void Unregister(ArCameraManager m) => cameraManagers.Remove(m);
    internal void Register(ArAnchorManager m) { if (!anchorManagers.Contains(m)) anchorManagers.Add(m); }
    internal void Unregister(ArAnchorManager m) => anchorManagers.Remove(m);

    internal void Register(ArAnchor a)
    {
        if (anchors.Contains(a)) return;
        if (!a.TrackableId.IsValid) a.TrackableId = NewId();
        a.TrackingState = SessionState == ArSessionState.SessionTracking ? TrackingState.Tracking : TrackingState.Limited;
        anchors.Add(a);
        _anchorsAdded.Add(a);
    }

    internal void Unregister(ArAnchor a)
    {
        if (!anchors.Remove(a)) return;
        a.TrackingState = TrackingState.None;
        _anchorsAdded.Remove(a);
        _anchorsRemoved.Add(a);
    }

    private void RaiseAnchorEvents()
    {
        if (_anchorsAdded.Count + _anchorsUpdated.Count + _anchorsRemoved.Count == 0) return;
        var args = new ArAnchorsChangedEventArgs(_anchorsAdded, _anchorsUpdated, _anchorsRemoved);
        for (int i = 0; i < anchorManagers.Count; i++) anchorManagers[i].RaiseChanged(args);
        _anchorsAdded.Clear(); _anchorsUpdated.Clear(); _anchorsRemoved.Clear();
    }

    private void UpdateAnchors()
    {
        var state = SessionState == ArSessionState.SessionTracking ? TrackingState.Tracking : TrackingState.Limited;
        for (int i = 0; i < anchors.Count; i++)
        {
            var a = anchors[i];
            if (!a) continue;
            a.TrackingState = state;
            var p = a.plane;
            if (!p || p!.removed) continue;
            var frame = p.FramePose;
            var pos = frame.Position + Vector3.Transform(a.poseInPlane.Position, frame.Rotation);
            var rot = Quaternion.Normalize(frame.Rotation * a.poseInPlane.Rotation);
            var t = a.Transform;
            if (Vector3.DistanceSquared(t.Position, pos) > 1e-10f || MathF.Abs(Quaternion.Dot(t.Rotation, rot)) < 0.9999999f)
            {
                t.SetPositionAndRotation(pos, rot);
                if (!_anchorsUpdated.Contains(a)) _anchorsUpdated.Add(a);
            }
        }
    }

    private void WriteCamera()
    {
        for (int i = 0; i < cameraManagers.Count; i++)
        {
            var t = cameraManagers[i].Transform;
            t.SetPositionAndRotation(TrackedCameraPose.Position, TrackedCameraPose.Rotation);
        }
    }

    private void RaiseFrames()
    {
        if (!IsSessionRunning || !HasPermission(Permission.Camera) || cameraManagers.Count == 0) return;
        var args = new ArCameraFrameEventArgs(Time.RealtimeSinceStartup, EffectiveLight, Projection.ScreenWidth, Projection.ScreenHeight, LightColor);
        for (int i = 0; i < cameraManagers.Count; i++) cameraManagers[i].RaiseFrame(args);
    }
}
