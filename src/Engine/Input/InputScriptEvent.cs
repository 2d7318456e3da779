using System.Numerics;

namespace Showroom.Engine;

/// <summary>What one event of an input script does.</summary>
public enum InputScriptAction { Key, Click, Down, Up, Move, Drag, Wheel, Screenshot, Quit }

/// <summary>
/// One timed event of an <see cref="InputScript"/>. It is due at <see cref="Frame"/> (frames since the
/// script began) or at <see cref="Time"/> (real seconds since the script began). Positions are fractions of
/// the window (0..1) from its top-left corner.
/// </summary>
public sealed record InputScriptEvent
{
    public required InputScriptAction Action { get; init; }
    /// <summary>Frame at which the event is due, or -1 when it is timed by <see cref="Time"/>.</summary>
    public int Frame { get; init; } = -1;
    /// <summary>Real seconds at which the event is due, or -1 when it is timed by <see cref="Frame"/>.</summary>
    public double Time { get; init; } = -1;
    public KeyCode Key { get; init; }
    /// <summary>Seconds a key is held; 0 holds it for one frame.</summary>
    public double Hold { get; init; }
    /// <summary>Pointer position (click, down, up, move) or the start of a drag.</summary>
    public Vector2 Position { get; init; }
    /// <summary>End of a drag.</summary>
    public Vector2 To { get; init; }
    /// <summary>Length of a drag in real seconds.</summary>
    public double Seconds { get; init; }
    /// <summary>Mouse button: 0 left, 1 right.</summary>
    public int Button { get; init; }
    /// <summary>Wheel steps (positive: away from the user).</summary>
    public float Wheel { get; init; }
    /// <summary>Where a screenshot is written.</summary>
    public string? File { get; init; }
    /// <summary>"script.json:12" for log lines.</summary>
    public string Where { get; init; } = "";
}
