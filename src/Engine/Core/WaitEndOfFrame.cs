using System.Collections;

namespace Showroom.Engine;

/// <summary>Resumes at the end of this frame, after drawing.</summary>
public sealed class WaitEndOfFrame : YieldInstruction
{
    public static readonly WaitEndOfFrame Instance = new();
}
