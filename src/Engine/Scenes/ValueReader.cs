/*
 * Converts parsed JSON nodes into typed values: Read picks a rule from the target type and calls
 * itself for elements, while ApplyMembers does the same for the members of an object. A value that
 * does not fit goes to ctx.Report and comes back as null with ok = false. Objects of the same file
 * may not exist yet during reading, so a "ref" yields a PendingReference whose Assign is filled in
 * by the caller that knows the destination, and callback bindings wait as closures. Once the
 * file's objects exist, ResolvePending must run on the same LoadContext to store the references,
 * then attach the bindings.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;

namespace Showroom.Engine;

/// <summary>Turns a JSON value from an asset file into a field value of a given type, reporting what does not fit.</summary>
public static class ValueReader
{
    /// <summary>Reads <paramref name="node"/> as <paramref name="type"/>; on a problem reports it and returns ok = false.</summary>
    public static object? Read(DataNode node, Type type, LoadContext ctx, out bool ok)
    {
        ok = true;
        var conv = SceneValueConverters.Find(type);
        // A registered converter wins over the built-in rules below. The exception is an
        // EngineObject type given an object with "ref" or "asset" and no "primitive": that must
        // reach ReadReference, because it names an existing object instead of describing a new
        // one.
        if (conv is not null && !(node.Kind == DataKind.Object && (node.Has("ref") || node.Has("asset")) && typeof(EngineObject).IsAssignableFrom(type) && !node.Has("primitive")))
            return conv(node, ctx, out ok);

        var under = Nullable.GetUnderlyingType(type);
        if (under is not null)
        {
            // JSON null is a valid value here, so ok stays true; that is how a caller tells it
            // from a failure, which also returns null.
            if (node.Kind == DataKind.Null) return null;
            return Read(node, under, ctx, out ok);
        }

        if (type == typeof(string))
        {
            if (node.Kind == DataKind.String) return node.AsString;
            if (node.Kind == DataKind.Null) return null;
            return Fail(node, "a string", ctx, out ok);
        }
        if (type == typeof(bool))
            return node.Kind == DataKind.Bool ? node.AsBool : Fail(node, "true or false", ctx, out ok);
        if (type == typeof(int) || type == typeof(long) || type == typeof(short) || type == typeof(byte) || type == typeof(uint) || type == typeof(ulong))
        {
            // The number's own text is parsed, not its double value, so large whole numbers keep
            // all their digits. NumberStyles.Integer allows neither a decimal point nor an
            // exponent, so 1.0 and 1e3 are refused.
            if (node.Kind != DataKind.Number || !long.TryParse(node.RawNumber, NumberStyles.Integer, CultureInfo.InvariantCulture, out long l))
                return Fail(node, "a whole number", ctx, out ok);
            // ChangeType checks the range and boxes the exact type the member needs. For a byte,
            // 200 passes, while 300 throws OverflowException and is reported as not fitting.
            try { return Convert.ChangeType(l, type, CultureInfo.InvariantCulture); }
            catch (OverflowException) { return Fail(node, $"a number that fits {type.Name}", ctx, out ok); }
        }
        if (type == typeof(float))
        {
            if (node.Kind != DataKind.Number) return Fail(node, "a number", ctx, out ok);
            if (!FitsFloat(node.AsNumber)) return Fail(node, "a number within the 32-bit float range (about 3.4e38)", ctx, out ok);
            return (float)node.AsNumber;
        }
        if (type == typeof(double))
        {
            if (node.Kind != DataKind.Number) return Fail(node, "a number", ctx, out ok);
            if (!double.IsFinite(node.AsNumber)) return Fail(node, "a finite number", ctx, out ok);
            return node.AsNumber;
        }
        if (type.IsEnum) return ReadEnum(node, type, ctx, out ok);
        // A null array means ReadFloats has already reported the problem and set ok to false, so
        // null is simply passed on. The fixed-size types below follow the same pattern.
        if (type == typeof(Vector2)) return ReadFloats(node, 2, 2, ctx, out ok) is { } a2 ? new Vector2(a2[0], a2[1]) : null;
        if (type == typeof(Vector3)) return ReadFloats(node, 3, 3, ctx, out ok) is { } a3 ? new Vector3(a3[0], a3[1], a3[2]) : null;
        if (type == typeof(Vector4)) return ReadFloats(node, 4, 4, ctx, out ok) is { } a4 ? new Vector4(a4[0], a4[1], a4[2], a4[3]) : null;
        if (type == typeof(Quaternion))
        {
            var q = ReadFloats(node, 3, 4, ctx, out ok);
            if (q is null) return null;
            // Three numbers are angles for QuaternionUtil.Euler; four are x, y, z, w and are
            // scaled to unit length, so [0, 0, 0, 2] becomes (0, 0, 0, 1).
            return q.Length == 3 ? QuaternionUtil.Euler(q[0], q[1], q[2]) : Quaternion.Normalize(new Quaternion(q[0], q[1], q[2], q[3]));
        }
        if (type == typeof(Color))
        {
            if (node.Kind == DataKind.String && Color.TryParseHex(node.AsString!, out var hc)) return hc;
            var c = node.Kind == DataKind.Array ? ReadFloats(node, 3, 4, ctx, out ok) : null;
            if (c is null) return Fail(node, "a colour [r, g, b, a] or \"#RRGGBB\"", ctx, out ok);
            // Alpha is optional: [1, 0, 0] gives the same colour as [1, 0, 0, 1].
            return new Color(c[0], c[1], c[2], c.Length > 3 ? c[3] : 1f);
        }
        if (type == typeof(LayerMask))
        {
            // A bare number is the mask itself, whereas numbers inside an array are layer
            // positions: 5 selects layers 0 and 2, the same as [0, 2], while [5] sets bit 5 and
            // gives 32.
            if (node.Kind == DataKind.Number && node.TryGetInt(out int m)) return new LayerMask(m);
            if (node.Kind == DataKind.Array)
            {
                int mask = 0;
                // One bad entry refuses the whole mask, so a misspelt layer name cannot leave a
                // mask that is partly right. An empty array gives mask 0.
                foreach (var item in node.Items)
                    if (item.TryGetInt(out int layer) && layer is >= 0 and < 32) mask |= 1 << layer;
                    else if (item.AsString is { } name && LayerNames.NameToLayer(name) is int named and >= 0) mask |= 1 << named;
                    else { Fail(item, "a layer number 0-31 or a layer name", ctx, out ok); return null; }
                return new LayerMask(mask);
            }
            return Fail(node, "a mask number or an array of layer numbers or names", ctx, out ok);
        }
        if (type == typeof(Rect)) return ReadFloats(node, 4, 4, ctx, out ok) is { } r ? new Rect(r[0], r[1], r[2], r[3]) : null;
        if (typeof(CallbackListBase).IsAssignableFrom(type)) return ReadCallbacks(node, type, ctx, out ok);
        // Must stay above the plain-object rule: an EngineObject class with a public parameterless
        // constructor would otherwise be created anew there instead of being looked up.
        if (typeof(EngineObject).IsAssignableFrom(type) || type.IsInterface) return ReadReference(node, type, ctx, out ok);
        if (type.IsArray)
        {
            if (node.Kind != DataKind.Array) return Fail(node, "an array", ctx, out ok);
            var et = type.GetElementType()!;
            // The length is fixed by the file, so an element that fails leaves its slot at the
            // default and the others keep their positions: [1, "x", 3] read as int[] gives 1, 0,
            // 3. The failure is reported, but ok stays true and the array is still used.
            var arr = Array.CreateInstance(et, node.Items.Count);
            for (int i = 0; i < node.Items.Count; i++)
            {
                var v = Read(node.Items[i], et, ctx, out bool iok);
                // The copy of i is needed because all closures made in a for loop share its
                // variable; without it every late Assign would use the final i, which is past the
                // end.
                if (v is PendingReference p) { int idx = i; p.Assign = x => arr.SetValue(x, idx); }
                else if (iok) arr.SetValue(v, i);
            }
            return arr;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            if (node.Kind != DataKind.Array) return Fail(node, "an array", ctx, out ok);
            var et = type.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in node.Items)
            {
                var v = Read(item, et, ctx, out bool iok);
                // The null holds the reference's place, so items added later do not take its
                // index. The index comes from list.Count, not from the position in the file,
                // because failed items are left out: [1, "x", 3] read as List<int> gives 1, 3. A
                // reference that is never resolved stays null.
                if (v is PendingReference p) { int idx = list.Count; list.Add(null); p.Assign = x => list[idx] = x; }
                else if (iok) list.Add(v);
            }
            return list;
        }
        if ((type.IsClass || type.IsValueType) && node.Kind == DataKind.Object && !type.IsAbstract && (type.IsValueType || type.GetConstructor(Type.EmptyTypes) is not null))
        {
            // A struct is boxed here, and ApplyMembers fills that same box, so the values it sets
            // are in the returned object. Members absent from the file keep what the constructor
            // gave them, and a bad member is reported without making ok false.
            object target = Activator.CreateInstance(type)!;
            ApplyMembers(target, node, ctx, skip: null);
            return target;
        }
        ctx.Report.Error(node, $"values of type {type.Name} cannot be written in a file");
        ok = false;
        return null;
    }

    /// <summary>Sets the serialized members of <paramref name="target"/> from an object node; unknown names are reported.</summary>
    public static void ApplyMembers(object target, DataNode node, LoadContext ctx, ISet<string>? skip)
    {
        var type = target.GetType();
        foreach (var (key, value) in node.Properties)
        {
            // Skipped keys are passed over before the lookup, so they are not reported as unknown
            // fields.
            if (skip is not null && skip.Contains(key)) continue;
            var m = SerializedMembers.Find(type, key);
            if (m is null) { ctx.Report.Error(value, $"{type.Name} has no field '{key}'"); continue; }
            var v = Read(value, m.Type, ctx, out bool ok);
            // Read has already reported the problem; the member keeps its current value and the
            // remaining members are still applied.
            if (!ok) continue;
            try
            {
                // For a reference, the setter runs later, inside ResolvePending, which has its own
                // catch; the catch below covers immediate sets only.
                if (v is PendingReference pr) pr.Assign = x => m.Set(target, x);
                else m.Set(target, v);
            }
            catch (Exception e) { ctx.Report.Error(value, $"{type.Name}.{key} cannot take this value: {e.Message}"); }
        }
    }

    private static object? ReadEnum(DataNode node, Type type, LoadContext ctx, out bool ok)
    {
        ok = true;
        if (node.Kind == DataKind.String)
        {
            // exact names only: "0", "a, b" or different case are refused
            foreach (var n in Enum.GetNames(type)) if (n == node.AsString) return Enum.Parse(type, n);
            // Reached only when the whole text is not a single member name. Combined names are
            // accepted just for enums marked with Flags.
            if (type.IsDefined(typeof(FlagsAttribute)) && node.AsString!.Contains('|'))
            {
                // The parts are merged bit by bit: with A = 1 and C = 4, "A | C" gives 1 | 4 = 5.
                long bits = 0;
                foreach (var part in node.AsString.Split('|', StringSplitOptions.TrimEntries))
                {
                    // Empty parts are kept by the split, so "A|" is refused, since an empty name
                    // matches no member.
                    if (!Enum.GetNames(type).Contains(part)) return Fail(node, $"one of {string.Join(", ", Enum.GetNames(type))}", ctx, out ok);
                    bits |= Convert.ToInt64(Enum.Parse(type, part), CultureInfo.InvariantCulture);
                }
                return Enum.ToObject(type, bits);
            }
            return Fail(node, $"one of {string.Join(", ", Enum.GetNames(type))}", ctx, out ok);
        }
        // A whole number is converted directly, without checking that a member is declared for it.
        if (node.Kind == DataKind.Number && long.TryParse(node.RawNumber, NumberStyles.Integer, CultureInfo.InvariantCulture, out long v))
            return Enum.ToObject(type, v);
        return Fail(node, $"one of {string.Join(", ", Enum.GetNames(type))}", ctx, out ok);
    }

    /// <summary>
    /// Returns null exactly when ok is false. Otherwise the length lies between min and max, which
    /// lets callers index up to min unchecked and test Length for the optional rest.
    /// </summary>
    private static float[]? ReadFloats(DataNode node, int min, int max, LoadContext ctx, out bool ok)
    {
        ok = true;
        if (node.Kind != DataKind.Array || node.Items.Count < min || node.Items.Count > max)
        {
            Fail(node, min == max ? $"an array of {min} numbers" : $"an array of {min} to {max} numbers", ctx, out ok);
            return null;
        }
        var a = new float[node.Items.Count];
        for (int i = 0; i < a.Length; i++)
        {
            if (node.Items[i].Kind != DataKind.Number) { Fail(node.Items[i], "a number", ctx, out ok); return null; }
            if (!FitsFloat(node.Items[i].AsNumber)) { Fail(node.Items[i], "a number within the 32-bit float range (about 3.4e38)", ctx, out ok); return null; }
            a[i] = (float)node.Items[i].AsNumber;
        }
        return a;
    }

    /// <summary>Whether a number from a file becomes a finite 32-bit float (1e39 would become infinity).</summary>
    public static bool FitsFloat(double v) => double.IsFinite(v) && Math.Abs(v) <= float.MaxValue;

    /// <summary>
    /// Keeps the report and ok = false together, and returns null so that a caller can fail in a
    /// single return statement.
    /// </summary>
    private static object? Fail(DataNode node, string expected, LoadContext ctx, out bool ok)
    {
        ctx.Report.Error(node, $"expected {expected}, found {node}");
        ok = false;
        return null;
    }

    // ---- references and assets ----

    /// <summary>A reference to an object of the same file, resolved after every object exists.</summary>
    internal sealed class PendingReference
    {
        public required DataNode Node { get; init; }
        public required Type Type { get; init; }
        /// <summary>
        /// Set by whoever called Read and knows the destination: a member, an array slot or a list
        /// index. While it is null, resolving only fills Resolved.
        /// </summary>
        public Action<object?>? Assign { get; set; }
        /// <summary>
        /// Filled before Assign runs, so it holds the object even when there is no Assign or
        /// storing the value throws.
        /// </summary>
        internal object? Resolved;
    }

    private static object? ReadReference(DataNode node, Type type, LoadContext ctx, out bool ok)
    {
        ok = true;
        if (node.Kind == DataKind.Null) return null;
        if (node.Kind != DataKind.Object) return Fail(node, "{\"ref\": \"id\"} or {\"asset\": \"path\"}", ctx, out ok);
        // Checked before "ref", so an "asset" of the wrong kind is an error even beside a valid
        // "ref"; when both are valid, the asset wins.
        if (node["asset"] is { } anyAsset && anyAsset.Kind != DataKind.String) return Fail(anyAsset, "an asset path such as \"templates/chunk-big\"", ctx, out ok);
        if (node["asset"] is { Kind: DataKind.String } assetNode)
        {
            var asset = Assets.Load(assetNode.AsString!, ctx.Report, assetNode);
            if (asset is null) { ok = false; return null; }
            // A loaded scene object can fill a field of a component type, because Fit searches its
            // components.
            var fitted = Fit(asset, type);
            if (fitted is null) { ctx.Report.Error(node, $"asset '{assetNode.AsString}' is a {asset.GetType().Name}, not a {type.Name}"); ok = false; }
            return fitted;
        }
        if (node["ref"] is { Kind: DataKind.String })
        {
            if (node["component"] is { } cn && cn.Kind != DataKind.String) return Fail(cn, "a component type name", ctx, out ok);
            // The id is not looked up yet, since its object may come later in the file. ok stays
            // true although no real value exists, so callers must test for PendingReference before
            // storing the result.
            var pr = new PendingReference { Node = node, Type = type };
            ctx.pendingRefs.Add(pr);
            return pr;
        }
        return Fail(node, "{\"ref\": \"id\"} or {\"asset\": \"path\"}", ctx, out ok);
    }

    /// <summary>An object or one of its components that fits the wanted type.</summary>
    internal static object? Fit(EngineObject obj, Type type, string? componentName = null)
    {
        SceneObject? so = obj as SceneObject ?? (obj as Component)?.SceneObject;
        if (componentName is not null && so is not null)
        {
            // The first component with that exact short or full type name decides: if it does not
            // fit the wanted type the result is null, and later components are not tried. Names of
            // base classes do not match.
            foreach (var c in so.components)
                if (c.GetType().Name == componentName || c.GetType().FullName == componentName)
                    return type.IsInstanceOfType(c) ? c : null;
            return null;
        }
        // Order of preference: the object itself, then the scene object that owns it, then the
        // first fitting component in list order.
        if (type.IsInstanceOfType(obj)) return obj;
        if (so is not null)
        {
            if (type.IsInstanceOfType(so)) return so;
            foreach (var c in so.components) if (type.IsInstanceOfType(c)) return c;
        }
        return null;
    }

    internal static void ResolvePending(LoadContext ctx)
    {
        foreach (var pr in ctx.pendingRefs)
        {
            // Neither the node nor its text can be null here, because ReadReference queues only
            // nodes whose "ref" is a string.
            string id = pr.Node["ref"]!.AsString!;
            string? comp = pr.Node["component"]?.AsString;
            var obj = FindReferenced(pr.Node, ctx);
            if (obj is null) continue;
            var v = Fit(obj, pr.Type, comp);
            if (v is null) { ctx.Report.Error(pr.Node, $"object '{id}' has no {comp ?? pr.Type.Name}"); continue; }
            pr.Resolved = v;
            // Caught for each reference, so one setter that throws does not stop the rest from
            // being stored.
            try { pr.Assign?.Invoke(v); }
            catch (Exception e) { ctx.Report.Error(pr.Node, $"reference to '{id}' cannot be stored: {e.Message}"); }
        }
        ctx.pendingRefs.Clear();
        // Bindings run after all references are stored, and both queues are emptied so that a
        // second call does not repeat the work.
        foreach (var cb in ctx.pendingBindings) cb();
        ctx.pendingBindings.Clear();
    }

    /// <summary>
    /// The object a reference names: <c>{"ref": "id"}</c>, or with <c>"path": "Child/Grandchild"</c> an object
    /// inside it by the names of its children (how scene files reach into a placed template); <c>"Leg[2]"</c>
    /// is the third child called Leg. Reports what cannot be found.
    /// </summary>
    private static SceneObject? FindReferenced(DataNode refNode, LoadContext ctx)
    {
        string id = refNode["ref"]?.AsString ?? "";
        var obj = ctx.FindObject(id);
        if (obj is null) { ctx.Report.Error(refNode, $"dangling reference: no object with id '{id}' in this file"); return null; }
        if (refNode["path"] is not { } pathNode) return obj;
        if (pathNode.AsString is not { Length: > 0 } path) { ctx.Report.Error(pathNode, "\"path\" must be child names separated by '/'"); return null; }
        // The walk starts below the referenced object, so the first part of the path names one of
        // its children, not the object itself.
        var t = obj.Transform;
        foreach (var part in path.Split('/'))
        {
            // "Name[2]" is the third child of that name (children of one name are told apart by their order).
            string name = part;
            int wanted = 0;
            int open = part.LastIndexOf('[');
            // For "Leg[2]", open is 3 and the length 6, so the span starts at 4 and has 6 - 3 - 2
            // = 1 character, "2". Text that does not parse, such as "Leg[-1]" or "Leg[x]", is kept
            // whole as a literal name, and so is "[2]", because open must be above 0.
            if (open > 0 && part.EndsWith(']') && int.TryParse(part.AsSpan(open + 1, part.Length - open - 2), System.Globalization.NumberStyles.None, CultureInfo.InvariantCulture, out int index))
            {
                name = part[..open];
                wanted = index;
            }
            Transform? next = null;
            // seen grows only when the name matches, and is compared before it grows. With
            // children Leg, Arm, Leg, Leg and wanted = 2, the matches count 0, 1, 2, so the child
            // at index 3 is taken.
            for (int i = 0, seen = 0; i < t.ChildCount; i++)
                if (t.GetChild(i).SceneObject.Name == name && seen++ == wanted) { next = t.GetChild(i); break; }
            if (next is null) { ctx.Report.Error(pathNode, $"object '{id}' has no child '{part}' on the path '{path}'"); return null; }
            t = next;
        }
        return t.SceneObject;
    }

    // ---- callback lists ----

    private static object? ReadCallbacks(DataNode node, Type type, LoadContext ctx, out bool ok)
    {
        ok = true;
        var list = (CallbackListBase)Activator.CreateInstance(type)!;
        // Null gives an empty list, not a null one, so code that uses the field still has a list
        // object.
        if (node.Kind == DataKind.Null) return list;
        if (node.Kind != DataKind.Array) return Fail(node, "an array of callback bindings", ctx, out ok);
        foreach (var b in node.Items)
        {
            // A malformed binding is reported and left out, while the others in the array are kept
            // and ok stays true.
            if (b.Kind != DataKind.Object || b["target"] is not { Kind: DataKind.Object } targetNode || b["method"] is not { Kind: DataKind.String } methodNode)
            {
                ctx.Report.Error(b, "a binding needs {\"target\": {\"ref\": ...}, \"method\": \"Name\"}");
                continue;
            }
            var argNode = b["arg"];
            var binding = b;
            // The list is returned before its bindings are in it; this closure adds one when
            // ResolvePending runs, because the target object may not exist yet.
            ctx.pendingBindings.Add(() =>
            {
                string id = targetNode["ref"]?.AsString ?? "";
                if (targetNode["component"] is { Kind: not DataKind.String } badComp) { ctx.Report.Error(badComp, $"expected a component type name, found {badComp}"); return; }
                string? comp = targetNode["component"]?.AsString;
                var obj = FindReferenced(targetNode, ctx);
                if (obj is null) return;
                // Without "component" the method is sought on the scene object itself, otherwise
                // on the named component.
                EngineObject? target = comp is null ? obj : Fit(obj, typeof(Component), comp) as EngineObject;
                if (target is null) { ctx.Report.Error(targetNode, $"object '{id}' has no component {comp}"); return; }
                string method = methodNode.AsString!;
                object? arg = null;
                bool hasArg = argNode is not null;
                // With an argument in the file, the overload is chosen by what that argument can
                // be read as; without one, by the list's ValueType.
                var mi = hasArg ? ResolveWithArg(target.GetType(), method, argNode!, ctx, out arg) : CallbackBinding.Resolve(target.GetType(), method, list.ValueType, false);
                if (mi is null) { ctx.Report.Error(methodNode, $"{target.GetType().Name} has no public method '{method}' that fits this binding"); return; }
                list.AddBinding(new CallbackBinding(target, method, arg, hasArg, mi));
            });
        }
        return list;
    }

    private static MethodInfo? ResolveWithArg(Type targetType, string method, DataNode argNode, LoadContext ctx, out object? arg)
    {
        arg = null;
        foreach (var m in targetType.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            // The "set_" form is the name of a property's setter, so "Volume" in a file can bind
            // to set_Volume.
            if (m.Name != method && m.Name != "set_" + method) continue;
            var ps = m.GetParameters();
            if (ps.Length != 1) continue;
            // Each candidate is tried with a throwaway report, because a mismatch is normal while
            // searching overloads; if none fits, the caller reports a single error.
            var quiet = new LoadContext(ctx.File, new LoadReport { LogProblems = false });
            var v = Read(argNode, ps[0].ParameterType, quiet, out bool ok);
            // A "ref" argument is turned down, since it would still be an unresolved placeholder
            // when the binding is made. An "asset" argument is loaded at once and can be used.
            if (!ok || v is PendingReference) continue;
            arg = v;
            return m;
        }
        return null;
    }
}
