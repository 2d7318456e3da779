using System.Numerics;

namespace Showroom.Engine;

public enum KeyCode
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Return, Escape, Tab, Backspace, Delete, Insert, Home, End, PageUp, PageDown,
    UpArrow, DownArrow, LeftArrow, RightArrow,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Minus, Equals, Plus, Comma, Period, Slash,
    Mouse0, Mouse1, Mouse2,
    Count,
}

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public enum DeviceOrientation { Unknown, Portrait, PortraitUpsideDown, LandscapeLeft, LandscapeRight, FaceUp, FaceDown }

/// <summary>One finger on the screen in this frame. Positions are pixels from the bottom left.</summary>
public struct Touch
{
    public int FingerId;
    public Vector2 Position;
    /// <summary>Movement since the last frame, in pixels.</summary>
    public Vector2 DeltaPosition;
    public TouchPhase Phase;
    public float DeltaTime;
    public int TapCount;
    public Vector2 RawPosition;
}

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

/// <summary>A source of raw input: the window backend, or a script in tests.</summary>
public interface IInputBackend
{
    /// <summary>Fills <paramref name="raw"/> with the state at the start of this frame (step 1).</summary>
    void Poll(RawInput raw);
}
