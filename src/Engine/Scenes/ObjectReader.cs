/*
 * Turns parsed scene and template files into object trees that are not yet live. Both loaders
 * parse the file, upgrade its format and pass object nodes to ObjectReader, which attaches each
 * object, sets its fields, adds components and recurses into children. SceneFileLoader.Load checks
 * only the outer shape; objects are made when Build runs on the content it returns. A LoadContext
 * collects ids and waiting references during one read, so ValueReader.ResolvePending must come
 * after the last object. Bad fields are reported and reading goes on.
 */
using System.Numerics;

namespace Showroom.Engine;

/// <summary>
/// Builds scene objects (not yet live) from object nodes of scene and template files:
/// <c>{"id", "name", "active", "layer", "tag", "position", "rotation", "scale", "rect", "template",
/// "components": [{"type": "Name", ...fields}], "children": [...]}</c>.
/// </summary>
internal static class ObjectReader
{
    private static readonly HashSet<string> s_objectKeys = new(StringComparer.Ordinal)
    { "id", "name", "active", "layer", "tag", "position", "rotation", "scale", "rect", "template", "components", "children", "static" };

    internal static SceneObject? ReadObject(DataNode node, Scene? scene, Transform? parent, LoadContext ctx)
    {
        if (node.Kind != DataKind.Object) { ctx.Report.Error(node, "an object must be a JSON object"); return null; }
        foreach (var (k, v) in node.Properties)
            if (!s_objectKeys.Contains(k)) ctx.Report.Error(v, $"unknown object field '{k}'");

        if (node["name"] is { Kind: not DataKind.String } badName) ctx.Report.Error(badName, $"\"name\" must be a string, found {badName}");
        // AsString is null for a missing value and for one of another kind, so {"name": 5, "id":
        // "lamp"} is reported above and the object is called "lamp".
        string name = node["name"]?.AsString ?? node["id"]?.AsString ?? "Object";
        SceneObject obj;
        if (node["template"] is { } tnode)
        {
            // The cast gives null for an asset that is not a scene object, which then takes the
            // same path as a failed load.
            var template = tnode["asset"]?.AsString is { } ap ? Assets.Load(ap, ctx.Report, tnode["asset"]) as SceneObject : null;
            if (template is null)
            {
                // Reports only a reference of the wrong shape, such as "template": "x"; for a
                // well-formed one Assets.Load already had the report and the node.
                if (tnode.Kind != DataKind.Object || tnode["asset"] is not { Kind: DataKind.String })
                    ctx.Report.Error(tnode["asset"] ?? tnode, $"\"template\" must be {{\"asset\": \"templates/...\"}}, found {tnode["asset"] ?? tnode}");
                obj = new SceneObject(name, null, false);
            }
            else
            {
                // The steps below write into obj, so they need a copy; writing to the loaded
                // template would change what later clones start from.
                obj = Cloner.CloneUnlive(template);
                // Without a "name" the clone keeps the template's; the id or "Object" fallback
                // must not replace it.
                if (node["name"] is not null) obj.Name = name;
            }
        }
        else obj = new SceneObject(name, null, false, node.Has("rect"));

        if (node["id"] is { } idNode)
        {
            // The first object keeps a repeated id; the second is reported but still built, and
            // FindObject returns the first. Objects that come from a cloned template add no ids
            // here.
            if (idNode.AsString is not { Length: > 0 } id) ctx.Report.Error(idNode, "\"id\" must be a non-empty string");
            else if (!ctx.ids.TryAdd(id, obj)) ctx.Report.Error(idNode, $"duplicate id '{id}' in this file");
        }
        if (node["active"] is { } a) { if (a.Kind == DataKind.Bool) obj.activeSelf = a.AsBool; else ctx.Report.Error(a, "\"active\" must be true or false"); }
        if (node["layer"] is { } l)
        {
            // 32 and 2.5 fail the number test and have no text, and an unknown name gives -1, so
            // all three reach the error and leave the layer unchanged.
            if (l.TryGetInt(out int layer) && layer is >= 0 and < 32) obj.Layer = layer;
            else if (l.AsString is { } layerName && LayerNames.NameToLayer(layerName) is int named and >= 0) obj.Layer = named;
            else ctx.Report.Error(l, l.Kind == DataKind.String ? $"no layer is named '{l.AsString}' (see layers.json)" : "\"layer\" must be a layer number 0-31 or a layer name");
        }
        if (node["tag"] is { } tag) { if (tag.AsString is { } tagText) obj.Tag = tagText; else ctx.Report.Error(tag, "\"tag\" must be a string"); }

        // Hierarchy first, so local values are relative to the parent.
        if (parent is not null) { obj.transform.parent = parent; parent.children.Add(obj.transform); }
        else if (scene is not null) scene.AddRoot(obj);
        SetScene(obj, scene);

        var t = obj.transform;
        // Position, rotation and scale are assigned only after a successful read; otherwise the
        // template's or new transform's value stays.
        if (node["position"] is { } p && ValueReader.Read(p, typeof(Vector3), ctx, out bool okP) is Vector3 pos && okP) t.LocalPosition = pos;
        if (node["rotation"] is { } r && ValueReader.Read(r, typeof(Quaternion), ctx, out bool okR) is Quaternion rot && okR) t.LocalRotation = rot;
        if (node["scale"] is { } s)
        {
            // A single number scales all axes: 2 becomes (2, 2, 2).
            if (s.Kind == DataKind.Number)
            {
                // Checked before the cast, since a double such as 1e39 would turn into an infinite
                // float.
                if (ValueReader.FitsFloat(s.AsNumber)) t.LocalScale = new Vector3((float)s.AsNumber);
                else ctx.Report.Error(s, $"expected a number within the 32-bit float range (about 3.4e38), found {s}");
            }
            else if (ValueReader.Read(s, typeof(Vector3), ctx, out bool okS) is Vector3 sc && okS) t.LocalScale = sc;
        }
        if (node["rect"] is { } rect)
        {
            // Compares the exact type because "is Transform" would also match the derived
            // transforms that do take rect fields.
            if (rect.Kind != DataKind.Object) ctx.Report.Error(rect, "\"rect\" must be an object of rect-transform fields");
            else if (obj.transform.GetType() == typeof(Transform)) ctx.Report.Error(rect, "this object has no rect transform (UI layer missing?)");
            else ValueReader.ApplyMembers(obj.transform, rect, ctx, null);
        }

        if (node["components"] is { } comps)
        {
            if (comps.Kind != DataKind.Array) ctx.Report.Error(comps, "\"components\" must be an array");
            else foreach (var cn in comps.Items) ReadComponent(cn, obj, ctx);
        }
        if (node["children"] is { } children)
        {
            // The result can be dropped: each child attaches itself to this transform inside its
            // own call.
            if (children.Kind != DataKind.Array) ctx.Report.Error(children, "\"children\" must be an array");
            else foreach (var cn in children.Items) ReadObject(cn, scene, obj.transform, ctx);
        }
        return obj;
    }

    /// <summary>
    /// Covers the whole subtree, because a cloned template may already have children. The scene is
    /// null while a template is read.
    /// </summary>
    private static void SetScene(SceneObject o, Scene? scene)
    {
        o.scene = scene;
        foreach (var c in o.transform.children) SetScene(c.sceneObject, scene);
    }

    private static readonly HashSet<string> s_componentKeys = new(StringComparer.Ordinal) { "type", "enabled" };

    /// <summary>
    /// Creates the named component and adds it to the object, except that a transform type writes
    /// to the transform already there. Failure skips just this component.
    /// </summary>
    private static void ReadComponent(DataNode node, SceneObject obj, LoadContext ctx)
    {
        if (node.Kind != DataKind.Object || node["type"]?.AsString is not { } typeName)
        {
            ctx.Report.Error(node, "a component needs {\"type\": \"TypeName\", ...}");
            return;
        }
        var type = TypeRegistry.FindComponentType(typeName, out var problem);
        if (type is null) { ctx.Report.Error(node["type"]!, problem!); return; }
        Component c;
        if (typeof(Transform).IsAssignableFrom(type))
        {
            // Naming the base Transform passes for any object; a derived transform type passes
            // only if the object's own transform is of that type.
            if (!type.IsInstanceOfType(obj.transform)) { ctx.Report.Error(node["type"]!, "an object has exactly one transform; use \"rect\" for UI objects"); return; }
            c = obj.transform;
        }
        else
        {
            // Activator wraps an exception thrown by a constructor, so the inner message holds the
            // real cause; a missing constructor has no inner one.
            try { c = (Component)Activator.CreateInstance(type)!; }
            catch (Exception e) { ctx.Report.Error(node, $"{typeName} cannot be created: {e.InnerException?.Message ?? e.Message}"); return; }
            obj.AddComponentUnlive(c);
        }
        if (node["enabled"] is { } en)
        {
            if (en.Kind == DataKind.Bool && c is Behaviour b) b.Enabled = en.AsBool;
            else ctx.Report.Error(en, c is Behaviour ? "\"enabled\" must be true or false" : $"{typeName} has no enabled flag");
        }
        ValueReader.ApplyMembers(c, node, ctx, s_componentKeys);
    }
}

/// <summary>Template assets: a file with one object tree, kept as a prototype outside every scene.</summary>
internal static class TemplateLoader
{
    internal static EngineObject? Load(string assetPath, string file, LoadReport report)
    {
        var root = DataNode.ParseFile(file, report);
        if (root is null) return null;
        if (root.Kind != DataKind.Object) { report.Error(root, "a template file must be a JSON object"); return null; }
        root = FormatUpgraders.Apply("template", root, FormatUpgraders.TemplateFormat, report);
        foreach (var (k, v) in root.Properties)
            if (k is not ("format" or "object")) report.Error(v, $"unknown template field '{k}'");
        if (root["object"] is not { } objNode) { report.Error(root, "a template needs \"object\""); return null; }
        var ctx = new LoadContext(file, report);
        // With no scene and no parent the tree stays a free-standing prototype.
        var obj = ObjectReader.ReadObject(objNode, null, null, ctx);
        ValueReader.ResolvePending(ctx);
        return obj;
    }
}

/// <summary>Scene files: <c>{"format": 1, "objects": [...]}</c>.</summary>
public static class SceneFileLoader
{
    /// <summary>Reads a scene file into content that builds its objects; problems are reported and the rest loads. Never throws.</summary>
    public static ISceneContent? Load(string file, LoadReport? report = null)
    {
        report ??= new LoadReport();
        var root = DataNode.ParseFile(file, report);
        // Empty content instead of null gives the caller a scene with no objects to build.
        if (root is null) { report.ReportUnlisted(); return new CodeSceneContent(_ => { }); }
        if (root.Kind != DataKind.Object) { report.Error(root, "a scene file must be a JSON object"); return new CodeSceneContent(_ => { }); }
        root = FormatUpgraders.Apply("scene", root, FormatUpgraders.SceneFormat, report);
        foreach (var (k, v) in root.Properties)
            if (k is not ("format" or "objects" or "name")) report.Error(v, $"unknown scene field '{k}'");
        var objects = root["objects"];
        if (objects is not null && objects.Kind != DataKind.Array) { report.Error(objects, "\"objects\" must be an array"); objects = null; }
        // The content keeps the report, so problems found during Build join those found here.
        return new FileSceneContent(file, objects, report);
    }

    /// <summary>Registers this loader with the scene manager (the composition root calls it once).</summary>
    public static void Install()
    {
        Rendering.RenderingAssets.Install();
        Animation.AnimationAssets.Install();
        // No report is passed, so each file loaded this way gets a new one.
        SceneManagerState.FileLoader = path => Load(path);
    }

    private sealed class FileSceneContent : ISceneContent
    {
        private readonly string _file;
        private readonly DataNode? _objects;
        private readonly LoadReport _report;

        public FileSceneContent(string file, DataNode? objects, LoadReport report) { _file = file; _objects = objects; _report = report; }

        public void Build(Scene scene)
        {
            if (_objects is null) return;
            // A new context per call keeps ids from an earlier Build from counting as duplicates.
            var ctx = new LoadContext(_file, _report);
            foreach (var o in _objects.Items)
            {
                // Caught per root object: an exception in a nested child ends that root's reading,
                // and the next root still loads.
                try { ObjectReader.ReadObject(o, scene, null, ctx); }
                catch (Exception e) { _report.Error(o, $"object could not be built: {e.Message}"); }
            }
            // Runs after all roots, so the first object may refer to the id of the last.
            ValueReader.ResolvePending(ctx);
            _report.ReportUnlisted();
        }
    }
}
