using System.Collections;

namespace Showroom.Engine;

/// <summary>Resumes on the next frame (the same as yielding null).</summary>
public sealed class WaitFrame : YieldInstruction
{
    public static readonly WaitFrame Instance = new();
}
