namespace Showroom.Engine.Localization;

/// <summary>
/// The string tables of the app, by table name and entry key, in the current language
/// (<see cref="LocalizationSettings.CurrentLanguage"/>). Language files are read off the main thread,
/// once per runtime each; loads complete on the main thread.
/// <para>A language without a file, or whose file lacks the table, falls back to English with a warning
/// (an error when the shipped English texts have the table but the language file lost it); a table that
/// English lacks too fails the load with an error that names the files.</para>
/// </summary>
public static class LocalizedStringDatabase
{
    /// <summary>
    /// Starts loading the table <paramref name="tableName"/> in <paramref name="language"/> (default: the
    /// current language). Returns at once; the operation completes on the main thread in a later frame.
    /// </summary>
    public static StringTableLoadOperation GetTableAsync(string tableName, string? language = null)
    {
        var code = LocalizationSettings.Normalize(language) ?? LocalizationSettings.CurrentLanguage;
        var op = new StringTableLoadOperation(tableName ?? "", code);
        var rt = EngineRuntime.Current;
        var system = rt.GetSystem<LocalizationSystem>();
        if (system is null)
        {
            op.Complete(null, $"the table '{op.TableName}' cannot be loaded: this runtime has no localization");
            Log.Error("Localization: " + op.Error);
            return op;
        }
        system.Begin(op);
        return op;
    }
}
