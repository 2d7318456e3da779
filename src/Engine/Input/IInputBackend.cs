using System.Numerics;

namespace Showroom.Engine;

/// <summary>A source of raw input: the window backend, or a script in tests.</summary>
public interface IInputBackend
{
    /// <summary>Fills <paramref name="raw"/> with the state at the start of this frame (step 1).</summary>
    void Poll(RawInput raw);
}
