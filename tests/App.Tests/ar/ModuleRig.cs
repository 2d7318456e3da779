using System.Numerics;
using AR.DevelopmentKit;
using Showroom.Engine;
using Showroom.Engine.Hosting;
using Showroom.Engine.Physics;
using Showroom.Engine.Rendering;

namespace Showroom.App.Tests.ar;

/// <summary>
/// A small AR stage without the AR framework: the app state (AR mode on), a main camera looking at the
/// origin from the south, and plane colliders on the plane layer: a floor with its top at y = 0, a table
/// top at y = 0.75 east of the origin and a wall at z = 3 whose up points back into the room.
/// </summary>
public sealed class ModuleRig : IDisposable
{
    public const int PlaneLayer = 15, ModuleLayer = 16;

    public readonly HeadlessHost Host;
    public readonly LogCapture Logs;
    public readonly ArApp App;
    public readonly Camera Cam;
    public readonly BoxCollider Floor, Table, Wall;

    public ModuleRig()
    {
        AppStatics.ResetForTests();
        TypeRegistry.AddAssembly(typeof(SceneManagerLoadLevel).Assembly);
        Host = new HeadlessHost();
        Logs = Log.Capture();
        App = new SceneObject("App").AddComponent<ArApp>();
        App.ToggleArMode();
        var camObj = new SceneObject("Camera") { Tag = "MainCamera" };
        Cam = camObj.AddComponent<Camera>();
        camObj.Transform.SetPositionAndRotation(new Vector3(0f, 1.5f, -3f), QuaternionUtil.LookRotation(new Vector3(0f, -1.5f, 3f), Vector3.UnitY));
        Floor = Plane("Floor", new Vector3(0f, -0.01f, 0f), Quaternion.Identity, new Vector3(12f, 0.02f, 12f));
        Table = Plane("Table", new Vector3(1.5f, 0.74f, 0.5f), Quaternion.Identity, new Vector3(1f, 0.02f, 1f));
        // the wall's up is its normal, pointing back into the room (-Z)
        Wall = Plane("Wall", new Vector3(0f, 1.3f, 3f), QuaternionUtil.LookRotation(Vector3.UnitY, -Vector3.UnitZ), new Vector3(12f, 0.02f, 2.6f));
        Host.Step();
    }

    public static BoxCollider Plane(string name, Vector3 centre, Quaternion rotation, Vector3 size)
    {
        var o = new SceneObject(name) { Layer = PlaneLayer };
        o.Transform.SetPositionAndRotation(centre, rotation);
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        return c;
    }

    /// <summary>A module: a root on the module layer with a child part (box collider and mesh) of the given size standing on the origin.</summary>
    public ArModule Module(string name, MoveType moveType, Vector3 at, Vector3? size = null, bool automatic = true)
    {
        var s = size ?? new Vector3(1f, 0.5f, 0.6f);
        var root = new SceneObject(name) { Layer = ModuleLayer };
        root.SetActive(false);
        root.Transform.Position = at;
        var module = root.AddComponent<ArModule>();
        module.setDataAutomatic = automatic;
        module.displayName = name;
        module.moveType = moveType;
        var part = new SceneObject(name + " Part") { Layer = ModuleLayer };
        part.Transform.SetParent(root.Transform, false);
        part.Transform.LocalPosition = new Vector3(0f, s.Y / 2f, 0f);
        part.AddComponent<BoxCollider>().Size = s;
        part.AddComponent<MeshFilter>().SharedMesh = Mesh.Box(s);
        part.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find("standard")!);
        root.SetActive(true);
        return module;
    }

    public Vector3 ScreenOf(Vector3 world) => Cam.WorldToScreenPoint(world);

    public void Dispose()
    {
        Logs.Dispose();
        Host.Dispose();
        AppStatics.ResetForTests();
    }
}
