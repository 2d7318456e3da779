using System.Collections;

namespace Showroom.Engine;

/// <summary>Waits real seconds, unaffected by the time scale.</summary>
public sealed class WaitRealSeconds : YieldInstruction
{
    public readonly float Seconds;
    public WaitRealSeconds(float seconds) { Seconds = seconds; }
}
