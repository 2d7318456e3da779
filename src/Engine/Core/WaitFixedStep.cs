using System.Collections;

namespace Showroom.Engine;

/// <summary>Resumes after the next physics step.</summary>
public sealed class WaitFixedStep : YieldInstruction
{
    public static readonly WaitFixedStep Instance = new();
}
