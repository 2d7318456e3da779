using System.Collections;

namespace Showroom.Engine;

/// <summary>Waits the given scaled (game) seconds; 0 resumes on the next frame. Affected by the time scale.</summary>
public sealed class WaitSeconds : YieldInstruction
{
    public readonly float Seconds;
    public WaitSeconds(float seconds) { Seconds = seconds; }
}
