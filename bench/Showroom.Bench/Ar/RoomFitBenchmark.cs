using System.Numerics;
using BenchmarkDotNet.Attributes;
using Showroom.Engine;
using Showroom.Engine.Hosting;
using Showroom.Engine.Physics;
using Showroom.Engine.Rendering;

namespace Showroom.Bench.Ar;

/// <summary>
/// The room-fit check with 10 marked planes (a floor, a table top and eight walls of an L-shaped hall) and
/// 4 placed modules: the whole check after one module moved (the change is seen, every module measured
/// against every wall, footprints, lines, tags, tints and the panel updated), and a steady frame's look
/// for changes (nothing moved: nothing is checked). Aim: the check under 0.1 ms.
/// Run: dotnet run -c Release --project bench/Showroom.Bench -- --filter '*RoomFit*'
/// </summary>
[MemoryDiagnoser]
public class RoomFitBenchmark
{
    private HeadlessHost? _host;
    private RoomFitController? _fit;
    private readonly List<ArModuleData?> _modules = new();
    private Transform? _moved;
    private int _step;

    [GlobalSetup]
    public void Setup()
    {
        TypeRegistry.AddAssembly(typeof(SceneManagerLoadLevel).Assembly);
        Log.MinimumLevel = LogLevel.Warning;
        Showroom.App.AppStatics.ResetForTests();
        _host = new HeadlessHost();
        new SceneObject("Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        new SceneObject("Room Switch").AddComponent<ToggleRoomMode>().Toggle();
        Plane(Vector3.Zero, Vector3.UnitY, new Vector3(12f, 0.04f, 10f));
        Plane(new Vector3(3f, 0.75f, 3f), Vector3.UnitY, new Vector3(1.4f, 0.04f, 0.8f));
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            var inward = -new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            Plane(-inward * 6f + new Vector3(0f, 1.5f, 0f), inward, new Vector3(5f, 0.04f, 3f));
        }
        for (int i = 0; i < 4; i++) _modules.Add(Module(new Vector3(-3f + 2f * i, 0f, 1.5f * (i % 2)), 30f * i));
        var f = new SceneObject("Room Fit");
        f.SetActive(false);
        _fit = f.AddComponent<RoomFitController>();
        _fit.modules = _modules;
        f.SetActive(true);
        _host.Step(3);
        _moved = _modules[0]!.ModuleTransform;
        Console.WriteLine($"// room-fit benchmark: {PlaneIntersectionController.PlaneCount} marked planes, {_fit.Walls.Count} walls, {_modules.Count} modules");
    }

    private static void Plane(Vector3 at, Vector3 normal, Vector3 size)
    {
        var o = new SceneObject("Room Plane") { Layer = 14 };
        o.Transform.SetPositionAndRotation(at, QuaternionUtil.FromToRotation(Vector3.UnitY, normal));
        o.AddComponent<BoxCollider>().Size = size;
        o.AddComponent<RoomPlane>();
        PlaneIntersectionController.AddToPlanes(o);
    }

    private static ArModuleData Module(Vector3 at, float yaw)
    {
        var m = new SceneObject("Module") { Layer = 16 };
        m.SetActive(false);
        m.Transform.SetPositionAndRotation(at, QuaternionUtil.Euler(0f, yaw, 0f));
        var am = m.AddComponent<ArModule>();
        am.setDataAutomatic = true;
        am.displayName = "Module";
        for (int i = 0; i < 3; i++)
        {
            var part = new SceneObject("Part") { Layer = 16 };
            part.Transform.SetParent(m.Transform, false);
            part.Transform.LocalPosition = new Vector3(0f, 0.3f + 0.4f * i, 0f);
            part.AddComponent<BoxCollider>().Size = new Vector3(2.3f - 0.3f * i, 0.4f, 1f);
        }
        m.SetActive(true);
        return am.ArModuleData!;
    }

    /// <summary>Module 0 moved by 2 cm (alternating): the check sees it and runs once.</summary>
    [Benchmark]
    public int CheckAfterMove()
    {
        _step ^= 1;
        _moved!.Position = new Vector3(-3f + 0.02f * _step, 0f, 0f);
        _fit!.Poll();
        return _fit.ChecksRun;
    }

    /// <summary>Nothing changed: the look for a change, which is all a steady frame does.</summary>
    [Benchmark]
    public int SteadyFrame()
    {
        _fit!.Poll();
        return _fit.ChecksRun;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host?.Dispose();
        Showroom.App.AppStatics.ResetForTests();
    }
}
