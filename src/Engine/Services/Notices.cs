using System.Diagnostics;

namespace Showroom.Engine;

/// <summary>
/// Short readable messages for the user ("Screenshot saved to ~/Pictures/...", "The video could not be
/// played"), shown for a few seconds over the app; the window draws them. Use them for what the user must
/// know; details belong in the log. Every notice is also logged at its level. Any thread may show one.
/// </summary>
public static class Notices
{
    /// <summary>How long a notice shows by default, in seconds.</summary>
    public const float DefaultSeconds = 5f;
    /// <summary>Seconds over which a notice fades at its end.</summary>
    public const float FadeSeconds = 0.5f;
    /// <summary>At most this many notices show at once (the newest).</summary>
    public const int MaxShown = 3;
    /// <summary>Longer texts are cut, so a notice stays a short message.</summary>
    public const int MaxLength = 200;

    private static readonly object s_lock = new();
    private static readonly List<Notice> s_notices = new();
    private static readonly Stopwatch s_wall = Stopwatch.StartNew();

    static Notices() => EngineStatics.RegisterReset(static () => { lock (s_lock) s_notices.Clear(); });

    /// <summary>Real seconds on the current runtime's clock (a manual clock in tests).</summary>
    public static double Now => EngineRuntime.TryCurrent is { } rt ? rt.TimeState.clock.Now : s_wall.Elapsed.TotalSeconds;

    /// <summary>Shows <paramref name="text"/> for <paramref name="seconds"/>; the same text again restarts its time instead of showing twice.</summary>
    public static void Show(string text, LogLevel level = LogLevel.Info, float seconds = DefaultSeconds)
    {
        if (string.IsNullOrWhiteSpace(text)) return;
        text = text.Trim();
        if (text.Length > MaxLength) text = text[..(MaxLength - 3)] + "...";
        if (!float.IsFinite(seconds) || seconds <= 0) seconds = DefaultSeconds;
        Log.Write(level == LogLevel.None ? LogLevel.Info : level, "Notice: " + text);
        var notice = new Notice(text, level, Now, seconds);
        lock (s_lock)
        {
            s_notices.RemoveAll(n => n.Text == text);
            s_notices.Add(notice);
            if (s_notices.Count > MaxShown) s_notices.RemoveRange(0, s_notices.Count - MaxShown);
        }
    }

    public static void Info(string text) => Show(text, LogLevel.Info);
    public static void Warning(string text) => Show(text, LogLevel.Warning);
    public static void Error(string text) => Show(text, LogLevel.Error, DefaultSeconds * 1.6f);

    /// <summary>The notices showing now, oldest first (the window calls it every frame); expired ones are dropped.</summary>
    public static void Collect(List<Notice> into)
    {
        double now = Now;
        lock (s_lock)
        {
            s_notices.RemoveAll(n => n.Opacity(now) <= 0f);
            into.AddRange(s_notices);
        }
    }
}
