using System.Text;

namespace Showroom.Engine;

/// <summary>
/// The app's log: info, warning and error, to the console, to a log file in the user's state folder,
/// and to any number of sinks (captures in tests, the on-screen last line). Thread-safe.
/// </summary>
public static class Log
{
    private static readonly object s_lock = new();
    private static readonly List<Action<LogEntry>> s_sinks = new();
    private static StreamWriter? s_file;

    /// <summary>Entries below this level are dropped everywhere.</summary>
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;
    /// <summary>Whether entries go to standard output / error.</summary>
    public static bool ToConsole { get; set; } = true;

    public static LogEntry? LastEntry { get; private set; }

    /// <summary>Size beyond which the log file is moved aside (to "name.1") when it is opened.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel || level == LogLevel.None) return;
        int frame = EngineRuntime.TryCurrent?.TimeState.frameCount ?? 0;
        var entry = new LogEntry(level, message, frame);
        Action<LogEntry>[] sinks;
        lock (s_lock)
        {
            LastEntry = entry;
            sinks = s_sinks.ToArray();
            string line = Format(entry);
            if (ToConsole)
            {
                if (level == LogLevel.Error) Console.Error.WriteLine(line);
                else Console.Out.WriteLine(line);
            }
            if (s_file is not null)
            {
                try { s_file.WriteLine(line); s_file.Flush(); } catch (IOException) { s_file = null; }
            }
        }
        foreach (var s in sinks)
        {
            try { s(entry); } catch { /* a broken sink must not break logging */ }
        }
    }

    public static string Format(LogEntry e) => $"[{e.Level.ToString().ToLowerInvariant()}] {e.Message}";

    public static void AddSink(Action<LogEntry> sink) { lock (s_lock) s_sinks.Add(sink); }
    public static void RemoveSink(Action<LogEntry> sink) { lock (s_lock) s_sinks.Remove(sink); }

    /// <summary>Opens (appends to) the log file; failures are reported on the console and logging goes on without it.</summary>
    public static void OpenFile(string path)
    {
        lock (s_lock)
        {
            try
            {
                Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
                s_file?.Dispose();
                // Keep one previous log when the current one has grown large, so the file never grows without end.
                var info = new FileInfo(path);
                if (info.Exists && info.Length > MaxFileBytes) File.Move(path, path + ".1", overwrite: true);
                s_file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false));
                s_file.WriteLine($"---- Showroom started {DateTime.Now:yyyy-MM-dd HH:mm:ss} ----");
                s_file.Flush();
            }
            catch (Exception e)
            {
                s_file = null;
                Console.Error.WriteLine($"[warning] Log: cannot open log file '{path}': {e.Message}");
            }
        }
    }

    public static void CloseFile() { lock (s_lock) { s_file?.Dispose(); s_file = null; } }

    /// <summary>Starts capturing entries (tests); dispose to stop.</summary>
    public static LogCapture Capture() => new();
}
