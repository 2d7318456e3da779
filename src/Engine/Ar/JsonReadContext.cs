/*
 * Turns a data file into typed values in three stages: TryReadText loads and decodes the bytes,
 * ParseTree builds the node tree, and an instance reads fields from it. All stages can share one
 * error list, since the constructor keeps the caller's list and the static methods add to it. A
 * bad field is recorded and replaced by the fallback, so one pass can collect several problems.
 * Callers must look at the list, because a returned fallback does not tell a missing field from a
 * bad one.
 */
using System.Globalization;
using System.Numerics;

namespace Showroom.Engine.Ar;

/// <summary>Typed reads from a <see cref="DataNode"/> that record an error and fall back to a default.</summary>
internal sealed class JsonReadContext
{
    internal readonly string File;
    internal readonly List<LoadReport.Problem> Errors;

    internal JsonReadContext(string file, List<LoadReport.Problem> errors) { File = file; Errors = errors; }

    /// <summary>Parses a file with the engine's reader; its problems join <paramref name="errors"/>.</summary>
    internal static DataNode? ParseTree(string file, string text, List<LoadReport.Problem> errors)
    {
        var report = new LoadReport { LogProblems = false };
        var root = DataNode.Parse(text, file, report);
        // Copied before returning, so the problems reach the caller even when there is no tree.
        errors.AddRange(report.Problems);
        return root;
    }

    /// <summary>
    /// Reads a data file as text: a regular file under the size cap, valid UTF-8. False with the problem
    /// (naming the file and, for bad text, the line) added to <paramref name="errors"/>.
    /// </summary>
    internal static bool TryReadText(string path, List<LoadReport.Problem> errors, out string text)
    {
        text = "";
        if (!DataFile.TryReadBytes(path, DataFile.MaxTextBytes, out var bytes, out var error))
        {
            errors.Add(new LoadReport.Problem(LogLevel.Error, path, 0, "$", error!));
            return false;
        }
        // The strict decoder throws on bad bytes; the default one would silently put replacement
        // characters in the text.
        try { text = new System.Text.UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes); }
        catch (System.Text.DecoderFallbackException e)
        {
            int line = 1;
            for (int i = 0; i < Math.Min(e.Index, bytes.Length); i++) if (bytes[i] == (byte)'\n') line++;
            errors.Add(new LoadReport.Problem(LogLevel.Error, path, line, "$", "invalid text: the file is not UTF-8"));
            return false;
        }
        // GetString keeps a leading byte order mark as a character, so it is cut here before the
        // text is parsed.
        if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
        return true;
    }

    internal void Error(DataNode at, string message) => Errors.Add(new LoadReport.Problem(LogLevel.Error, File, at.Line, at.Path, message));

    /// <summary>
    /// A null node returns false without an error, so a caller that requires the object must report
    /// its absence itself.
    /// </summary>
    internal bool ExpectObject(DataNode? node, string what)
    {
        if (node is null) return false;
        if (node.Kind == DataKind.Object) return true;
        Error(node, $"{what} must be an object, found {node.KindName}");
        return false;
    }

    /// <summary>
    /// Names are compared case-sensitively, and each unknown one is reported at its value; reading
    /// can go on afterwards.
    /// </summary>
    internal void CheckKnown(DataNode obj, params string[] known)
    {
        foreach (var m in obj.Properties)
            if (Array.IndexOf(known, m.Key) < 0) Error(m.Value, $"unknown field '{DataNode.Cut(m.Key)}'");
    }

    internal float Number(DataNode obj, string key, float fallback, float min = float.NegativeInfinity, float max = float.PositiveInfinity)
    {
        var n = obj[key];
        if (n is null) return fallback;
        if (n.Kind != DataKind.Number) { Error(n, $"'{key}' must be a number, found {n.KindName}"); return fallback; }
        // A number that does not fit a float becomes NaN, which the finite check below rejects.
        // Both limits are inclusive, and the message prints the number as it was read. The
        // fallback itself is not checked against the range.
        float v = ValueReader.FitsFloat(n.AsNumber) ? (float)n.AsNumber : float.NaN;
        if (!float.IsFinite(v) || v < min || v > max) { Error(n, $"'{key}' = {n.AsNumber.ToString(CultureInfo.InvariantCulture)} is out of range [{min.ToString(CultureInfo.InvariantCulture)}, {max.ToString(CultureInfo.InvariantCulture)}]"); return fallback; }
        return v;
    }

    internal bool Boolean(DataNode obj, string key, bool fallback)
    {
        var n = obj[key];
        if (n is null) return fallback;
        if (n.Kind != DataKind.Bool) { Error(n, $"'{key}' must be true or false, found {n.KindName}"); return fallback; }
        return n.AsBool;
    }

    /// <summary>
    /// A missing key gives the fallback but an explicit null gives null, so a file can switch off a
    /// default text.
    /// </summary>
    internal string? String(DataNode obj, string key, string? fallback)
    {
        var n = obj[key];
        if (n is null) return fallback;
        if (n.Kind == DataKind.Null) return null; // an explicit "none"
        if (n.Kind != DataKind.String) { Error(n, $"'{key}' must be a string, found {n.KindName}"); return fallback; }
        return n.AsString;
    }

    /// <summary>
    /// Count may be at most 3, the size of the buffer below; with 2, z is 0. False covers both a
    /// missing and a malformed field, and value then stays zero because it is set only after every
    /// element has passed.
    /// </summary>
    internal bool TryVector(DataNode obj, string key, int count, out Vector3 value, bool required = false)
    {
        value = default;
        var n = obj[key];
        if (n is null)
        {
            // There is no node to point at, so the error carries the parent's line and path.
            if (required) Error(obj, $"missing '{key}'");
            return false;
        }
        if (n.Kind != DataKind.Array || n.Items.Count != count)
        {
            Error(n, $"'{key}' must be an array of {count} numbers");
            return false;
        }
        Span<float> f = stackalloc float[3];
        for (int i = 0; i < count; i++)
        {
            var it = n.Items[i];
            if (it.Kind != DataKind.Number || !double.IsFinite(it.AsNumber)) { Error(it, $"'{key}' must hold numbers only"); return false; }
            // The limit itself passes: 1000 is accepted and 1000.5 is reported at its own element.
            if (Math.Abs(it.AsNumber) > MaxCoordinate) { Error(it, $"'{key}' = {it} is out of range [-{MaxCoordinate}, {MaxCoordinate}]"); return false; }
            f[i] = (float)it.AsNumber;
        }
        value = new Vector3(f[0], f[1], count > 2 ? f[2] : 0f);
        return true;
    }

    /// <summary>Largest coordinate or size read from a room or path file, in metres.</summary>
    internal const float MaxCoordinate = 1000f;

    internal Color Colour(DataNode obj, string key, Color fallback)
    {
        var n = obj[key];
        if (n is null) return fallback;
        if (n.Kind == DataKind.String && Color.TryParseHex(n.AsString ?? "", out var c)) return c;
        // Components only have to fit a float; they are not clamped to 0..1. Three of them get
        // alpha 1, as in [1, 0.5, 0].
        if (n.Kind == DataKind.Array && n.Items.Count is 3 or 4 && n.Items.All(static i => i.Kind == DataKind.Number && ValueReader.FitsFloat(i.AsNumber)))
        {
            var it = n.Items;
            return new Color((float)it[0].AsNumber, (float)it[1].AsNumber, (float)it[2].AsNumber, it.Count == 4 ? (float)it[3].AsNumber : 1f);
        }
        Error(n, $"'{key}' must be a colour (\"#rrggbb\" or [r, g, b(, a)])");
        return fallback;
    }

    internal TEnum Enum<TEnum>(DataNode obj, string key, TEnum fallback) where TEnum : struct, System.Enum
    {
        var n = obj[key];
        if (n is null) return fallback;
        // Compares with the declared names because Enum.Parse alone would also accept numeric text
        // such as "2".
        if (n.Kind == DataKind.String)
            foreach (var name in System.Enum.GetNames<TEnum>())
                if (string.Equals(name, n.AsString, StringComparison.OrdinalIgnoreCase)) return System.Enum.Parse<TEnum>(name);
        Error(n, $"'{key}' must be one of {string.Join(", ", System.Enum.GetNames<TEnum>())}");
        return fallback;
    }
}
