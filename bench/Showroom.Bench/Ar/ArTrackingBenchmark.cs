using System.Numerics;
using BenchmarkDotNet.Attributes;
using Showroom.Engine;
using Showroom.Engine.Ar;
using Showroom.Engine.Hosting;

namespace Showroom.Bench.Ar;

/// <summary>
/// The simulated AR device looking down on a floor with nine box tops: 10 tracked planes and about 2000
/// feature points in view (the point cloud publishes at most 1024 of them per frame). One frame of detection and tracking (the whole headless frame), and one AR
/// ray cast from the screen centre against every trackable type.
/// Run: dotnet run -c Release --project bench/Showroom.Bench -- --filter '*ArTracking*'
/// </summary>
[MemoryDiagnoser]
public class ArTrackingBenchmark
{
    private HeadlessHost? _host;
    private ArRaycastManager? _raycasts;
    private readonly List<ArRaycastHit> _hits = new();

    public int Planes { get; private set; }
    public int FeaturePoints { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.MinimumLevel = LogLevel.Warning;
        _host = new HeadlessHost();
        var ar = _host.Runtime.GetSystem<ArSystem>()!;
        ar.Configure(new ArSimulationOptions());
        var room = new SimulatedRoom("Bench hall", new Vector2(8, 8), 6f, 0.9f, ArCameraPath.ToPose(new Vector3(0, 3.2f, 0), 0f, 89f));
        room.AddFloor(new RoomMaterial(new Color(0.5f, 0.45f, 0.4f), null, 25f));
        for (int x = -1; x <= 1; x++)
            for (int z = -1; z <= 1; z++)
                room.AddFurniture(new RoomFurniture($"Box {x},{z}", RoomFurnitureKind.Box, new Vector3(x * 1.0f, 0, z * 0.9f), new Vector3(0.6f, 0.5f, 0.6f), 0f,
                    new RoomMaterial(new Color(0.6f, 0.5f, 0.4f), null, 220f)));
        ar.LoadRoom(room);
        var origin = new SceneObject("AR Session Origin");
        origin.AddComponent<ArSessionOrigin>();
        var planes = origin.AddComponent<ArPlaneManager>();
        _raycasts = origin.AddComponent<ArRaycastManager>();
        var cloud = origin.AddComponent<ArPointCloudManager>();
        new SceneObject("AR Camera").AddComponent<ArCameraManager>();
        new SceneObject("AR Session").AddComponent<ArSession>();
        _host.RunUntil(() => planes.Trackables.Count >= 10, 3000);
        _host.Step(120);
        Planes = planes.Trackables.Count;
        FeaturePoints = ar.VisibleFeatureCount;
        int published = 0;
        foreach (var pc in cloud.Trackables) published += pc.Positions.Count;
        Console.WriteLine($"// AR benchmark scene: {Planes} planes, {FeaturePoints} feature points in view, {published} published");
    }

    [Benchmark]
    public void DetectionFrame() => _host!.Step();

    [Benchmark]
    public bool RaycastFromCentre() => _raycasts!.Raycast(new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f), _hits, TrackableType.All);

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();
}
