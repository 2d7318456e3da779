using System.Numerics;

namespace Showroom.Engine.Ar;

/// <summary>
/// A scripted device-camera path for tests and demos: keys at times (real seconds from the start),
/// each with a position, yaw and pitch (degrees; positive pitch looks down) and optionally the room
/// light switched dim or back. The pose is interpolated linearly between keys and held after the last
/// (or the path repeats when <see cref="Loop"/> is set).
/// <code>
/// { "format": 1, "loop": false,
///   "keys": [ { "t": 0, "position": [0, 1.4, -1.8], "yaw": 0, "pitch": 35 },
///             { "t": 4, "position": [0.5, 1.3, -0.8], "yaw": 20, "pitch": 40, "dimmed": false } ] }
/// </code>
/// </summary>
public sealed class ArCameraPath
{
    public readonly record struct Key(float Time, Vector3 Position, float Yaw, float Pitch, bool? Dimmed);

    private readonly List<Key> _keys = new();

    public bool Loop { get; set; }
    public IReadOnlyList<Key> Keys => _keys;
    public float Duration => _keys.Count == 0 ? 0f : _keys[^1].Time;

    /// <summary>Appends a key; keys must come in increasing time.</summary>
    public ArCameraPath Add(float time, Vector3 position, float yaw, float pitch, bool? dimmed = null)
    {
        if (_keys.Count > 0 && time < _keys[^1].Time) throw new ArgumentException("path keys must be in increasing time");
        _keys.Add(new Key(time, position, yaw, pitch, dimmed));
        return this;
    }

    /// <summary>The pose at time t, and whether the light is dimmed by then (null: the path does not say).</summary>
    public Pose Evaluate(float t, out bool? dimmed)
    {
        dimmed = null;
        if (_keys.Count == 0) return Pose.Identity;
        if (Loop && Duration > 0f) t %= Duration;
        int i = 0;
        while (i + 1 < _keys.Count && _keys[i + 1].Time <= t) i++;
        for (int k = 0; k <= i; k++) if (_keys[k].Dimmed is bool d) dimmed = d;
        var a = _keys[i];
        if (i + 1 >= _keys.Count || t <= a.Time) return ToPose(a.Position, a.Yaw, a.Pitch);
        var b = _keys[i + 1];
        float f = (t - a.Time) / MathF.Max(1e-6f, b.Time - a.Time);
        return ToPose(Vector3.Lerp(a.Position, b.Position, f), a.Yaw + (b.Yaw - a.Yaw) * f, a.Pitch + (b.Pitch - a.Pitch) * f);
    }

    internal static Pose ToPose(Vector3 p, float yaw, float pitch) => new(p, QuaternionUtil.Euler(pitch, yaw, 0f));

    /// <summary>Reads a path file. Never throws: problems are logged with file, line and JSON path; null when unusable.</summary>
    public static ArCameraPath? Load(string file, List<LoadReport.Problem>? errorsOut = null)
    {
        var errors = errorsOut ?? new List<LoadReport.Problem>();
        if (!JsonReadContext.TryReadText(file, errors, out var text))
        {
            Log.Error("AR path: " + errors[^1]);
            return null;
        }
        return Parse(file, text, errors);
    }

    public static ArCameraPath? Parse(string file, string text, List<LoadReport.Problem>? errorsOut = null)
    {
        var errors = errorsOut ?? new List<LoadReport.Problem>();
        int first = errors.Count;
        var path = ParseCore(file, text, errors);
        for (int i = first; i < errors.Count && i < first + LoadReport.MaxListedPerFile; i++) Log.Error("AR path: " + errors[i]);
        if (errors.Count - first > LoadReport.MaxListedPerFile) Log.Error($"AR path: {file}: {errors.Count - first - LoadReport.MaxListedPerFile} more problems not listed");
        return path;
    }

    private static ArCameraPath? ParseCore(string file, string text, List<LoadReport.Problem> errors)
    {
        var root = JsonReadContext.ParseTree(file, text, errors);
        if (root is null) return null;
        var cx = new JsonReadContext(file, errors);
        if (!cx.ExpectObject(root, "a camera path")) return null;
        cx.CheckKnown(root, "format", "loop", "keys");
        if (root["format"] is { } format && (format.Kind != DataKind.Number || format.AsNumber != 1))
        {
            cx.Error(format, "unsupported path format (this build reads format 1)");
            return null;
        }
        var keys = root["keys"];
        if (keys is null || keys.Kind != DataKind.Array || keys.Items!.Count == 0)
        {
            cx.Error(keys ?? root, "'keys' must be a non-empty array");
            return null;
        }
        var path = new ArCameraPath { Loop = cx.Boolean(root, "loop", false) };
        foreach (var k in keys.Items)
        {
            if (!cx.ExpectObject(k, "a path key")) continue;
            cx.CheckKnown(k, "t", "position", "yaw", "pitch", "dimmed");
            float t = cx.Number(k, "t", float.NaN, 0f, 1e6f);
            if (float.IsNaN(t)) { if (k["t"] is null) cx.Error(k, "missing 't'"); continue; }
            if (!cx.TryVector(k, "position", 3, out var p, required: true)) continue;
            if (path._keys.Count > 0 && t < path._keys[^1].Time) { cx.Error(k["t"]!, "keys must be in increasing time"); continue; }
            bool? dim = k["dimmed"] is null ? null : cx.Boolean(k, "dimmed", false);
            path._keys.Add(new Key(t, p, cx.Number(k, "yaw", 0f, -3600f, 3600f), cx.Number(k, "pitch", 0f, -89f, 89f), dim));
        }
        return path._keys.Count > 0 ? path : null;
    }
}
