/*
 * Copies a scene object tree in two passes. CloneTree builds the objects and components and
 * records each original with its copy in a map; CopyMembers then fills the serialized members,
 * using Remap to redirect references through that map. The map has to be complete before the
 * second pass, because a member may point anywhere in the tree. Instantiate goes on to place the
 * copy under a parent or in a scene and activates it, while CloneUnlive stops after the copying.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Showroom.Engine;

/// <summary>
/// Makes copies of objects and templates: the hierarchy, every component of the same type with its
/// serialized members copied, and references inside the copied hierarchy pointing at the copies.
/// The copy keeps the original's active state; its OnCreate and OnEnable run inside the call.
/// </summary>
internal static class Cloner
{
    internal static SceneObject Instantiate(SceneObject original, Transform? parent, Vector3? position, Quaternion? rotation, bool worldPositionStays)
    {
        if (original is null || original.IsDestroyed) throw new ArgumentException("Instantiate: the original is missing or destroyed");
        var rt = EngineRuntime.Current;
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var copy = CloneTree(original, map);
        CopyMembers(map);

        // Without a parent or an active scene this is null, and both the root registration and
        // Place are skipped.
        var scene = parent is not null ? parent.sceneObject.scene : rt.Scenes.ActiveSceneForNewObjects;
        var t = copy.transform;
        if (parent is not null)
        {
            parent.children.Add(t);
            t.parent = parent;
            t.Invalidate();
            // A given position or rotation is in world space, and the missing one comes from the
            // original's world pose; worldPositionStays then has no effect. With neither given and
            // the flag false, the pose taken over in CloneTree stands.
            if (position is not null || rotation is not null)
            {
                t.SetPositionAndRotation(position ?? original.transform.Position, rotation ?? original.transform.Rotation);
            }
            else if (worldPositionStays)
            {
                t.SetPositionAndRotation(original.transform.Position, original.transform.Rotation);
            }
        }
        else
        {
            // A root has no parent, so its local pose is its world pose. Using the original's
            // world pose makes the copy of a nested object appear where the original stands.
            if (position is not null) t.LocalPosition = position.Value;
            else t.LocalPosition = original.transform.Position;
            t.LocalRotation = rotation ?? original.transform.Rotation;
            scene?.AddRoot(copy);
        }
        // The tree was wired field by field: its UI rectangles still hold the original's layout.
        t.SettleCopiedTree();
        if (scene is not null) Place(copy, scene, parent is null || parent.sceneObject.live);
        // Activation comes last so that OnCreate and OnEnable find the members, pose, parent and
        // scene already set.
        if (copy.live && copy.ActiveInHierarchy) Lifecycle.Activate(copy);
        return copy;
    }

    /// <summary>A copy that belongs to no scene and is not live yet (scene files place template instances with it).</summary>
    internal static SceneObject CloneUnlive(SceneObject original)
    {
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var copy = CloneTree(original, map);
        CopyMembers(map);
        return copy;
    }

    internal static T InstantiateComponent<T>(T original, Transform? parent, Vector3? position, Quaternion? rotation, bool worldPositionStays) where T : Component
    {
        var copyObj = Instantiate(original.sceneObject, parent, position, rotation, worldPositionStays);
        // CloneTree adds components in the source's order, so the index tells apart several
        // components of one type. It leaves out destroyed ones, which can shift the index; if no T
        // is found there, GetComponent decides.
        int index = original.sceneObject.components.IndexOf(original);
        if (index >= 0 && index < copyObj.components.Count && copyObj.components[index] is T same) return same;
        return copyObj.GetComponent<T>() ?? throw new InvalidOperationException($"Instantiate: the copy has no {typeof(T).Name}");
    }

    /// <summary>
    /// Marks the whole subtree, inactive children included, because scene and live do not depend on
    /// the active state.
    /// </summary>
    private static void Place(SceneObject o, Scene scene, bool live)
    {
        o.scene = scene;
        o.live = live;
        foreach (var c in o.transform.children) Place(c.sceneObject, scene, live);
    }

    private static SceneObject CloneTree(SceneObject src, Dictionary<EngineObject, EngineObject> map)
    {
        var dst = new SceneObject(src.Name, null, false, src.transform.GetType() != typeof(Transform));
        dst.Layer = src.Layer;
        dst.Tag = src.Tag;
        dst.activeSelf = src.activeSelf;
        dst.transform.CopyTransformFrom(src.transform);
        // The object and its transform are both recorded, since a member may refer to either.
        map[src] = dst;
        map[src.transform] = dst.transform;
        foreach (var c in src.components)
        {
            if (c is Transform || c.IsDestroyed) continue;
            var nc = (Component)Activator.CreateInstance(c.GetType())!;
            if (c is Behaviour b && nc is Behaviour nb) nb.SetEnabledFlagUnlive(b.Enabled); // a disabled component stays disabled in the copy
            dst.AddComponentUnlive(nc);
            map[c] = nc;
        }
        foreach (var child in src.transform.children)
        {
            if (child.IsDestroyed) continue;
            var cc = CloneTree(child.sceneObject, map);
            cc.transform.parent = dst.transform;
            dst.transform.children.Add(cc.transform);
        }
        return dst;
    }

    private static void CopyMembers(Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var (src, dst) in map.ToArray())
        {
            // Transforms were already handled by CopyTransformFrom, and scene objects are in the
            // map only as targets for references.
            if (src is not Component c || src is Transform) continue;
            foreach (var m in SerializedMembers.Of(c.GetType()))
            {
                // Caught per member, so one failing getter or setter costs only that member.
                try { m.Set(dst, Remap(m.Get(src), m.Type, map, 0)); }
                catch (Exception e) { Log.Warning($"Instantiate: {c.GetType().Name}.{m.Name} was not copied: {e.Message}"); }
            }
            // This component's serialized members are set by now, but other components in the map
            // may still be waiting for theirs.
            if (dst is ICloneCallback cb) cb.OnCloned((Component)src);
        }
    }

    /// <summary>
    /// Gives the value a copy should hold. References into the tree become their copies and those
    /// outside stay shared, while arrays, lists and records are rebuilt so that the copy can change
    /// them without touching the original.
    /// </summary>
    internal static object? Remap(object? value, Type declared, Dictionary<EngineObject, EngineObject> map, int depth)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            case EngineObject eo: return map.TryGetValue(eo, out var mapped) ? mapped : eo;
            case CallbackListBase list: return CopyCallbackList(list, map);
        }
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum || type.IsValueType && !HasReferenceMembers(type)) return value;
        // Levels 0 to 8 are copied and anything deeper is shared. This also ends cycles: a record
        // that refers to itself is cloned nine times, and the ninth clone points back at the
        // original.
        if (depth > 8) return value;
        if (value is Array arr)
        {
            var et = type.GetElementType()!;
            var copy = Array.CreateInstance(et, arr.Length);
            for (int i = 0; i < arr.Length; i++) copy.SetValue(Remap(arr.GetValue(i), et, map, depth + 1), i);
            return copy;
        }
        if (value is IList il && type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var et = type.GetGenericArguments()[0];
            var copy = (IList)Activator.CreateInstance(type, il.Count)!;
            foreach (var e in il) copy.Add(Remap(e, et, map, depth + 1));
            return copy;
        }
        // Dictionaries and delegates are shared with the original, so a delegate keeps its old
        // target even when that target was copied.
        if (value is IDictionary || typeof(Delegate).IsAssignableFrom(type)) return value;
        // plain data records: copied member by member
        object clone = type.IsValueType ? value : s_memberwiseClone.Invoke(value, null)!;
        foreach (var m in SerializedMembers.Of(type))
        {
            // A member that fails here keeps what the memberwise clone gave it, which for a
            // reference is the original's own object.
            try { m.Set(clone, Remap(m.Get(value), m.Type, map, depth + 1)); } catch { }
        }
        return clone;
    }

    private static readonly MethodInfo s_memberwiseClone = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    /// <summary>
    /// Tells whether a struct holds a reference at any depth. Vector3 has only float fields, so it
    /// gives false and Remap returns it unchanged; a struct with a string field gives true.
    /// </summary>
    private static bool HasReferenceMembers(Type t)
    {
        foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            if (!f.FieldType.IsValueType || (!f.FieldType.IsPrimitive && !f.FieldType.IsEnum && f.FieldType != t && HasReferenceMembers(f.FieldType)))
                return true;
        return false;
    }

    private static CallbackListBase CopyCallbackList(CallbackListBase src, Dictionary<EngineObject, EngineObject> map)
    {
        var dst = (CallbackListBase)Activator.CreateInstance(src.GetType())!;
        foreach (var b in src.bindings)
        {
            var target = b.Target is not null && map.TryGetValue(b.Target, out var m) ? m : b.Target;
            // The resolved method can be reused because a copied component has the same type as
            // its source. Listeners added in code are not carried over.
            dst.bindings.Add(new CallbackBinding(target, b.Method, b.Argument, b.HasArgument, b.methodInfo));
        }
        return dst;
    }
}

/// <summary>Engine components with state beyond their serialized members copy it here after a clone.</summary>
internal interface ICloneCallback
{
    void OnCloned(Component source);
}
