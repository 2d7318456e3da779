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
            if (s_file is not null) WriteToFile(line);
        }
        foreach (var s in sinks)
        {
            try { s(entry); } catch { /* a broken sink must not break logging */ }
        }
    }

    private static bool s_fileFailing;
    private static int s_linesLost;

    /// <summary>
    /// A write that fails (full disk, a removed drive) warns once on the console; later lines are tried
    /// again, and when writing works again a line says how many were lost. Called under the lock.
    /// </summary>
    private static void WriteToFile(string line)
    {
        try
        {
            if (s_fileFailing)
            {
                s_file!.WriteLine($"[warning] Log: {s_linesLost} lines could not be written to this file before this one");
            }
            s_file!.WriteLine(line);
            s_file.Flush();
            if (s_fileFailing)
            {
                s_fileFailing = false;
                Console.Error.WriteLine($"[info] Log: writing to the log file again ({s_linesLost} lines were lost)");
                s_linesLost = 0;
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
        {
            s_linesLost++;
            if (!s_fileFailing)
            {
                s_fileFailing = true;
                Console.Error.WriteLine($"[warning] Log: cannot write to the log file ({e.Message}); the console log goes on and the file is tried again");
            }
        }
    }

    /// <summary>
    /// Opens the log file's stream (tests inject failing streams). Unbuffered, so a line that failed is not
    /// written again behind the lines after it.
    /// </summary>
    internal static Func<string, Stream> OpenStream { get; set; } = static path => new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);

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
                s_file = null;
                s_fileFailing = false; s_linesLost = 0;
                // A named pipe or a device as the log would block the start or grow without end.
                if ((File.Exists(path) || Directory.Exists(path)) && DataFile.CheckRegularFile(path) is { } notRegular) throw new IOException(notRegular);
                // Keep one previous log when the current one has grown large, so the file never grows without end.
                var info = new FileInfo(path);
                if (info.Exists && info.Length > MaxFileBytes) File.Move(path, path + ".1", overwrite: true);
                s_file = new StreamWriter(OpenStream(path), new UTF8Encoding(false));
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
