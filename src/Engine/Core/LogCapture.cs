/*
 * Registers a sink with Log on construction and keeps the entries that pass Log.MinimumLevel; the
 * list has its own lock because Log calls sinks outside its lock, on the logging thread.
 */
using System.Text;

namespace Showroom.Engine;

/// <summary>Collects log entries while alive.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<LogEntry> _entries = new();
    private readonly Action<LogEntry> _sink;

    internal LogCapture()
    {
        _sink = e => { lock (_entries) _entries.Add(e); };
        Log.AddSink(_sink);
    }

    public IReadOnlyList<LogEntry> Entries { get { lock (_entries) return _entries.ToArray(); } }

    /// <summary>
    /// ToArray runs the query while the lock is held; a lazy result would read the list after its
    /// release.
    /// </summary>
    public IEnumerable<string> Messages(LogLevel level) { lock (_entries) return _entries.Where(e => e.Level == level).Select(e => e.Message).ToArray(); }

    public bool Contains(LogLevel level, string text) { lock (_entries) return _entries.Any(e => e.Level == level && e.Message.Contains(text, StringComparison.Ordinal)); }

    public bool ContainsExact(LogLevel level, string text) { lock (_entries) return _entries.Any(e => e.Level == level && e.Message == text); }

    public int Count(LogLevel level, string text) { lock (_entries) return _entries.Count(e => e.Level == level && e.Message.Contains(text, StringComparison.Ordinal)); }

    public void Clear() { lock (_entries) _entries.Clear(); }

    /// <summary>
    /// Captured entries stay readable; a Write that had already copied the sinks can still add one.
    /// </summary>
    public void Dispose() => Log.RemoveSink(_sink);
}
