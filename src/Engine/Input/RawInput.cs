using System.Numerics;

namespace Showroom.Engine;

/// <summary>What a backend reports each frame: raw held state; the engine derives the edges.</summary>
public sealed class RawInput
{
    /// <summary>Keys held now.</summary>
    public readonly bool[] Keys = new bool[(int)KeyCode.Count];
    /// <summary>Mouse position in window pixels from the TOP left (backends report it the way windows do).</summary>
    public Vector2 MouseTopLeft;
    public bool MousePresent = true;
    public readonly bool[] MouseButtons = new bool[3];
    /// <summary>Wheel movement since the last poll (positive: away from the user).</summary>
    public Vector2 Wheel;
    /// <summary>Real touch points (from a touch screen), window pixels from the top left.</summary>
    public readonly List<(int id, Vector2 topLeft)> Touches = new();
    public int ScreenWidth = 1280, ScreenHeight = 720;
    public float Dpi;
    public DeviceOrientation Orientation = DeviceOrientation.LandscapeLeft;
    /// <summary>Characters typed since the last poll.</summary>
    public readonly List<char> Text = new();
}
