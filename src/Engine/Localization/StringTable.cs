namespace Showroom.Engine.Localization;

/// <summary>
/// The texts of one table in one language, as read from that language's file. Immutable: tables are
/// shared by every load that asks for them.
/// </summary>
public sealed class StringTable
{
    private readonly Dictionary<string, StringTableEntry> _entries;

    internal StringTable(string name, string language, string file, Dictionary<string, StringTableEntry> entries)
    {
        TableName = name;
        Language = language;
        File = file;
        _entries = entries;
    }

    /// <summary>The table's name ("ReasonsUX").</summary>
    public string TableName { get; }

    /// <summary>The language code of the texts ("en", "de").</summary>
    public string Language { get; }

    /// <summary>The file the texts come from (as shown in messages: relative to the assets folder when inside it).</summary>
    public string File { get; }

    /// <summary>How many texts the table holds.</summary>
    public int Count => _entries.Count;

    /// <summary>The entry of <paramref name="key"/> (keys are case-sensitive), or null when the table has none.</summary>
    public StringTableEntry? GetEntry(string key) =>
        key is not null && _entries.TryGetValue(key, out var e) ? e : null;

    /// <summary>The keys of the table, in no particular order.</summary>
    public IEnumerable<string> Keys => _entries.Keys;

    /// <summary>"table 'ReasonsUX' (de) of localization/de.json", for messages.</summary>
    public override string ToString() => $"table '{TableName}' ({Language}) of {File}";
}
