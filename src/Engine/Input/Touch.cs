using System.Numerics;

namespace Showroom.Engine;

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
