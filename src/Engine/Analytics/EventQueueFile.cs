/*
 * Loads and saves the queue of unsent events as one JSON file, so that events outlive the process.
 * Save turns the list into JSON in memory and hands the bytes to an atomic write, while Load
 * parses the file and rebuilds each event through ReadEvent, which applies the EventValidator
 * rules again. Damage is handled at two levels: a file that cannot be read as a list of events is
 * passed to KeepAside, while a single bad event or parameter is dropped and counted in one
 * warning. No state is held between calls.
 */
using System.Text.Json;

namespace Showroom.Engine.Analytics;

/// <summary>
/// The queue of unsent events on disk, so events logged offline are sent on a later run:
/// <code>{ "format": 1, "events": [ { "seq": 1, "name": "view_open", "time": 1700000000000000, "params": { "view": "Main" } } ] }</code>
/// Written atomically; an unreadable file is reported, kept aside as .bad and the queue starts empty.
/// </summary>
internal static class EventQueueFile
{
    public const string FileName = "analytics-queue.json";
    /// <summary>
    /// Size limit given to the read in Load, 8,388,608 bytes; a file the read refuses takes the
    /// KeepAside path and Load returns an empty list.
    /// </summary>
    public const long MaxFileBytes = 8L * 1024 * 1024;

    public static List<QueuedEvent> Load(string path)
    {
        var events = new List<QueuedEvent>();
        // No file simply means nothing is waiting, so there is no warning. A directory at this
        // path does not count as absent and goes on to the read.
        if (!File.Exists(path) && !Directory.Exists(path)) return events;
        if (!DataFile.TryReadBytesWithReason(path, MaxFileBytes, out var bytes, out var problem)) { KeepAside(path, problem!); return events; }
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("events", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                KeepAside(path, "holds no list of events");
                return events;
            }
            int skipped = 0;
            var dropped = new List<string>();
            foreach (var e in list.EnumerateArray())
            {
                // Sequence numbers must rise strictly, so stored numbers 5, 7, 7, 6, 9 give 5, 7,
                // 9 and two skipped. The comparison is with the last event kept, not the last one
                // read.
                if (ReadEvent(e, dropped) is { } q && (events.Count == 0 || q.Sequence > events[^1].Sequence)) events.Add(q);
                else skipped++;
            }
            if (skipped > 0 || dropped.Count > 0)
                Log.Warning($"Analytics: '{path}': {skipped} stored events and {dropped.Count} parameters could not be used and were dropped");
        }
        catch (JsonException e)
        {
            events.Clear();
            // JsonException counts lines from zero, hence the added 1.
            KeepAside(path, $"is not valid JSON at line {(e.LineNumber ?? 0) + 1}");
        }
        return events;
    }

    /// <summary>
    /// Returns null when the event as a whole is unusable; a bad parameter only costs that
    /// parameter, and adds an entry to the caller's list.
    /// </summary>
    private static QueuedEvent? ReadEvent(JsonElement e, List<string> dropped)
    {
        if (e.ValueKind != JsonValueKind.Object) return null;
        if (!e.TryGetProperty("seq", out var seq) || !seq.TryGetInt64(out long sequence)) return null;
        if (!e.TryGetProperty("name", out var nameEl) || nameEl.ValueKind != JsonValueKind.String) return null;
        if (!e.TryGetProperty("time", out var time) || !time.TryGetInt64(out long micros)) return null;
        string name = nameEl.GetString()!;
        if (EventValidator.EventNameProblem(name) is not null) return null;
        var ps = new List<AnalyticsParameter>();
        // Parameters are optional: without a "params" object the event is kept with none.
        if (e.TryGetProperty("params", out var pe) && pe.ValueKind == JsonValueKind.Object)
        {
            foreach (var p in pe.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.String) ps.Add(new AnalyticsParameter(p.Name, p.Value.GetString()!));
                else if (p.Value.ValueKind == JsonValueKind.Number) ps.Add(new AnalyticsParameter(p.Name, p.Value.GetDouble()));
                else dropped.Add(p.Name);
            }
        }
        // Clean repeats the checks on names, lengths, duplicates and count, since the file may
        // hold what the validator would not let in.
        return new QueuedEvent(sequence, name, EventValidator.Clean(ps.ToArray(), dropped), micros);
    }

    /// <summary>
    /// Expects events in rising sequence order, because Load drops those out of order. Throws
    /// IOException when the write fails.
    /// </summary>
    public static void Save(string path, IReadOnlyList<QueuedEvent> events)
    {
        // An empty queue is stored as no file at all, so sent events cannot come back on the next
        // run.
        if (events.Count == 0) { Delete(path); return; }
        var buffer = new MemoryStream();
        // The writer holds back output until it is disposed, so the buffer is complete only after
        // this block.
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("format", 1);
            w.WriteStartArray("events");
            foreach (var e in events)
            {
                w.WriteStartObject();
                w.WriteNumber("seq", e.Sequence);
                w.WriteString("name", e.Name);
                w.WriteNumber("time", e.TimestampMicros);
                e.WriteParameters(w);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        if (!AtomicFile.TryWrite(path, buffer.ToArray(), out var error, ownerOnly: true)) throw new IOException(error);
    }

    /// <summary>Removes the stored queue. Throws IOException or UnauthorizedAccessException when the file stays.</summary>
    public static void Delete(string path)
    {
        if (File.Exists(path)) File.Delete(path);
    }

    /// <param name="problem">What is wrong, as a phrase that follows the file's name.</param>
    private static void KeepAside(string path, string problem)
    {
        string? kept = UserFile.KeepAside(path, out var error);
        Log.Warning(kept is not null
            ? $"Analytics: the stored event queue '{path}' {problem}; it was kept as '{kept}' and the queue starts empty"
            : $"Analytics: the stored event queue '{path}' {problem}, and it could not be kept aside ({error}); the queue starts empty");
    }
}
