using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Showroom.Engine;

public enum DataKind { Null, Bool, Number, String, Array, Object }

/// <summary>
/// A JSON value read from an asset file, with the line it starts on and its JSON path, so every problem
/// can be reported as "file:line at $.path". Comments and trailing commas are allowed.
/// </summary>
public sealed class DataNode
{
    public DataKind Kind { get; private init; }
    public int Line { get; private init; }
    public string Path { get; private init; } = "$";
    public string File { get; private init; } = "";
    private readonly string? _text;
    private readonly double _number;
    private readonly bool _bool;
    private readonly List<DataNode>? _items;
    private readonly List<KeyValuePair<string, DataNode>>? _props;

    private DataNode(DataKind kind, string? text = null, double number = 0, bool b = false, List<DataNode>? items = null, List<KeyValuePair<string, DataNode>>? props = null)
    {
        Kind = kind; _text = text; _number = number; _bool = b; _items = items; _props = props;
    }

    public string? AsString => Kind == DataKind.String ? _text : null;
    /// <summary>The kind in lower case, for messages ("found string").</summary>
    public string KindName => Kind.ToString().ToLowerInvariant();
    public double AsNumber => _number;
    public bool AsBool => _bool;
    /// <summary>The number as written (for exact int parsing).</summary>
    public string? RawNumber => Kind == DataKind.Number ? _text : null;
    public IReadOnlyList<DataNode> Items => (IReadOnlyList<DataNode>?)_items ?? Array.Empty<DataNode>();
    public IReadOnlyList<KeyValuePair<string, DataNode>> Properties => (IReadOnlyList<KeyValuePair<string, DataNode>>?)_props ?? Array.Empty<KeyValuePair<string, DataNode>>();

    public DataNode? this[string key]
    {
        get
        {
            if (_props is null) return null;
            foreach (var kv in _props) if (kv.Key == key) return kv.Value;
            return null;
        }
    }

    public bool Has(string key) => this[key] is not null;

    /// <summary>"file:line at $.path" for messages.</summary>
    public string Where => $"{File}:{Line} at {Path}";

    public bool TryGetInt(out int value)
    {
        value = 0;
        if (Kind != DataKind.Number) return false;
        return int.TryParse(_text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>The value as quoted in messages: short values as written, long ones cut (see <see cref="Cut"/>).</summary>
    public override string ToString() => Kind switch
    {
        DataKind.Null => "null",
        DataKind.Bool => _bool ? "true" : "false",
        DataKind.Number => Cut(_text ?? _number.ToString(CultureInfo.InvariantCulture)),
        DataKind.String => "\"" + Cut(_text ?? "") + "\"",
        DataKind.Array => $"[{Items.Count} items]",
        _ => "{...}",
    };

    /// <summary>Longest text from a file quoted in a message; longer text is cut with "...".</summary>
    public const int MaxQuotedLength = 200;

    /// <summary>Text from a file as it may appear in a message: at most <see cref="MaxQuotedLength"/> characters.</summary>
    public static string Cut(string text) => text.Length <= MaxQuotedLength ? text : text[..(MaxQuotedLength - 3)] + "...";

    /// <summary>Parses JSON text; on malformed input returns null and reports the position.</summary>
    public static DataNode? Parse(string text, string file, LoadReport report)
    {
        if (string.IsNullOrWhiteSpace(text)) { report.Error(file, 1, "$", "the file is empty"); return null; }
        // A lone surrogate cannot become UTF-8; find it here so the message names its line.
        for (int i = 0; i < text.Length; i++)
        {
            if (!char.IsSurrogate(text[i])) continue;
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { i++; continue; }
            report.Error(file, LineOfChar(text, i), "$", "invalid text: a lone surrogate character");
            return null;
        }
        return Parse(Encoding.UTF8.GetBytes(text), file, report);
    }

    /// <summary>
    /// Reads and parses a data file: only a regular file of at most <paramref name="maxBytes"/> that holds
    /// valid UTF-8 (a byte-order mark is skipped). Every failure is reported with the file and line; null then.
    /// </summary>
    public static DataNode? ParseFile(string path, LoadReport report, long maxBytes = DataFile.MaxTextBytes, string? shownName = null)
    {
        string name = shownName ?? path;
        if (!DataFile.TryReadBytes(path, maxBytes, out var bytes, out var error)) { report.Error(name, 0, "$", error!); return null; }
        return Parse(bytes, name, report);
    }

    /// <summary>Parses UTF-8 JSON; invalid UTF-8, malformed JSON and invalid escapes are reported with their line.</summary>
    public static DataNode? Parse(ReadOnlySpan<byte> utf8, string file, LoadReport report)
    {
        if (utf8.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) utf8 = utf8[3..];
        var lineStarts = new List<int> { 0 };
        for (int i = 0; i < utf8.Length; i++) if (utf8[i] == (byte)'\n') lineStarts.Add(i + 1);
        int bad = FirstInvalidUtf8(utf8);
        if (bad >= 0) { report.Error(file, LineOf(lineStarts, bad), "$", $"invalid text: the bytes at offset {bad} are not UTF-8"); return null; }
        bool blank = true;
        foreach (byte b in utf8) if (b is not ((byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n')) { blank = false; break; }
        if (blank) { report.Error(file, 1, "$", "the file is empty"); return null; }
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 128 });
        try
        {
            if (!reader.Read()) { report.Error(file, 1, "$", "the file is empty"); return null; }
            var node = ReadValue(ref reader, file, "$", lineStarts);
            if (reader.Read()) { report.Error(file, LineOf(lineStarts, (int)reader.TokenStartIndex), "$", "unexpected content after the end of the document"); }
            return node;
        }
        catch (JsonException e)
        {
            report.Error(file, (int)(e.LineNumber ?? 0) + 1, e.Path ?? "$", "malformed JSON: " + FirstSentence(e.Message));
            return null;
        }
        catch (InvalidTextException e)
        {
            report.Error(file, e.Line, e.JsonPath, "invalid text: " + e.Message);
            return null;
        }
    }

    /// <summary>A string or key whose escapes do not make valid text (a lone surrogate such as \\ud800).</summary>
    private sealed class InvalidTextException(int line, string path, string message) : Exception(message)
    {
        public int Line { get; } = line;
        public string JsonPath { get; } = path;
    }

    private static string GetText(ref Utf8JsonReader r, int line, string path)
    {
        try { return r.GetString() ?? ""; }
        catch (InvalidOperationException) { throw new InvalidTextException(line, path, "an escape in this text is not a valid character (a lone surrogate?)"); }
    }

    private static int FirstInvalidUtf8(ReadOnlySpan<byte> s)
    {
        int i = 0;
        while (i < s.Length)
        {
            if (s[i] < 0x80) { i++; continue; }
            if (System.Text.Rune.DecodeFromUtf8(s[i..], out _, out int used) != System.Buffers.OperationStatus.Done) return i;
            i += used;
        }
        return -1;
    }

    private static int LineOfChar(string text, int index)
    {
        int line = 1;
        for (int i = 0; i < index; i++) if (text[i] == '\n') line++;
        return line;
    }

    private static string FirstSentence(string m)
    {
        int i = m.IndexOf(" LineNumber", StringComparison.Ordinal);
        return (i > 0 ? m[..i] : m).TrimEnd('.', ' ');
    }

    private static int LineOf(List<int> starts, int offset)
    {
        int lo = 0, hi = starts.Count - 1;
        while (lo < hi) { int mid = (lo + hi + 1) / 2; if (starts[mid] <= offset) lo = mid; else hi = mid - 1; }
        return lo + 1;
    }

    private static DataNode ReadValue(ref Utf8JsonReader r, string file, string path, List<int> lines)
    {
        int line = LineOf(lines, (int)r.TokenStartIndex);
        switch (r.TokenType)
        {
            case JsonTokenType.StartObject:
            {
                var props = new List<KeyValuePair<string, DataNode>>();
                while (r.Read() && r.TokenType != JsonTokenType.EndObject)
                {
                    string key = GetText(ref r, LineOf(lines, (int)r.TokenStartIndex), path);
                    r.Read();
                    props.Add(new(key, ReadValue(ref r, file, path + "." + key, lines)));
                }
                return new DataNode(DataKind.Object, props: props) { Line = line, Path = path, File = file };
            }
            case JsonTokenType.StartArray:
            {
                var items = new List<DataNode>();
                while (r.Read() && r.TokenType != JsonTokenType.EndArray)
                    items.Add(ReadValue(ref r, file, $"{path}[{items.Count}]", lines));
                return new DataNode(DataKind.Array, items: items) { Line = line, Path = path, File = file };
            }
            case JsonTokenType.String:
                return new DataNode(DataKind.String, GetText(ref r, line, path)) { Line = line, Path = path, File = file };
            case JsonTokenType.Number:
                return new DataNode(DataKind.Number, Encoding.UTF8.GetString(r.ValueSpan), r.GetDouble()) { Line = line, Path = path, File = file };
            case JsonTokenType.True:
            case JsonTokenType.False:
                return new DataNode(DataKind.Bool, b: r.TokenType == JsonTokenType.True) { Line = line, Path = path, File = file };
            default:
                return new DataNode(DataKind.Null) { Line = line, Path = path, File = file };
        }
    }

    /// <summary>The value as compact JSON text (hand a part of a file to a reader that takes JSON).</summary>
    public string ToJson()
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(buffer)) Write(w);
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private void Write(Utf8JsonWriter w)
    {
        switch (Kind)
        {
            case DataKind.Null: w.WriteNullValue(); break;
            case DataKind.Bool: w.WriteBooleanValue(_bool); break;
            case DataKind.Number: w.WriteRawValue(_text ?? _number.ToString(CultureInfo.InvariantCulture)); break;
            case DataKind.String: w.WriteStringValue(_text); break;
            case DataKind.Array:
                w.WriteStartArray();
                foreach (var i in Items) i.Write(w);
                w.WriteEndArray();
                break;
            default:
                w.WriteStartObject();
                foreach (var (k, v) in Properties) { w.WritePropertyName(k); v.Write(w); }
                w.WriteEndObject();
                break;
        }
    }

    /// <summary>Builds a node in code (upgraders and tests).</summary>
    public static DataNode Object(IEnumerable<KeyValuePair<string, DataNode>> props, string file = "", int line = 0, string path = "$") =>
        new(DataKind.Object, props: props.ToList()) { File = file, Line = line, Path = path };

    public static DataNode Number(double v) => new(DataKind.Number, v.ToString(CultureInfo.InvariantCulture), v);
    public static DataNode String(string s) => new(DataKind.String, s);

    /// <summary>A copy of this object node with one property replaced or added (for upgraders).</summary>
    public DataNode With(string key, DataNode value)
    {
        var props = new List<KeyValuePair<string, DataNode>>(Properties);
        int i = props.FindIndex(p => p.Key == key);
        if (i >= 0) props[i] = new(key, value); else props.Add(new(key, value));
        return new DataNode(DataKind.Object, props: props) { File = File, Line = Line, Path = Path };
    }

    public DataNode Without(string key)
    {
        var props = Properties.Where(p => p.Key != key).ToList();
        return new DataNode(DataKind.Object, props: props) { File = File, Line = Line, Path = Path };
    }
}

/// <summary>Problems found while loading asset files; each names the file, line and JSON path. Also logged.</summary>
public sealed class LoadReport
{
    public readonly record struct Problem(LogLevel Level, string File, int Line, string Path, string Message)
    {
        public override string ToString() => $"{File}:{Line} at {Path}: {Message}";
    }

    private readonly List<Problem> _problems = new();
    private readonly Dictionary<string, int> _perFile = new(StringComparer.Ordinal);
    public IReadOnlyList<Problem> Problems => _problems;
    public bool HasErrors => _hasErrors;
    private bool _hasErrors;
    /// <summary>Whether problems are also written to the log as they are found.</summary>
    public bool LogProblems { get; set; } = true;

    /// <summary>At most this many problems of one file are listed; the rest are only counted (<see cref="ReportUnlisted"/>).</summary>
    public const int MaxListedPerFile = 100;

    /// <summary>Problems beyond <see cref="MaxListedPerFile"/>, by file.</summary>
    public int UnlistedCount(string file) => _perFile.TryGetValue(file, out int n) ? Math.Max(0, n - MaxListedPerFile) : 0;

    /// <summary>
    /// Writes one line per file with problems that were not listed, and forgets them (the loaders call it
    /// when a file and what it pulled in are done).
    /// </summary>
    public void ReportUnlisted()
    {
        foreach (var (file, n) in _perFile)
            if (n > MaxListedPerFile && LogProblems) Log.Warning($"Assets: {file}: {n - MaxListedPerFile} more problems not listed ({n} in all)");
        foreach (var file in _perFile.Keys.ToArray()) if (_perFile[file] > MaxListedPerFile) _perFile[file] = MaxListedPerFile;
    }

    public void Error(string file, int line, string path, string message) => Add(LogLevel.Error, file, line, path, message);
    public void Warning(string file, int line, string path, string message) => Add(LogLevel.Warning, file, line, path, message);
    public void Error(DataNode at, string message) => Add(LogLevel.Error, at.File, at.Line, at.Path, message);
    public void Warning(DataNode at, string message) => Add(LogLevel.Warning, at.File, at.Line, at.Path, message);

    private void Add(LogLevel level, string file, int line, string path, string message)
    {
        if (level == LogLevel.Error) _hasErrors = true;
        // A broken or hostile file must not flood the log: list the first problems of each file, count the rest.
        _perFile.TryGetValue(file, out int n);
        _perFile[file] = ++n;
        if (n > MaxListedPerFile) return;
        if (message.Length > 2 * DataNode.MaxQuotedLength) message = message[..(2 * DataNode.MaxQuotedLength - 3)] + "...";
        var p = new Problem(level, file, line, DataNode.Cut(path), message);
        _problems.Add(p);
        if (LogProblems) Log.Write(level, "Assets: " + p);
    }
}
