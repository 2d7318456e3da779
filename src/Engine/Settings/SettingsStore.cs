using System.Text.Json;

namespace Showroom.Engine;

/// <summary>
/// The user's persisted settings: integer, number and text values by key, kept in one JSON object in
/// <c>settings.json</c> in the user's config folder (see <see cref="AssetPaths.ConfigFolder"/>):
/// <code>{ "AcceptGoogleAnalytics": 1, "render.quality": "auto", "render.scale": 0.75 }</code>
/// The file is read once, when <see cref="Current"/> is first used (the app does that at start), and
/// written only by <see cref="Save"/>, atomically. A missing file means defaults. A broken one (not
/// JSON, not an object, too large, not a regular file, unreadable) is reported with a warning that
/// names it, moved aside as <c>settings.json.bad</c> (a fresh name when that exists, so no earlier copy
/// is lost) and the app goes on with defaults. Values this version does not know are kept and written
/// back unchanged. Comments in the file are allowed when reading but are not written back.
/// All members are thread-safe; the getters do not allocate, so they may be read every frame.
/// </summary>
public sealed class SettingsStore
{
    /// <summary>The file's name in the config folder.</summary>
    public const string FileName = "settings.json";

    /// <summary>Largest file read; settings are a few hundred bytes, so anything near this is not ours.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    private static readonly object s_currentLock = new();
    private static SettingsStore? s_current;

    private readonly object _lock = new();
    private readonly Dictionary<string, SettingValue> _values = new(StringComparer.Ordinal);
    private readonly List<string> _order = new();
    private string? _readOnlyReason;

    private SettingsStore(string path) { FilePath = Path.GetFullPath(path); }

    /// <summary>
    /// The app's settings, opened from <see cref="DefaultPath"/> on first use. Tests point it elsewhere
    /// with <see cref="UseFolder"/> or by assigning a store from <see cref="Open"/>.
    /// </summary>
    public static SettingsStore Current
    {
        get { lock (s_currentLock) return s_current ??= Open(DefaultPath); }
        set { ArgumentNullException.ThrowIfNull(value); lock (s_currentLock) s_current = value; }
    }

    /// <summary>settings.json in the user's config folder.</summary>
    public static string DefaultPath => Path.Combine(AssetPaths.ConfigFolder(), FileName);

    /// <summary>Opens (reads once) the settings file in <paramref name="folder"/> and makes it <see cref="Current"/>.</summary>
    public static SettingsStore UseFolder(string folder) => Current = Open(Path.Combine(folder, FileName));

    /// <summary>The file this store reads from and saves to (absolute).</summary>
    public string FilePath { get; }

    /// <summary>Whether values were changed since the last read or successful save.</summary>
    public bool HasUnsavedChanges { get; private set; }

    /// <summary>Reads the settings file at <paramref name="path"/>. Never throws for what the file holds.</summary>
    public static SettingsStore Open(string path)
    {
        var store = new SettingsStore(path);
        store.Read();
        return store;
    }

    /// <summary>Whether a value of any kind is stored under <paramref name="key"/>.</summary>
    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock) return _values.ContainsKey(key);
    }

    /// <summary>The integer under <paramref name="key"/>; <paramref name="defaultValue"/> when absent or not a whole number in range.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock) return _values.TryGetValue(key, out var v) && v.TryGetInt(out int i) ? i : defaultValue;
    }

    /// <summary>The number under <paramref name="key"/>; <paramref name="defaultValue"/> when absent, not a number or not finite.</summary>
    public float GetFloat(string key, float defaultValue = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            if (!_values.TryGetValue(key, out var v) || v.Kind != JsonValueKind.Number) return defaultValue;
            float f = (float)v.Number;
            return float.IsFinite(f) ? f : defaultValue;
        }
    }

    /// <summary>The text under <paramref name="key"/>; <paramref name="defaultValue"/> when absent or not a text.</summary>
    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock) return _values.TryGetValue(key, out var v) && v.Kind == JsonValueKind.String ? v.Text! : defaultValue;
    }

    /// <summary>Stores an integer (in memory; <see cref="Save"/> writes the file).</summary>
    public void SetInt(string key, int value) => Set(key, SettingValue.OfNumber(value));

    /// <summary>Stores a finite number (in memory; <see cref="Save"/> writes the file). NaN and infinities are refused.</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "settings hold finite numbers only");
        // Through the decimal text, so 0.1f is stored as 0.1 and not as 0.10000000149011612.
        Set(key, SettingValue.OfNumber(double.Parse(value.ToString("R", System.Globalization.CultureInfo.InvariantCulture), System.Globalization.CultureInfo.InvariantCulture)));
    }

    /// <summary>Stores a text (in memory; <see cref="Save"/> writes the file).</summary>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, SettingValue.OfText(value));
    }

    /// <summary>Removes the value under <paramref name="key"/> (in memory; <see cref="Save"/> writes the file). True if there was one.</summary>
    public bool DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            if (!_values.Remove(key)) return false;
            _order.Remove(key);
            HasUnsavedChanges = true;
            return true;
        }
    }

    /// <summary>
    /// Writes all values to <see cref="FilePath"/> atomically (temporary file in the same folder,
    /// flushed, renamed over the old one), creating the folder when needed. On failure a warning names
    /// the file and the reason, the values stay in memory for this run, and false is returned.
    /// </summary>
    public bool Save()
    {
        lock (_lock)
        {
            if (_readOnlyReason is not null)
            {
                Log.Warning($"Settings: not saved to '{FilePath}': {_readOnlyReason}");
                return false;
            }
            // Owner-only: the settings can hold the analytics API secret.
            if (!AtomicFile.TryWrite(FilePath, Serialize(), out var error, ownerOnly: true))
            {
                Log.Warning($"Settings: not saved: {error}; the changes hold until the app ends");
                return false;
            }
            HasUnsavedChanges = false;
            return true;
        }
    }

    private void Set(string key, SettingValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            if (!_values.ContainsKey(key)) _order.Add(key);
            _values[key] = value;
            HasUnsavedChanges = true;
        }
    }

    private byte[] Serialize()
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var key in _order)
            {
                w.WritePropertyName(key);
                _values[key].WriteTo(w);
            }
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    private void Read()
    {
        if (!File.Exists(FilePath) && !Directory.Exists(FilePath)) return;
        if (!DataFile.TryReadBytesWithReason(FilePath, MaxFileBytes, out var bytes, out var error)) { SetAside(error!); return; }
        if (!System.Text.Unicode.Utf8.IsValid(bytes)) { SetAside("is not UTF-8 text"); return; }
        try
        {
            // A byte-order mark some editors put first is not part of the JSON.
            var text = bytes.AsMemory();
            if (text.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) text = text[3..];
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { SetAside($"holds {Describe(doc.RootElement.ValueKind)}, not an object of settings"); return; }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (_values.ContainsKey(p.Name)) Log.Warning($"Settings: '{FilePath}' sets \"{p.Name}\" more than once; the last value is used");
                else _order.Add(p.Name);
                _values[p.Name] = SettingValue.From(p.Value);
            }
        }
        catch (JsonException e)
        {
            _values.Clear();
            _order.Clear();
            string where = e.LineNumber is { } line ? $" at line {line + 1}, column {(e.BytePositionInLine ?? 0) + 1}" : "";
            SetAside($"is not valid JSON{where}");
        }
    }

    private void SetAside(string reason)
    {
        string? kept = UserFile.KeepAside(FilePath, out var moveError);
        if (kept is not null)
        {
            Log.Warning($"Settings: '{FilePath}' {reason}; it was kept as '{kept}' and the defaults are used");
            return;
        }
        // The broken file stays where it is; saving over it would lose it, so this run does not save.
        _readOnlyReason = $"the unreadable file there could not be kept aside ({moveError})";
        Log.Warning($"Settings: '{FilePath}' {reason}, and it could not be kept aside ({moveError}); the defaults are used and the file is left as it is");
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a true/false value",
        JsonValueKind.Null => "null",
        _ => "something",
    };

    /// <summary>For diagnostics: "settings.json (3 values)".</summary>
    public override string ToString()
    {
        lock (_lock) return $"{Path.GetFileName(FilePath)} ({_values.Count} values)";
    }
}
