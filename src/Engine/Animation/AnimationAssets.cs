/*
 * Connects animation data to the asset and scene loaders. Install registers two callbacks:
 * LoadClip, which parses a clip file and passes the tree to ParseClip, and ReadHook, which creates
 * a state hook from the type name in its node. ParseClip reads the clip's own fields first and
 * then the bones, using ReadKeys for both position and rotation curves. Problems go to the load
 * report, and parsing continues with whatever is still usable. The only state that changes is the
 * flag that makes Install run once.
 */
using System.Numerics;

namespace Showroom.Engine.Animation;

/// <summary>
/// How scene files reach animation data: clip files by asset path (<c>assets/animations/*.clip.json</c>)
/// and state hooks written in a controller by their type name (<c>{"type": "MyHook", ...fields}</c>).
/// Clip files read:
/// <c>{"format": 1, "length": 1.1, "loop": true, "interpolation": "smooth" | "linear",
/// "bones": {"Body/Hips": {"position": [[t, x, y, z], ...], "rotation": [[t, x, y, z], ...]}}}</c>,
/// times in seconds, positions in metres (local to the bone's parent), rotations as Euler degrees.
/// </summary>
public static class AnimationAssets
{
    /// <summary>Current version of clip files.</summary>
    public const int ClipFormat = 1;
    /// <summary>
    /// 0 until the first Install, then 1 for the life of the process.
    /// </summary>
    private static int s_installed;

    /// <summary>Registers the loaders (the scene loader's installation calls it).</summary>
    public static void Install()
    {
        // The exchange sets the flag and returns its old value in one atomic step, so of several
        // callers just one sees 0 and registers.
        if (Interlocked.Exchange(ref s_installed, 1) == 1) return;
        Assets.Register("animations", ".clip.json", LoadClip);
        SceneValueConverters.Register(typeof(AnimatorStateHook), ReadHook);
    }

    /// <summary>
    /// Returns null when the file yields no tree. The clip is named after its file without the
    /// suffix: "walk.clip.json" becomes "walk".
    /// </summary>
    private static EngineObject? LoadClip(string assetPath, string file, LoadReport report)
    {
        var root = DataNode.ParseFile(file, report);
        if (root is null) return null;
        return ParseClip(root, Path.GetFileName(assetPath).Replace(".clip.json", ""), report);
    }

    /// <summary>Builds a clip from a parsed clip file; problems are reported with file, line and path, and what is valid is kept.</summary>
    public static AnimationClip? ParseClip(DataNode root, string name, LoadReport report)
    {
        if (root.Kind != DataKind.Object) { report.Error(root, "a clip file must be a JSON object"); return null; }
        // Upgrading comes before any field is read, so the code below needs to know only the
        // current format.
        root = FormatUpgraders.Apply("clip", root, ClipFormat, report);
        // These defaults stand when a field is missing or has been reported as invalid: one
        // second, no loop, smooth.
        float length = 1f;
        bool loop = false, smooth = true;
        foreach (var (k, v) in root.Properties)
        {
            switch (k)
            {
                // Already dealt with by the upgrade step; the case keeps it from being reported as
                // unknown.
                case "format": break;
                case "length":
                    if (v.Kind == DataKind.Number && v.AsNumber > 0 && double.IsFinite(v.AsNumber)) length = (float)v.AsNumber;
                    else report.Error(v, "\"length\" must be a number of seconds above 0");
                    break;
                case "loop":
                    if (v.Kind == DataKind.Bool) loop = v.AsBool; else report.Error(v, "\"loop\" must be true or false");
                    break;
                case "interpolation":
                    if (v.AsString is "smooth" or "linear") smooth = v.AsString == "smooth";
                    else report.Error(v, "\"interpolation\" must be \"smooth\" or \"linear\"");
                    break;
                // Read after this loop, because key times are checked against the length and
                // "length" may follow "bones" in the file.
                case "bones": break;
                default: report.Error(v, $"unknown clip field '{k}'"); break;
            }
        }
        var curves = new List<AnimationCurveSet>();
        if (root["bones"] is { } bones)
        {
            if (bones.Kind != DataKind.Object) report.Error(bones, "\"bones\" must be an object of bone paths");
            else foreach (var (path, bone) in bones.Properties)
            {
                // One malformed bone is skipped and the others still load.
                if (bone.Kind != DataKind.Object) { report.Error(bone, "a bone must be {\"position\": [...], \"rotation\": [...]}"); continue; }
                List<(float, Vector3)>? pos = null;
                List<(float, Quaternion)>? rot = null;
                foreach (var (k, keys) in bone.Properties)
                {
                    // Positions are used as read, so the conversion is the identity; rotations
                    // turn their three angles into a quaternion.
                    if (k == "position") pos = ReadKeys(keys, length, report, v => v);
                    else if (k == "rotation") rot = ReadKeys(keys, length, report, QuaternionUtil.Euler);
                    else report.Error(keys, $"unknown bone field '{k}' (position or rotation)");
                }
                // A bone left without a single valid key gets no curve set. One with keys of only
                // one kind is added, and its other list may be null or empty.
                if ((pos?.Count ?? 0) + (rot?.Count ?? 0) > 0) curves.Add(new AnimationCurveSet(path, pos, rot));
            }
        }
        return new AnimationClip(name, length, loop, curves, smooth);
    }

    /// <summary>
    /// Reads one curve, with the make function turning each x, y, z into the value type. Invalid
    /// keys are reported and left out one at a time, and the rest keep their order in the file.
    /// </summary>
    private static List<(float, T)> ReadKeys<T>(DataNode keys, float length, LoadReport report, Func<Vector3, T> make)
    {
        var list = new List<(float, T)>();
        if (keys.Kind != DataKind.Array) { report.Error(keys, "keys must be an array of [time, x, y, z]"); return list; }
        foreach (var key in keys.Items)
        {
            // The kind and count are tested first, so the indexing below can rely on exactly four
            // finite numbers.
            if (key.Kind != DataKind.Array || key.Items.Count != 4 || key.Items.Any(x => x.Kind != DataKind.Number || !double.IsFinite(x.AsNumber)))
            {
                report.Error(key, "a key must be [time, x, y, z] with four numbers");
                continue;
            }
            float t = (float)key.Items[0].AsNumber;
            // The small tolerance allows for rounding at the end of the clip: with a length of
            // 1.1, a key at 1.10005 is accepted and one at 1.2 is refused.
            if (t < 0 || t > length + 1e-4f) { report.Error(key.Items[0], $"key time {t} lies outside the clip (0..{length} s)"); continue; }
            list.Add((t, make(new Vector3((float)key.Items[1].AsNumber, (float)key.Items[2].AsNumber, (float)key.Items[3].AsNumber))));
        }
        return list;
    }

    /// <summary>
    /// Sets ok to true only after the hook has been created and its fields applied; the early exits
    /// report an error and return null with ok false.
    /// </summary>
    private static object? ReadHook(DataNode node, LoadContext ctx, out bool ok)
    {
        ok = false;
        if (node.Kind != DataKind.Object || node["type"]?.AsString is not { } typeName)
        {
            ctx.Report.Error(node, "a state hook is written {\"type\": \"HookType\", ...fields}");
            return null;
        }
        // The base type is passed along because the result is cast to AnimatorStateHook below.
        var type = TypeRegistry.FindType(typeName, typeof(AnimatorStateHook), out var problem);
        if (type is null) { ctx.Report.Error(node["type"]!, problem!); return null; }
        AnimatorStateHook hook;
        try { hook = (AnimatorStateHook)Activator.CreateInstance(type)!; }
        catch (Exception e) { ctx.Report.Error(node, $"{typeName} cannot be created: {e.InnerException?.Message ?? e.Message}"); return null; }
        ValueReader.ApplyMembers(hook, node, ctx, s_hookKeys);
        ok = true;
        return hook;
    }

    /// <summary>
    /// Keys of a hook node that ReadHook uses itself: "type" chooses the class and is not one of
    /// the hook's fields. Matching is case-sensitive.
    /// </summary>
    private static readonly HashSet<string> s_hookKeys = new(StringComparer.Ordinal) { "type" };
}
