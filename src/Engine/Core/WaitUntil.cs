using System.Collections;

namespace Showroom.Engine;

/// <summary>Resumes in the first frame (from the next one on) where the condition is true.</summary>
public sealed class WaitUntil : YieldInstruction
{
    public readonly Func<bool> Condition;
    public WaitUntil(Func<bool> condition) { Condition = condition; }
}
