/*
 * Connects scene loading to rendering assets through two asset loaders and a mesh converter, which
 * take effect once Install has registered them. Material and texture requests go by file, while a
 * mesh node is built from its own JSON. Built meshes stay in a static cache that serves one
 * runtime at a time.
 */
using System.Text.Json;

namespace Showroom.Engine.Rendering;

/// <summary>
/// How scene files reach rendering assets: materials and textures by asset path, meshes by their
/// primitive description. Identical descriptions share one mesh per runtime, so copies batch together.
/// </summary>
public static class RenderingAssets
{
    private static readonly Dictionary<string, Mesh> s_meshes = new(StringComparer.Ordinal);
    private static EngineRuntime? s_meshOwner;
    private static int s_installed;

    public static void Install()
    {
        // The exchange lets only the first caller in the process register; later calls return at
        // once.
        if (Interlocked.Exchange(ref s_installed, 1) == 1) return;
        Assets.Register("materials", ".material.json", LoadMaterial);
        Assets.Register("textures", "", LoadTexture);
        SceneValueConverters.Register(typeof(Mesh), ReadMesh);
    }

    private static EngineObject? LoadMaterial(string assetPath, string file, LoadReport report)
    {
        var m = MaterialLoader.Load(file, report);
        m.Name = Path.GetFileName(assetPath);
        return m;
    }

    private static EngineObject? LoadTexture(string assetPath, string file, LoadReport report)
    {
        var t = Texture2D.TryFromFile(file, out var error);
        if (t is null) report.Error(file, 0, "$", $"texture '{assetPath}' could not be decoded: {error}");
        return t;
    }

    private static object? ReadMesh(DataNode node, LoadContext ctx, out bool ok)
    {
        ok = false;
        // An explicit null succeeds with no mesh; ok tells it apart from a failed read, which also
        // returns null.
        if (node.Kind == DataKind.Null) { ok = true; return null; }
        if (node.Kind != DataKind.Object || !node.Has("primitive"))
        {
            ctx.Report.Error(node, "a mesh is written {\"primitive\": \"box\", ...}");
            return null;
        }
        string key = node.ToJson();
        var rt = EngineRuntime.Current;
        lock (s_meshes)
        {
            // A change of current runtime empties the cache, so no mesh built under the previous
            // one is handed out.
            if (!ReferenceEquals(s_meshOwner, rt)) { s_meshes.Clear(); s_meshOwner = rt; }
            // A destroyed mesh counts as a miss and its entry is overwritten below.
            if (s_meshes.TryGetValue(key, out var cached) && !cached.IsDestroyed) { ok = true; return cached; }
        }
        using var doc = JsonDocument.Parse(key);
        var errors = new List<string>();
        var mesh = MeshFactory.FromDescription(doc.RootElement, errors, node.Path);
        foreach (var e in errors) ctx.Report.Error(node, e);
        // Failures are not cached, so the same bad description is parsed and reported again at
        // each use.
        if (mesh is null) return null;
        lock (s_meshes) s_meshes[key] = mesh;
        ok = true;
        return mesh;
    }
}
