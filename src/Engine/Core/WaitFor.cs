using System.Collections;

namespace Showroom.Engine;

/// <summary>Resumes once the asynchronous operation is done.</summary>
public sealed class WaitFor : YieldInstruction
{
    public readonly IAsyncOperation Operation;
    public WaitFor(IAsyncOperation operation) { Operation = operation; }
}
