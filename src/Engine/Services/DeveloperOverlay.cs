namespace Showroom.Engine;

/// <summary>
/// The developer overlay: the log's last line and whatever figures facilities add (frame times, draw
/// calls...). It shows with <c>--debug</c> (<see cref="Application.DebugMode"/>) and F3 shows or hides it.
/// The window draws it; headless runs keep the state so tests can read it.
/// <para>To add a line: <c>DeveloperOverlay.AddLine("render", () =&gt; $"draw calls {calls}")</c> from a
/// system's <c>Initialize</c> or a component's <c>OnCreate</c>; the text is asked for only while the
/// overlay shows. Lines are cleared when a new runtime starts.</para>
/// </summary>
public static class DeveloperOverlay
{
    private static readonly object s_lock = new();
    private static readonly List<(string key, Func<string?> text)> s_lines = new();

    static DeveloperOverlay() => EngineStatics.RegisterReset(static () =>
    {
        lock (s_lock) s_lines.Clear();
        s_visible = null;
    });

    private static bool? s_visible;

    /// <summary>Whether the overlay shows (F3 toggles it; starts as <see cref="Application.DebugMode"/>).</summary>
    public static bool Visible { get => s_visible ?? Application.DebugMode; set => s_visible = value; }

    /// <summary>Adds a line, or replaces the line with the same key. The text function runs on the main thread while the overlay shows; null hides the line.</summary>
    public static void AddLine(string key, Func<string?> text)
    {
        lock (s_lock)
        {
            for (int i = 0; i < s_lines.Count; i++)
                if (s_lines[i].key == key) { s_lines[i] = (key, text); return; }
            s_lines.Add((key, text));
        }
    }

    public static void RemoveLine(string key)
    {
        lock (s_lock) s_lines.RemoveAll(l => l.key == key);
    }

    /// <summary>The lines to show now, in the order they were added (the window calls it while <see cref="Visible"/>).</summary>
    public static void CollectLines(List<string> into)
    {
        lock (s_lock)
        {
            foreach (var (key, text) in s_lines)
            {
                string? line;
                try { line = text(); }
                catch (Exception e) { line = $"{key}: {e.GetType().Name}"; }
                if (!string.IsNullOrEmpty(line)) into.Add(line);
            }
        }
    }

    /// <summary>F3 shows or hides the overlay (step 1, after input is polled).</summary>
    internal static void HandleKeys(InputSystem input)
    {
        if (!input.KeyDown(KeyCode.F3)) return;
        Visible = !Visible;
        input.ConsumeKeyDown(KeyCode.F3);
    }
}
