namespace Showroom.Engine.Localization;

/// <summary>
/// One language's file of texts, read and checked off the main thread:
/// <code>
/// { "format": 1, "language": "de",
///   "tables": { "ReasonsUX": { "INIT": "Augmented Reality wird gestartet.", ... } } }
/// </code>
/// Problems (a missing or broken file, a value that is not a text) are collected with file, line and
/// JSON path, to be logged on the main thread; what can be read is kept.
/// </summary>
internal sealed class LanguageFile
{
    /// <summary>Language files are a few kilobytes; anything near this is not one.</summary>
    public const long MaxBytes = 4L * 1024 * 1024;
    public const int Format = 1;

    public string Language { get; }
    /// <summary>The file as messages show it (relative to the assets folder).</summary>
    public string ShownPath { get; }
    public bool Missing { get; private set; }
    /// <summary>The file exists but nothing could be read from it.</summary>
    public bool Unreadable { get; private set; }
    public readonly Dictionary<string, StringTable> Tables = new(StringComparer.Ordinal);
    public readonly LoadReport Report = new() { LogProblems = false };

    private LanguageFile(string language, string shownPath) { Language = language; ShownPath = shownPath; }

    private static string Shown(string language) => LocalizationSettings.FolderName + "/" + language + ".json";

    /// <summary>A file that could not be read at all, with the reason.</summary>
    public static LanguageFile Failed(string language, string reason)
    {
        var file = new LanguageFile(language, Shown(language)) { Unreadable = true };
        file.Report.Error(file.ShownPath, 0, "$", reason);
        return file;
    }

    public static LanguageFile Read(string assetsRoot, string language)
    {
        string path = LocalizationSettings.FileOf(assetsRoot, language);
        var file = new LanguageFile(language, Shown(language));
        if (!File.Exists(path) && !Directory.Exists(path)) { file.Missing = true; return file; }
        var root = DataNode.ParseFile(path, file.Report, MaxBytes, file.ShownPath);
        if (root is null) { file.Unreadable = true; return file; }
        file.ReadRoot(root);
        return file;
    }

    private void ReadRoot(DataNode root)
    {
        if (root.Kind != DataKind.Object) { Report.Error(root, $"the file holds {root.KindName}, not an object with \"format\" and \"tables\""); Unreadable = true; return; }
        var format = root["format"];
        if (format is null || !format.TryGetInt(out int f) || f != Format)
            Report.Error(format ?? root, format is null ? "\"format\" is missing; format 1 is assumed" : $"format {format} is not known (this version reads format {Format}); the texts are read as format {Format}");
        var lang = root["language"];
        if (lang is not null && LocalizationSettings.Normalize(lang.AsString) != Language)
            Report.Warning(lang, $"the file says its language is {lang}, but its name says '{Language}'; it is used for '{Language}'");
        foreach (var (key, _) in root.Properties)
            if (key is not ("format" or "language" or "tables")) Report.Warning(root[key]!, $"\"{DataNode.Cut(key)}\" is not known here and is ignored");
        var tables = root["tables"];
        if (tables is null) { Report.Error(root, "\"tables\" is missing: the file has no texts"); return; }
        if (tables.Kind != DataKind.Object) { Report.Error(tables, $"\"tables\" must be an object of tables by name, not {tables.KindName}"); return; }
        foreach (var (name, table) in tables.Properties)
        {
            if (table.Kind != DataKind.Object) { Report.Error(table, $"the table '{DataNode.Cut(name)}' must be an object of texts by key, not {table.KindName}; it is left out"); continue; }
            var entries = new Dictionary<string, StringTableEntry>(StringComparer.Ordinal);
            foreach (var (key, value) in table.Properties)
            {
                if (value.AsString is not { } text) { Report.Error(value, $"the text of '{DataNode.Cut(key)}' must be a string, not {value.KindName}; it is left out"); continue; }
                entries[key] = new StringTableEntry(key, text);
            }
            Tables[name] = new StringTable(name, Language, ShownPath, entries);
        }
    }
}
