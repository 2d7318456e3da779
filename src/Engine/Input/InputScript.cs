/*
 * Turns JSON text into a checked list of timed input events for InputScriptPlayer. Load and Parse
 * differ only in where the text comes from; both hand the root node to Read, which checks the
 * outer object and passes each array item to ReadEvent. Problems go into the caller's LoadReport,
 * and reading carries on where it can, so one run shows many mistakes. The result is all or
 * nothing: one new problem anywhere makes it null.
 */
using System.Numerics;

namespace Showroom.Engine;

/// <summary>
/// Timed input for demos, screenshot runs and checks, read from a JSON file (comments allowed):
/// <code>
/// {"format": 1, "events": [
///   {"frame": 30, "click": [0.5, 0.9]},
///   {"time": 2.5, "key": "Tab"},
///   {"time": 3, "key": "LeftShift", "hold": 1.5},
///   {"time": 4, "drag": {"from": [0.4, 0.5], "to": [0.6, 0.5], "seconds": 0.8, "button": "left"}},
///   {"time": 5, "wheel": -2},
///   {"time": 6, "screenshot": "step.png"},
///   {"time": 7, "quit": true}]}
/// </code>
/// Each event has <c>"frame"</c> (frames since start) or <c>"time"</c> (real seconds since start) and one
/// action: <c>key</c> (press and release; <c>hold</c> seconds to hold), <c>click</c>, <c>down</c>,
/// <c>up</c>, <c>move</c>, <c>drag</c>, <c>wheel</c>, <c>screenshot</c> or <c>quit</c>. Positions are
/// fractions of the window (0..1) from its top-left corner, so one script serves every window size.
/// Events run in the order written, each when it is due and the pointer action before it has finished.
/// </summary>
public sealed class InputScript
{
    /// <summary>
    /// The one format number Read accepts. Two of its messages spell out the 1 themselves, so they
    /// must change along with this value.
    /// </summary>
    public const int CurrentFormat = 1;

    /// <summary>The file the script came from (as given).</summary>
    public string File { get; }
    public IReadOnlyList<InputScriptEvent> Events { get; }

    /// <summary>
    /// Private, so a script is made only by Read, after its checks have passed.
    /// </summary>
    private InputScript(string file, List<InputScriptEvent> events) { File = file; Events = events; }

    /// <summary>
    /// Property names that count as an action, matched exactly, including case. A name added here
    /// also needs a case in ReadEvent's switch; without one the event would keep its initial Quit
    /// action and end the run.
    /// </summary>
    private static readonly string[] s_actions = { "key", "click", "down", "up", "move", "drag", "wheel", "screenshot", "quit" };

    /// <summary>Reads a script file; null (with every problem in <paramref name="report"/>) when it is not a usable script.</summary>
    public static InputScript? Load(string path, LoadReport report)
    {
        var root = DataNode.ParseFile(path, report);
        return root is null ? null : Read(root, path, report);
    }

    /// <summary>Reads a script from JSON text; <paramref name="file"/> names it in messages.</summary>
    public static InputScript? Parse(string json, string file, LoadReport report)
    {
        var root = DataNode.Parse(json, file, report);
        return root is null ? null : Read(root, file, report);
    }

    private static InputScript? Read(DataNode root, string file, LoadReport report)
    {
        // The report may already hold problems when it arrives, so success means that none were
        // added: with 2 on entry, a clean script still ends at 2 and is returned.
        int before = report.Problems.Count;
        if (root.Kind != DataKind.Object) { report.Error(root, "an input script must be a JSON object {\"format\": 1, \"events\": [...]}"); return null; }
        foreach (var (k, v) in root.Properties)
            if (k is not ("format" or "events")) report.Error(v, $"unknown script field '{k}'");
        var format = root["format"];
        if (format is null) report.Error(root, "the script needs \"format\": 1");
        else if (!format.TryGetInt(out int f) || f != CurrentFormat) report.Error(format, $"\"format\" must be {CurrentFormat}, found {format}");
        var events = new List<InputScriptEvent>();
        var list = root["events"];
        // An empty array is valid and gives a script with no events. Events that ReadEvent rejects
        // are left out of the list, but the problems they reported turn the whole result into null
        // below.
        if (list is null) report.Error(root, "the script needs \"events\": [...]");
        else if (list.Kind != DataKind.Array) report.Error(list, "\"events\" must be an array");
        else foreach (var e in list.Items) if (ReadEvent(e, report) is { } ev) events.Add(ev);
        return report.Problems.Count > before ? null : new InputScript(file, events);
    }

    /// <summary>
    /// Works in three stages: find the single action, check the timing and side fields, then read
    /// the action's value. Only a non-object or a missing action stops it early.
    /// </summary>
    private static InputScriptEvent? ReadEvent(DataNode e, LoadReport report)
    {
        if (e.Kind != DataKind.Object) { report.Error(e, "an event must be an object such as {\"frame\": 10, \"key\": \"Tab\"}"); return null; }
        int problems = report.Problems.Count;
        string? action = null;
        foreach (var (k, v) in e.Properties)
        {
            if (Array.IndexOf(s_actions, k) >= 0)
            {
                // The first action found stays the chosen one, so the later checks have something
                // definite to work on: with "key" and then "quit", "quit" is reported and the
                // event is still read as a key.
                if (action is not null) report.Error(v, $"an event has one action; this one has \"{action}\" and \"{k}\"");
                action ??= k;
            }
            else if (k is not ("frame" or "time" or "hold" or "button")) report.Error(v, $"unknown event field '{k}'");
        }
        if (action is null) { report.Error(e, "the event has no action (key, click, down, up, move, drag, wheel, screenshot or quit)"); return null; }

        // -1 means "not timed this way". The player takes any Frame of 0 or more as frame timing,
        // so a timed event must leave frame at -1.
        int frame = -1; double time = -1;
        var frameNode = e["frame"]; var timeNode = e["time"];
        // The two null tests are equal both when neither field is there and when both are; the
        // branches after it therefore run with exactly one present.
        if ((frameNode is null) == (timeNode is null)) report.Error(e, "an event needs either \"frame\" or \"time\" (not both)");
        else if (frameNode is not null && (!frameNode.TryGetInt(out frame) || frame < 0)) { report.Error(frameNode, $"\"frame\" must be a whole number 0 or more, found {frameNode}"); frame = -1; }
        else if (timeNode is not null && !TryNumber(timeNode, 0, 1e6, out time)) report.Error(timeNode, $"\"time\" must be seconds from 0 to 1000000, found {timeNode}");

        if (e["hold"] is { } h && action != "key") report.Error(h, "\"hold\" belongs to a \"key\" event");
        if (e["button"] is { } bn && action is not ("click" or "down" or "up")) report.Error(bn, "\"button\" belongs to click, down and up (a drag names it inside \"drag\")");

        // The name came from this object's own properties, so the look-up finds a node.
        var value = e[action]!;
        // Action is required, so Quit only fills the place until a case below sets the real one.
        var ev = new InputScriptEvent { Action = InputScriptAction.Quit, Frame = frame, Time = time, Where = $"{e.File}:{e.Line}" };
        switch (action)
        {
            case "key":
                {
                    var key = ParseKey(value.AsString);
                    if (key == KeyCode.None) report.Error(value, $"unknown key {value}; keys are named like \"Tab\", \"Escape\", \"A\", \"1\", \"F3\", \"LeftShift\", \"UpArrow\"");
                    double hold = 0;
                    if (e["hold"] is { } hn && !TryNumber(hn, 0, 3600, out hold)) report.Error(hn, $"\"hold\" must be seconds from 0 to 3600, found {hn}");
                    ev = ev with { Action = InputScriptAction.Key, Key = key, Hold = hold };
                    break;
                }
            case "click" or "down" or "up" or "move":
                {
                    var p = ReadPosition(value, report);
                    // The button defaults to left. For a move it stays 0, since a "button" there
                    // has already been reported.
                    int button = e["button"] is { } b ? ReadButton(b, report) : 0;
                    var a = action switch { "click" => InputScriptAction.Click, "down" => InputScriptAction.Down, "up" => InputScriptAction.Up, _ => InputScriptAction.Move };
                    ev = ev with { Action = a, Position = p, Button = button };
                    break;
                }
            case "drag":
                {
                    // Leaving here keeps the initial Quit action in ev, which does no harm only
                    // because the reported problem makes the method return null.
                    if (value.Kind != DataKind.Object) { report.Error(value, "\"drag\" must be {\"from\": [x, y], \"to\": [x, y], \"seconds\": S, \"button\": \"left\"}"); break; }
                    foreach (var (k, v) in value.Properties)
                        if (k is not ("from" or "to" or "seconds" or "button")) report.Error(v, $"unknown drag field '{k}'");
                    Vector2 from = default, to = default;
                    if (value["from"] is { } fn) from = ReadPosition(fn, report); else report.Error(value, "a drag needs \"from\": [x, y]");
                    if (value["to"] is { } tn) to = ReadPosition(tn, report); else report.Error(value, "a drag needs \"to\": [x, y]");
                    // Used when "seconds" is absent. An explicit 0 is allowed: the player then
                    // puts the pointer at the end on the frame after the press.
                    double seconds = 0.5;
                    if (value["seconds"] is { } sn && !TryNumber(sn, 0, 3600, out seconds)) report.Error(sn, $"\"seconds\" must be from 0 to 3600, found {sn}");
                    int button = value["button"] is { } b ? ReadButton(b, report) : 0;
                    ev = ev with { Action = InputScriptAction.Drag, Position = from, To = to, Seconds = seconds, Button = button };
                    break;
                }
            case "wheel":
                {
                    // Fractions of a step such as 0.5 pass.
                    if (!TryNumber(value, -100, 100, out double w) || w == 0) report.Error(value, $"\"wheel\" must be steps from -100 to 100 (not 0), found {value}");
                    ev = ev with { Action = InputScriptAction.Wheel, Wheel = (float)w };
                    break;
                }
            case "screenshot":
                {
                    // A script may come from someone else: it may write pictures, never any other kind of file.
                    string? path = value.AsString;
                    // The ending may be in either case, so "Step.PNG" passes. This check also
                    // ensures File is not null, which the player relies on when it calls its
                    // handler.
                    if (string.IsNullOrWhiteSpace(path) || !path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                        report.Error(value, $"\"screenshot\" must be a file name ending in .png, found {value}");
                    ev = ev with { Action = InputScriptAction.Screenshot, File = path };
                    break;
                }
            case "quit":
                // "quit": false is reported instead of being taken as an event that does nothing.
                if (value.Kind != DataKind.Bool || !value.AsBool) report.Error(value, "\"quit\" must be true");
                ev = ev with { Action = InputScriptAction.Quit };
                break;
        }
        // The cases build ev even from bad values; this count is what keeps such an event from
        // getting out.
        return report.Problems.Count > problems ? null : ev;
    }

    /// <summary>
    /// Both limits are included. The value is set even when the result is false, so callers must go
    /// by the result.
    /// </summary>
    private static bool TryNumber(DataNode n, double min, double max, out double value)
    {
        value = n.AsNumber;
        return n.Kind == DataKind.Number && double.IsFinite(value) && value >= min && value <= max;
    }

    /// <summary>
    /// The player multiplies these fractions by the window size: [0.5, 0.9] in a 1280 by 720 window
    /// is 640 across and 648 down. After a problem the returned (0, 0) is only a filler.
    /// </summary>
    private static Vector2 ReadPosition(DataNode n, LoadReport report)
    {
        if (n.Kind == DataKind.Array && n.Items.Count == 2 && TryNumber(n.Items[0], 0, 1, out double x) && TryNumber(n.Items[1], 0, 1, out double y))
            return new Vector2((float)x, (float)y);
        report.Error(n, $"a position is [x, y], fractions of the window from 0 to 1 (0, 0 is the top left), found {Describe(n)}");
        return default;
    }

    /// <summary>
    /// Writes an array out item by item, so the message shows the numbers that were wrong.
    /// </summary>
    private static string Describe(DataNode n)
    {
        if (n.Kind != DataKind.Array) return n.ToString();
        var parts = new string[n.Items.Count];
        for (int i = 0; i < parts.Length; i++) parts[i] = n.Items[i].ToString();
        return "[" + string.Join(", ", parts) + "]";
    }

    /// <summary>
    /// Names must match exactly, so "Left" is a problem; the 0 returned with it goes no further.
    /// </summary>
    private static int ReadButton(DataNode n, LoadReport report)
    {
        switch (n.AsString)
        {
            case "left": return 0;
            case "right": return 1;
            default: report.Error(n, $"\"button\" must be \"left\" or \"right\", found {n}"); return 0;
        }
    }

    /// <summary>A key by its name ("Tab", "escape", "A", "1", "F12"); <see cref="KeyCode.None"/> when unknown.</summary>
    public static KeyCode ParseKey(string? name)
    {
        if (string.IsNullOrEmpty(name)) return KeyCode.None;
        // Enum names cannot begin with a digit, so the search below would miss these. "7" gives
        // Alpha0 + 7, which needs the digit keys to be consecutive in KeyCode.
        if (name.Length == 1 && name[0] is >= '0' and <= '9') return KeyCode.Alpha0 + (name[0] - '0');
        if (name.Equals("Esc", StringComparison.OrdinalIgnoreCase)) return KeyCode.Escape;
        if (name.Equals("Enter", StringComparison.OrdinalIgnoreCase)) return KeyCode.Return;
        // Comparing with the declared names keeps out numeric text such as "27", which
        // Enum.TryParse would accept.
        foreach (var n in Enum.GetNames<KeyCode>())
            if (n.Equals(name, StringComparison.OrdinalIgnoreCase))
            {
                var k = Enum.Parse<KeyCode>(n);
                // Count is the length of the key arrays, so using it as an index would run past
                // their end. The mouse entries are overwritten from the button state in
                // InputSystem.PollInput, so holding them as keys would have no effect; scripts
                // press buttons through the pointer actions.
                return k is KeyCode.Count or KeyCode.Mouse0 or KeyCode.Mouse1 or KeyCode.Mouse2 ? KeyCode.None : k;
            }
        return KeyCode.None;
    }
}
