using System.Collections;

namespace Showroom.Engine;

/// <summary>Resumes in the first frame where the condition is false.</summary>
public sealed class WaitWhile : YieldInstruction
{
    public readonly Func<bool> Condition;
    public WaitWhile(Func<bool> condition) { Condition = condition; }
}
