using System.Text.RegularExpressions;

namespace Showroom.Engine.Localization;

/// <summary>
/// The language the app shows its texts in: a code such as "en" or "de", the name of its file under
/// assets/localization/ ("de.json"). Chosen once at start by the composition root from the command line
/// (which wins) or the setting "language" of the user's settings; English when neither names one. The
/// choice lasts for the runtime (a new runtime starts in English).
/// </summary>
public static partial class LocalizationSettings
{
    /// <summary>The language of the shipped texts that every other language falls back to.</summary>
    public const string DefaultLanguage = "en";

    /// <summary>The key of the language in the user's settings.</summary>
    public const string SettingKey = "language";

    /// <summary>The folder of the language files, relative to the assets folder.</summary>
    public const string FolderName = "localization";

    private static string s_current = DefaultLanguage;

    static LocalizationSettings() => EngineStatics.RegisterReset(static () => s_current = DefaultLanguage);

    /// <summary>The language in use (a normalised code).</summary>
    public static string CurrentLanguage => s_current;

    /// <summary>
    /// Picks the language: <paramref name="commandLine"/> when given, else the settings' "language", else
    /// English. A code that is not a language code (it names a file, so only letters, digits and dashes
    /// pass) is reported and English is used. Returns the language now in use.
    /// </summary>
    public static string SelectLanguage(string? commandLine, SettingsStore? settings)
    {
        string? wanted = commandLine;
        string source = "--language";
        if (string.IsNullOrWhiteSpace(wanted) && settings is not null)
        {
            wanted = settings.GetString(SettingKey, "");
            source = $"the setting \"{SettingKey}\" in {settings.FilePath}";
        }
        if (string.IsNullOrWhiteSpace(wanted)) { s_current = DefaultLanguage; return s_current; }
        if (Normalize(wanted) is not { } code)
        {
            Log.Warning($"Localization: '{DataNode.Cut(wanted)}' from {source} is not a language code such as en or de; English is used");
            s_current = DefaultLanguage;
            return s_current;
        }
        s_current = code;
        return s_current;
    }

    /// <summary>Uses <paramref name="language"/> from now on; false (nothing changes) when it is not a language code.</summary>
    public static bool SetLanguage(string language)
    {
        if (Normalize(language) is not { } code) return false;
        s_current = code;
        return true;
    }

    /// <summary>
    /// The code in its one spelling ("DE" and "de" are "de", "pt_BR" is "pt-br"), or null when the text
    /// is not a language code: two or three letters, then optional parts of two to eight letters or digits.
    /// </summary>
    public static string? Normalize(string? language)
    {
        if (string.IsNullOrWhiteSpace(language)) return null;
        string code = language.Trim().Replace('_', '-').ToLowerInvariant();
        return LanguageCode().IsMatch(code) ? code : null;
    }

    /// <summary>The file of a language's texts under <paramref name="assetsRoot"/>.</summary>
    public static string FileOf(string assetsRoot, string language) => Path.Combine(assetsRoot, FolderName, language + ".json");

    /// <summary>The languages that have a file under <paramref name="assetsRoot"/>, sorted.</summary>
    public static IReadOnlyList<string> AvailableLanguages(string assetsRoot)
    {
        var list = new List<string>();
        try
        {
            var dir = Path.Combine(assetsRoot, FolderName);
            if (Directory.Exists(dir))
                foreach (var f in Directory.EnumerateFiles(dir, "*.json"))
                    if (Normalize(Path.GetFileNameWithoutExtension(f)) is { } code) list.Add(code);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        list.Sort(StringComparer.Ordinal);
        return list;
    }

    [GeneratedRegex("^[a-z]{2,3}(-[a-z0-9]{2,8})*$", RegexOptions.CultureInvariant)]
    private static partial Regex LanguageCode();
}
