using System.Data.SqlTypes;
using System.Numerics;

/// <summary>One pointer with per-frame edges, read once per frame by <see cref="GetInputs"/>.</summary>
public interface IInputHandler
{
    bool FrameDown { get; }
    bool Pressed { get; }
    bool FrameUp { get; }
    /// <summary>Screen pixels from the bottom left.</summary>
    Vector3 Position { get; }
    Vector3 DeltaPosition { get; }
    void GetInputs();
    bool HasPointerStartedOverUi { get; }
}
