/*
 * Tests loading of string tables, the fallback to English, and the choice of language, on files in
 * a temporary assets folder. A load returns an operation at once; stepping the host completes it,
 * so a test must run frames before reading Result, Status or Error. The current language is static
 * state in LocalizationSettings, so tests that depend on it set it first or pass a language to the
 * load. Problems are checked through a log capture that lasts for the whole test.
 */
using Showroom.Engine.Localization;
using Showroom.Engine.Tests.Core;
using Xunit;

namespace Showroom.Engine.Tests.Localization;

/// <summary>String tables by name and key from one file per language: asynchronous, completed on the main thread, with English as the fallback.</summary>
public sealed class LocalizationTests : IDisposable
{
    private readonly TempAssets _assets = new("localization");
    private readonly LogCapture _logs = Log.Capture();

    /// <summary>
    /// HELLO and BYE are both present here, so a test file lacking one of them shows whether a
    /// missing key is filled in from English.
    /// </summary>
    private const string English = """
        { "format": 1, "language": "en", "tables": {
            "Hints": { "HELLO": "Hello", "BYE": "Goodbye" },
            "OnlyEnglish": { "X": "x" } } }
        """;

    public LocalizationTests() => _assets.Write("localization/en.json", English);

    public void Dispose()
    {
        _logs.Dispose();
        _assets.Dispose();
    }

    /// <summary>
    /// Runs the host until the operation is done, with a limit of 600 so that a load that never
    /// completes fails the test instead of hanging it. Without a language the current one is used.
    /// </summary>
    private StringTableLoadOperation LoadAndWait(string table, string? language = null)
    {
        var op = LocalizedStringDatabase.GetTableAsync(table, language);
        Assert.True(_assets.Host.RunUntil(() => op.IsDone, 600), $"the {op} never completed");
        return op;
    }

    [Fact]
    public void A_table_loads_off_the_main_thread_and_completes_on_it_in_a_frame()
    {
        _assets.Write("localization/de.json", """{ "format": 1, "language": "de", "tables": { "Hints": { "HELLO": "Hallo" } } }""");
        LocalizationSettings.SetLanguage("de");
        int mainThread = Environment.CurrentManagedThreadId;
        var threads = new List<int>();
        var op = LocalizedStringDatabase.GetTableAsync("Hints");
        // Each call adds one id, so the later comparison with a single main thread id proves both
        // the thread and that the handler ran only once.
        op.Completed += o => threads.Add(Environment.CurrentManagedThreadId);
        Assert.False(op.IsDone); // never completed inside the call, even when the file is read quickly
        // Gives the background read time to finish. If completion did not wait for a frame, it
        // would show in the next check.
        Thread.Sleep(50);
        Assert.False(op.IsDone); // nor between frames: only the frame completes it
        Assert.True(_assets.Host.RunUntil(() => op.IsDone, 600));
        Assert.Equal(new[] { mainThread }, threads);
        Assert.Equal(AsyncOperationStatus.Succeeded, op.Status);
        Assert.Null(op.Error);
        var table = op.Result!;
        Assert.Equal(("Hints", "de"), (table.TableName, table.Language));
        Assert.Equal("Hallo", table.GetEntry("HELLO")!.LocalizedValue);
        Assert.Null(table.GetEntry("BYE")); // a missing key is no entry, not an exception
        Assert.Null(table.GetEntry("hello")); // keys are case-sensitive

        // a handler added after the completion runs at once; a throwing handler is logged, the others still run
        bool late = false;
        // The operation is already done, so adding the handler runs it on the spot. The exception
        // must be caught inside, or this line itself would fail the test.
        op.Completed += _ => throw new InvalidOperationException("boom");
        op.Completed += _ => late = true;
        Assert.True(late);
        Assert.Contains(_logs.Messages(LogLevel.Error), m => m.Contains("completion handler") && m.Contains("boom"));

        // the file is read once: a second load of it is served from what was read
        File.Delete(Path.Combine(_assets.Dir, "localization", "de.json"));
        // With the file gone, this load can only succeed from what was kept in memory.
        Assert.Equal("Hallo", LoadAndWait("Hints").Result!.GetEntry("HELLO")!.LocalizedValue);
    }

    /// <summary>
    /// A missing file is only a warning, while a file that exists but lacks the table or cannot be
    /// parsed is an error. In the last row English has no such table either, so nothing is left to
    /// fall back on and the load fails.
    /// </summary>
    [Theory]
    // language file, asked table, outcome: the language of the result (null: failed), the level and words of the message
    [InlineData(null, "Hints", "en", LogLevel.Warning, "there are no texts in 'fr' (localization/fr.json not found)")]
    [InlineData("""{ "format": 1, "tables": { "Other": {} } }""", "Hints", "en", LogLevel.Error, "localization/fr.json has no table 'Hints'; the table 'Hints' is shown in English")]
    [InlineData("""{ "format": 1, "tables": { "Hints": { "HELLO": "Bonjour", } }""", "Hints", "en", LogLevel.Error, "localization/fr.json:1 at $: malformed JSON")]
    [InlineData("""{ "format": 1, "tables": { "Hints": {} } }""", "Nowhere", null, LogLevel.Error, "the table 'Nowhere' cannot be loaded: localization/fr.json has no table 'Nowhere', and localization/en.json has no table 'Nowhere' either")]
    public void A_language_without_the_table_falls_back_to_English_and_says_why(string? frenchFile, string table, string? resultLanguage, LogLevel level, string message)
    {
        if (frenchFile is not null) _assets.Write("localization/fr.json", frenchFile);
        LocalizationSettings.SetLanguage("fr");
        var op = LoadAndWait(table);
        Assert.Equal(resultLanguage, op.Result?.Language);
        Assert.Equal(resultLanguage is null ? AsyncOperationStatus.Failed : AsyncOperationStatus.Succeeded, op.Status);
        // Error is set even when the fallback succeeded, so a caller must judge success by Status
        // and not by a null Error.
        Assert.NotNull(op.Error);
        Assert.Contains(_logs.Messages(level), m => m.Contains(message));
        if (resultLanguage is not null) Assert.Equal("Hello", op.Result!.GetEntry("HELLO")!.LocalizedValue);
    }

    [Fact]
    public void Without_the_English_file_a_load_fails_and_names_the_file()
    {
        File.Delete(Path.Combine(_assets.Dir, "localization", "en.json"));
        // English is asked for directly and is also the fallback, so no second file can stand in
        // and Result stays null.
        var op = LoadAndWait("Hints", "en");
        Assert.Equal(AsyncOperationStatus.Failed, op.Status);
        Assert.Null(op.Result);
        Assert.Contains(_logs.Messages(LogLevel.Error), m => m == "Localization: the table 'Hints' cannot be loaded: there are no texts in 'en' (localization/en.json not found)");
    }

    [Fact]
    public void Bad_entries_are_reported_with_their_place_and_the_rest_of_the_file_is_used()
    {
        _assets.Write("localization/de.json", """
            { "format": 2, "language": "fr",
              "tables": {
                "Hints": { "HELLO": "Hallo", "BYE": 7 },
                "Broken": [1] } }
            """);
        var op = LoadAndWait("Hints", "de");
        Assert.Equal(AsyncOperationStatus.Succeeded, op.Status);
        Assert.Equal("Hallo", op.Result!.GetEntry("HELLO")!.LocalizedValue);
        // The bad entry is left out rather than replaced by the English "Goodbye": the fallback
        // works for whole tables, not for single keys.
        Assert.Null(op.Result.GetEntry("BYE"));
        var errors = _logs.Messages(LogLevel.Error).ToList();
        Assert.Contains(errors, m => m.Contains("localization/de.json:1 at $.format: format 2 is not known"));
        Assert.Contains(errors, m => m.Contains("localization/de.json:3 at $.tables.Hints.BYE: the text of 'BYE' must be a string, not number"));
        Assert.Contains(errors, m => m.Contains("at $.tables.Broken: the table 'Broken' must be an object"));
        // The file name decides the language; a differing "language" field earns only a warning.
        Assert.Contains(_logs.Messages(LogLevel.Warning), m => m.Contains("the file says its language is \"fr\""));
        // the file's problems are told once, not at every load of it
        int before = _logs.Messages(LogLevel.Error).Count();
        LoadAndWait("Hints", "de");
        Assert.Equal(before, _logs.Messages(LogLevel.Error).Count());
    }

    /// <summary>
    /// The rows also fix the spelling: blanks are trimmed, letters lowered and "_" becomes "-", so
    /// "pt_BR" gives "pt-br". A refused command line leads straight to English, even where the
    /// settings hold a usable "de".
    /// </summary>
    [Theory]
    [InlineData("de", null, "de")]               // the command line
    [InlineData(" DE ", "fr", "de")]             // the command line wins over the settings, in one spelling
    [InlineData(null, "pt_BR", "pt-br")]          // the settings
    [InlineData(null, null, "en")]                // neither: English
    [InlineData("../../etc/passwd", "de", "en")]  // not a language code (it would name another file): English
    [InlineData(null, "de.json", "en")]
    public void The_language_comes_from_the_command_line_else_the_settings_else_English(string? commandLine, string? setting, string expected)
    {
        using var dir = new TempFolder();
        var store = SettingsStore.Open(Path.Combine(dir.Path, SettingsStore.FileName));
        if (setting is not null) store.SetString(LocalizationSettings.SettingKey, setting);
        Assert.Equal(expected, LocalizationSettings.SelectLanguage(commandLine, store));
        // SelectLanguage both returns the language and makes it the current one.
        Assert.Equal(expected, LocalizationSettings.CurrentLanguage);
        // The row with neither source also expects "en" but has nothing to complain about, so the
        // pattern skips it. Otherwise the warning must name where the bad value came from: the
        // option or the settings file.
        if (expected == "en" && (commandLine ?? setting) is { } bad)
            Assert.Contains(_logs.Messages(LogLevel.Warning), m => m.Contains("is not a language code") && m.Contains(commandLine is not null ? "--language" : store.FilePath));
    }

    [Fact]
    public void The_languages_on_offer_are_the_files_of_the_folder()
    {
        _assets.Write("localization/de.json", "{}");
        _assets.Write("localization/notes.txt", "");
        _assets.Write("localization/not a code.json", "{}");
        // Only the name counts, so an empty object is enough for "de", and "en" comes from the
        // constructor. The text file is left out for its extension and the last one because its
        // name is no language code.
        Assert.Equal(new[] { "de", "en" }, LocalizationSettings.AvailableLanguages(_assets.Dir));
    }

    private sealed class TempFolder : IDisposable
    {
        /// <summary>
        /// Inside this class Path means this property and hides System.IO.Path; the tests outside
        /// it still get the latter.
        /// </summary>
        public string Path { get; } = Directory.CreateTempSubdirectory("showroom-lang-").FullName;
        public void Dispose() => Directory.Delete(Path, true);
    }
}
