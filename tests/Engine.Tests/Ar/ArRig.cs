/*
 * Sets up what the AR tests share: a headless host, a configured simulation with a room, and on
 * request the session and the managers. Tests pose the device through Ar, advance time through
 * Host, and read the managers or the recorded States and PlaneEvents. Each rig must be disposed,
 * because it listens to the static ArSession.StateChanged event and owns the host.
 */
using Xunit;
using System.Numerics;
using Showroom.Engine.Ar;
using Showroom.Engine.Hosting;

namespace Showroom.Engine.Tests.Ar;

/// <summary>A headless runtime with the built-in room and the usual AR scene objects.</summary>
internal sealed class ArRig : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly ArSystem Ar;
    public ArSession? Session;
    /// <summary>
    /// This and the manager fields below stay null when the rig is built with managers: false,
    /// despite their non-null types.
    /// </summary>
    public SceneObject Origin = null!;
    public ArPlaneManager Planes = null!;
    public ArRaycastManager Raycasts = null!;
    public ArAnchorManager Anchors = null!;
    public ArPointCloudManager PointCloud = null!;
    public ArCameraManager Camera = null!;
    public readonly List<ArSessionState> States = new();
    public readonly List<(List<TrackableId> added, List<TrackableId> updated, List<TrackableId> removed)> PlaneEvents = new();

    public ArRig(ArSimulationOptions? options = null, bool session = true, bool managers = true, SimulatedRoom? room = null)
    {
        Host = new HeadlessHost();
        Ar = Host.Runtime.GetSystem<ArSystem>()!;
        Ar.Configure(options ?? new ArSimulationOptions());
        Ar.LoadRoom(room ?? SimulatedRoom.CreateDefault());
        // Subscribes before the session is created, because the session changes state inside
        // AddComponent and States would otherwise miss the first entry.
        ArSession.StateChanged += OnState;
        if (managers)
        {
            Origin = new SceneObject("AR Session Origin");
            Origin.AddComponent<ArSessionOrigin>();
            Planes = Origin.AddComponent<ArPlaneManager>();
            Raycasts = Origin.AddComponent<ArRaycastManager>();
            Anchors = Origin.AddComponent<ArAnchorManager>();
            PointCloud = Origin.AddComponent<ArPointCloudManager>();
            Camera = new SceneObject("AR Camera").AddComponent<ArCameraManager>();
            // Stores ids rather than the planes, since a plane may be updated or destroyed after
            // the event while the record has to stay as it was.
            Planes.PlanesChanged += e => PlaneEvents.Add((Ids(e.Added), Ids(e.Updated), Ids(e.Removed)));
        }
        // The session comes last: adding it starts the availability check at once, so the options,
        // the room and the managers have to be in place.
        if (session) Session = new SceneObject("AR Session").AddComponent<ArSession>();
    }

    private static List<TrackableId> Ids(List<ArPlane> l) => l.ConvertAll(p => p.TrackableId);

    private void OnState(ArSessionStateChangedEventArgs e) => States.Add(e.State);

    /// <summary>Runs until the session tracks (fails the test after 5 s).</summary>
    public void RunUntilTracking()
    {
        Assert.True(Host.RunUntil(() => ArSession.State == ArSessionState.SessionTracking, 300), $"not tracking: {ArSession.State} / {ArSession.NotTrackingReason}");
    }

    /// <summary>
    /// Returns the first tracked plane on the named surface, or null while there is none. It needs
    /// the managers, and skips planes without a surface.
    /// </summary>
    public ArPlane? PlaneOn(string surfaceName)
    {
        foreach (var p in Planes.Trackables) if (p.Surface?.Name == surfaceName) return p;
        return null;
    }

    /// <summary>Looks at the floor south of the table from above (nothing else in view).</summary>
    public void LookAtFloor() => Ar.SetDevicePose(new Vector3(0f, 1.4f, -0.3f), 180f, 60f);

    public void Dispose()
    {
        ArSession.StateChanged -= OnState;
        Host.Dispose();
    }
}
