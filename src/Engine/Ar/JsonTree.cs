/*
 * Parses JSON text into nodes that each know their line and path, then reads typed values from
 * them. Parse converts the text to UTF-8, indexes the line starts and lets ReadValue build the
 * tree recursively; syntax errors go to the caller's list and give a null root. JsonReadContext
 * then looks up fields through the node indexer and adds its own errors, taking line and path from
 * the node at fault. It returns the fallback for a bad field, so reading continues and several
 * errors can be gathered in one pass.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace Showroom.Engine.Ar;

/// <summary>
/// A small JSON tree that remembers the line and path of every value, so the AR data files can report
/// errors by file, line and JSON path. Comments and trailing commas are allowed. Parsing never throws.
/// </summary>
internal sealed class JsonTree
{
    internal enum Kind { Null, Bool, Number, String, Array, Object }

    /// <summary>
    /// Tells which of the value fields below is meaningful; the others keep their defaults, so
    /// Members is null on anything but an object and Items on anything but an array.
    /// </summary>
    internal Kind Type;
    internal bool Bool;
    internal double Number;
    internal string? Text;
    /// <summary>
    /// A list rather than a dictionary, so file order and repeated keys survive.
    /// </summary>
    internal List<KeyValuePair<string, JsonTree>>? Members;
    internal List<JsonTree>? Items;
    internal int Line;
    internal string Path = "$";

    internal string TypeName => Type.ToString().ToLowerInvariant();

    internal static JsonTree? Parse(string file, string text, List<ArFileError> errors)
    {
        if (string.IsNullOrWhiteSpace(text)) { errors.Add(new ArFileError(file, 1, "$", "the file is empty")); return null; }
        var bytes = Encoding.UTF8.GetBytes(text);
        var lineStarts = new List<int> { 0 };
        // Offsets are counted in UTF-8 bytes, not characters, because the reader's token positions
        // are byte positions.
        for (int i = 0; i < bytes.Length; i++) if (bytes[i] == (byte)'\n') lineStarts.Add(i + 1);
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        try
        {
            if (!reader.Read()) { errors.Add(new ArFileError(file, 1, "$", "the file is empty")); return null; }
            var root = ReadValue(ref reader, "$", lineStarts);
            // Reading once more makes the reader examine what follows the root; otherwise trailing
            // content would go unnoticed.
            if (reader.Read()) errors.Add(new ArFileError(file, LineOf(lineStarts, reader.TokenStartIndex), "$", "unexpected content after the top-level value"));
            return root;
        }
        catch (JsonException e)
        {
            // The exception counts lines from zero, while the error list counts from one.
            int line = (int)(e.LineNumber ?? 0) + 1;
            errors.Add(new ArFileError(file, line, e.Path ?? "$", "invalid JSON: " + FirstSentence(e.Message)));
            return null;
        }
    }

    private static string FirstSentence(string m)
    {
        // The reader's message ends with its own position details, which are cut because line and
        // path are reported separately.
        int i = m.IndexOf(" LineNumber", StringComparison.Ordinal);
        return (i > 0 ? m[..i] : m).Trim();
    }

    private static int LineOf(List<int> starts, long offset)
    {
        int idx = starts.BinarySearch((int)offset);
        if (idx < 0) idx = ~idx - 1;
        return idx + 1;
    }

    /// <summary>
    /// Expects the reader on the first token of a value and leaves it on the last one, so the
    /// loops' next Read lands on the following sibling or the closing bracket. The reader is a
    /// struct and must be passed by ref, or nested calls would not advance it for their caller. Its
    /// default depth limit also bounds the recursion.
    /// </summary>
    private static JsonTree ReadValue(ref Utf8JsonReader r, string path, List<int> starts)
    {
        var node = new JsonTree { Line = LineOf(starts, r.TokenStartIndex), Path = path };
        switch (r.TokenType)
        {
            case JsonTokenType.Null: node.Type = Kind.Null; break;
            case JsonTokenType.True: node.Type = Kind.Bool; node.Bool = true; break;
            case JsonTokenType.False: node.Type = Kind.Bool; break;
            case JsonTokenType.Number: node.Type = Kind.Number; node.Number = r.GetDouble(); break;
            case JsonTokenType.String: node.Type = Kind.String; node.Text = r.GetString(); break;
            case JsonTokenType.StartArray:
                node.Type = Kind.Array;
                node.Items = new List<JsonTree>();
                // The count is taken before the item is added, so it is the item's own index: the
                // second item of "$.a" gets the path "$.a[1]".
                while (r.Read() && r.TokenType != JsonTokenType.EndArray)
                    node.Items.Add(ReadValue(ref r, path + "[" + node.Items.Count.ToString(CultureInfo.InvariantCulture) + "]", starts));
                break;
            case JsonTokenType.StartObject:
                node.Type = Kind.Object;
                node.Members = new List<KeyValuePair<string, JsonTree>>();
                while (r.Read() && r.TokenType != JsonTokenType.EndObject)
                {
                    string key = r.GetString() ?? "";
                    // Moves from the property name to its value, where ReadValue expects to start.
                    r.Read();
                    node.Members.Add(new(key, ReadValue(ref r, path + "." + key, starts)));
                }
                break;
            default: node.Type = Kind.Null; break;
        }
        return node;
    }

    internal JsonTree? this[string key]
    {
        get
        {
            if (Members is null) return null;
            // Searches from the end, so the last of several equal keys wins. A missing key gives
            // null, whereas an explicit JSON null gives a node of kind Null.
            for (int i = Members.Count - 1; i >= 0; i--) if (Members[i].Key == key) return Members[i].Value;
            return null;
        }
    }
}

/// <summary>Typed reads from a <see cref="JsonTree"/> that record an error and fall back to a default.</summary>
internal sealed class JsonReadContext
{
    internal readonly string File;
    internal readonly List<ArFileError> Errors;

    internal JsonReadContext(string file, List<ArFileError> errors) { File = file; Errors = errors; }

    internal void Error(JsonTree at, string message) => Errors.Add(new ArFileError(File, at.Line, at.Path, message));

    /// <summary>
    /// Only a node of the wrong kind is recorded; a missing one returns false silently and is left
    /// to the caller.
    /// </summary>
    internal bool ExpectObject(JsonTree? node, string what)
    {
        if (node is null) return false;
        if (node.Type == JsonTree.Kind.Object) return true;
        Error(node, $"{what} must be an object, found {node.TypeName}");
        return false;
    }

    /// <summary>
    /// Repeated keys are each checked, since all of them are kept in the member list.
    /// </summary>
    internal void CheckKnown(JsonTree obj, params string[] known)
    {
        if (obj.Members is null) return;
        foreach (var m in obj.Members)
            if (Array.IndexOf(known, m.Key) < 0) Error(m.Value, $"unknown field '{m.Key}'");
    }

    internal float Number(JsonTree obj, string key, float fallback, float min = float.NegativeInfinity, float max = float.PositiveInfinity)
    {
        var n = obj[key];
        if (n is null) return fallback;
        if (n.Type != JsonTree.Kind.Number) { Error(n, $"'{key}' must be a number, found {n.TypeName}"); return fallback; }
        // A double too large for a float, such as 1e300, becomes infinity here and fails the
        // finite check. Values equal to min or max pass.
        float v = (float)n.Number;
        if (!float.IsFinite(v) || v < min || v > max) { Error(n, $"'{key}' = {n.Number.ToString(CultureInfo.InvariantCulture)} is out of range [{min.ToString(CultureInfo.InvariantCulture)}, {max.ToString(CultureInfo.InvariantCulture)}]"); return fallback; }
        return v;
    }

    internal bool Boolean(JsonTree obj, string key, bool fallback)
    {
        var n = obj[key];
        if (n is null) return fallback;
        if (n.Type != JsonTree.Kind.Bool) { Error(n, $"'{key}' must be true or false, found {n.TypeName}"); return fallback; }
        return n.Bool;
    }

    internal string? String(JsonTree obj, string key, string? fallback)
    {
        var n = obj[key];
        if (n is null) return fallback;
        // Keeps "not given", which yields the fallback, apart from "given as null", which yields
        // null.
        if (n.Type == JsonTree.Kind.Null) return null; // an explicit "none"
        if (n.Type != JsonTree.Kind.String) { Error(n, $"'{key}' must be a string, found {n.TypeName}"); return fallback; }
        return n.Text;
    }

    /// <summary>
    /// Count must not exceed 3, the buffer's length. An absent key is an error only when required,
    /// and any failure leaves value at zero.
    /// </summary>
    internal bool TryVector(JsonTree obj, string key, int count, out Vector3 value, bool required = false)
    {
        value = default;
        var n = obj[key];
        if (n is null)
        {
            if (required) Error(obj, $"missing '{key}'");
            return false;
        }
        if (n.Type != JsonTree.Kind.Array || n.Items!.Count != count)
        {
            Error(n, $"'{key}' must be an array of {count} numbers");
            return false;
        }
        Span<float> f = stackalloc float[3];
        for (int i = 0; i < count; i++)
        {
            var it = n.Items[i];
            if (it.Type != JsonTree.Kind.Number || !double.IsFinite(it.Number)) { Error(it, $"'{key}' must hold numbers only"); return false; }
            f[i] = (float)it.Number;
        }
        value = new Vector3(f[0], f[1], count > 2 ? f[2] : 0f);
        return true;
    }

    internal Color Colour(JsonTree obj, string key, Color fallback)
    {
        var n = obj[key];
        if (n is null) return fallback;
        if (n.Type == JsonTree.Kind.String && Color.TryParseHex(n.Text ?? "", out var c)) return c;
        // Three components get alpha 1; a text that is not a valid hex colour falls through to the
        // error below.
        if (n.Type == JsonTree.Kind.Array && n.Items!.Count is 3 or 4 && n.Items.TrueForAll(i => i.Type == JsonTree.Kind.Number))
        {
            var it = n.Items;
            return new Color((float)it[0].Number, (float)it[1].Number, (float)it[2].Number, it.Count == 4 ? (float)it[3].Number : 1f);
        }
        Error(n, $"'{key}' must be a colour (\"#rrggbb\" or [r, g, b(, a)])");
        return fallback;
    }

    internal TEnum Enum<TEnum>(JsonTree obj, string key, TEnum fallback) where TEnum : struct, System.Enum
    {
        var n = obj[key];
        if (n is null) return fallback;
        // Only declared names match, in any letter case; numeric text such as "1", which
        // Enum.Parse would take, ends in the error.
        if (n.Type == JsonTree.Kind.String)
            foreach (var name in System.Enum.GetNames<TEnum>())
                if (string.Equals(name, n.Text, StringComparison.OrdinalIgnoreCase)) return System.Enum.Parse<TEnum>(name);
        Error(n, $"'{key}' must be one of {string.Join(", ", System.Enum.GetNames<TEnum>())}");
        return fallback;
    }
}
