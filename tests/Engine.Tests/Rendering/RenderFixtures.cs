/*
 * Builds the scene pieces the rendering tests share: mesh objects, a tagged camera and simple
 * materials, plus a helper that runs one frame and returns its draw list. The callers create a
 * HeadlessHost before they add scene objects.
 */
using System.Numerics;
using Showroom.Engine.Hosting;
using Showroom.Engine.Rendering;

namespace Showroom.Engine.Tests.Rendering;

/// <summary>Small scene helpers for the rendering tests.</summary>
internal static class RenderFixtures
{
    public static MeshRenderer MeshObject(string name, Mesh mesh, Material mat, Vector3 position)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.AddComponent<MeshFilter>().SharedMesh = mesh;
        var r = o.AddComponent<MeshRenderer>();
        // Set through SharedMaterial, so objects given the same material go on sharing it.
        r.SharedMaterial = mat;
        return r;
    }

    public static Camera MainCamera(Vector3 position, Vector3 lookAt, bool ortho = false)
    {
        var o = new SceneObject("Main Camera") { Tag = "MainCamera" };
        o.Transform.Position = position;
        // The position must be set first, because the viewing direction is worked out from it.
        o.Transform.LookAt(lookAt);
        var c = o.AddComponent<Camera>();
        c.Orthographic = ortho;
        return c;
    }

    public static DrawList Frame(HeadlessHost host)
    {
        // The step comes first so that the list returned belongs to the scene as it stands now.
        host.Step();
        return host.Runtime.GetSystem<RenderSystem>()!.DrawList;
    }

    public static Material Unlit(Color c) { var m = new Material(Shader.Find("unlit")!); m.Color = c; return m; }
    public static Material Transparent(Color c) { var m = new Material(Shader.Find("transparent")!); m.Color = c; return m; }
}
