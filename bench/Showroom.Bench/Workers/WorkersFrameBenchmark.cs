using System.Numerics;
using BenchmarkDotNet.Attributes;
using Showroom.Engine;
using Showroom.Engine.Hosting;
using Showroom.Engine.Navigation;

namespace Showroom.Bench.Workers;

/// <summary>
/// One headless frame of the hall with the machine and 0 or 20 workers walking a ring of 24 stops around
/// it (every fourth stop plays an idle or look-around, the rest are walked past), in the steady state: the
/// difference between the two is what the workers cost per frame (navigation, animation of the figures,
/// their controllers and tap targets). Time and bytes per frame.
/// Run: dotnet run -c Release --project bench/Showroom.Bench -- --filter '*WorkersFrame*'
/// </summary>
[MemoryDiagnoser]
public class WorkersFrameBenchmark
{
    private HeadlessHost? _host;

    [Params(0, 20)]
    public int Workers { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        TypeRegistry.AddAssembly(typeof(NPC_Controller).Assembly);
        SceneFileLoader.Install();
        Log.MinimumLevel = LogLevel.Warning;
        RandomUtil.InitState(20);
        _host = new HeadlessHost(AssetPaths.DefaultRoot());
        _host.Runtime.Scenes.RegisterScene("Hall", Build);
        _host.LoadScene("Hall");
        _host.Step(600); // ten seconds: every worker has walked, stopped and walked on
    }

    private void Build(Scene scene)
    {
        EngineObject.Instantiate(Assets.Load<SceneObject>("templates/korvela-drum-duo")!);
        var floor = new SceneObject("Walkable Floor");
        floor.Transform.Position = new Vector3(1, 0, 0);
        var surface = floor.AddComponent<NavMeshSurface>();
        surface.Size = new Vector2(26, 16);
        surface.AgentRadius = 0.32f;
        var route = new SceneObject("Route");
        const int stops = 24;
        for (int i = 0; i < stops; i++)
        {
            float a = i * MathF.Tau / stops;
            var s = new SceneObject("Stop " + i);
            s.Transform.SetParent(route.Transform);
            s.Transform.Position = new Vector3(1.5f + 8.5f * MathF.Cos(a), 0, 4.2f * MathF.Sin(a));
            var w = s.AddComponent<NPC_Waypoint>();
            w.skipWaypoint = i % 4 != 0;
        }
        var waypoints = route.AddComponent<NPC_Waypoints>();
        waypoints.animations = new[] { "Idle", "LookAround" };
        var figure = Assets.Load<SceneObject>("templates/worker")!;
        for (int i = 0; i < Workers; i++)
        {
            float a = (i + 0.5f) * MathF.Tau / Workers;
            var w = EngineObject.Instantiate(figure, new Vector3(1.5f + 7.5f * MathF.Cos(a), 0, 3.6f * MathF.Sin(a)), Quaternion.Identity);
            var agent = w.AddComponent<NavMeshAgent>();
            agent.Speed = 1.2f; agent.Acceleration = 2.5f; agent.AngularSpeed = 300f; agent.Radius = 0.3f;
            var c = w.AddComponent<NPC_Controller>();
            c.waypoints = waypoints;
            c.distanceToTarget = 0.15f;
            c.currentWaypoint = (int)(i * stops / (float)Workers);
            w.AddComponent<NPC_Touchdown>();
        }
    }

    [Benchmark]
    public void Frame() => _host!.Step();

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();
}
