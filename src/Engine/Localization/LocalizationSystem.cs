using System.Collections.Concurrent;

namespace Showroom.Engine.Localization;

/// <summary>
/// Runs the table loads of a runtime: reads language files on the thread pool (each file once, shared
/// by later loads) and completes the loads in its update (frame step 7), on the main thread, logging the
/// problems found in the files there.
/// </summary>
internal sealed class LocalizationSystem : EngineSystem
{
    private readonly object _lock = new();
    private readonly Dictionary<string, Task<LanguageFile>> _files = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<(StringTableLoadOperation op, LanguageFile asked, LanguageFile? fallback)> _done = new();
    private readonly List<Task> _inFlight = new();
    private string _assetsRoot = "";
    private int _running;

    public override int Order => 50;

    /// <summary>Loads that have not completed yet (tests).</summary>
    internal int Running => Volatile.Read(ref _running);

    protected internal override void Initialize() => _assetsRoot = Runtime.AssetsRoot;

    internal void Begin(StringTableLoadOperation op)
    {
        Interlocked.Increment(ref _running);
        string language = op.Language, table = op.TableName;
        var task = Task.Run(async () =>
        {
            var file = await FileTask(language).ConfigureAwait(false);
            LanguageFile? fallback = null;
            if (!file.Tables.ContainsKey(table) && language != LocalizationSettings.DefaultLanguage)
                fallback = await FileTask(LocalizationSettings.DefaultLanguage).ConfigureAwait(false);
            _done.Enqueue((op, file, fallback));
        });
        lock (_lock) _inFlight.Add(task);
    }

    private Task<LanguageFile> FileTask(string language)
    {
        lock (_lock)
        {
            if (!_files.TryGetValue(language, out var task))
            {
                string root = _assetsRoot;
                task = Task.Run(() => ReadSafely(root, language));
                _files[language] = task;
            }
            return task;
        }
    }

    private static LanguageFile ReadSafely(string root, string language)
    {
        // A file read never takes the app down: what went wrong is reported like a broken file.
        try { return LanguageFile.Read(root, language); }
        catch (Exception e) { return LanguageFile.Failed(language, $"could not be read: {e.Message}"); }
    }

    protected internal override void Update()
    {
        if (Running > 0 && Runtime.TimeState.clock is ManualClock) WaitForReads();
        while (_done.TryDequeue(out var d))
        {
            Interlocked.Decrement(ref _running);
            ReportProblems(d.asked);
            if (d.fallback is not null) ReportProblems(d.fallback);
            Finish(d.op, d.asked, d.fallback);
        }
        lock (_lock) if (_inFlight.Count > 0 && Running == 0) _inFlight.Clear();
    }

    /// <summary>
    /// Under a manual clock (tests, steady screenshot runs) frames take no real time, so a read would finish
    /// after an arbitrary number of frames; waiting for it here completes every load in the frame after its
    /// request, the same way in every run.
    /// </summary>
    private void WaitForReads()
    {
        Task[] tasks;
        lock (_lock) { _inFlight.RemoveAll(static t => t.IsCompleted); tasks = _inFlight.ToArray(); }
        if (tasks.Length == 0) return;
        try { Task.WaitAll(tasks, TimeSpan.FromSeconds(10)); }
        catch (AggregateException) { }
    }

    private void ReportProblems(LanguageFile file)
    {
        // Each file's problems are told once per runtime, not once per load.
        if (!_reported.Add(file.Language)) return;
        foreach (var p in file.Report.Problems) Log.Write(p.Level, "Localization: " + p);
    }

    private static void Finish(StringTableLoadOperation op, LanguageFile asked, LanguageFile? fallback)
    {
        string table = op.TableName;
        if (asked.Tables.TryGetValue(table, out var found)) { op.Complete(found, null); return; }

        string why = asked.Missing ? $"there are no texts in '{asked.Language}' ({asked.ShownPath} not found)"
            : asked.Unreadable ? $"{asked.ShownPath} could not be read"
            : $"{asked.ShownPath} has no table '{table}'";
        if (fallback is not null && fallback.Tables.TryGetValue(table, out var english))
        {
            string message = $"{why}; the table '{table}' is shown in English";
            // A language the app does not ship is the user's choice; a shipped file that lost a table is a fault.
            if (asked.Missing) Log.Warning("Localization: " + message);
            else Log.Error("Localization: " + message);
            op.Complete(english, message);
            return;
        }
        string failure = fallback is null ? why
            : fallback.Missing ? $"{why}, and the English texts are missing too ({fallback.ShownPath} not found)"
            : $"{why}, and {fallback.ShownPath} has no table '{table}' either";
        Log.Error($"Localization: the table '{table}' cannot be loaded: {failure}");
        op.Complete(null, failure);
    }
}
