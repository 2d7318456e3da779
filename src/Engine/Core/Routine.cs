using System.Collections;

namespace Showroom.Engine;

/// <summary>
/// A running routine: the handle that <see cref="Behaviour.StartRoutine"/> returns. It can be stopped
/// by the handle and used as a map key. Yielding another routine's handle waits for it to finish.
/// </summary>
public sealed class Routine : IAsyncOperation
{
    internal readonly Behaviour owner;
    internal readonly IEnumerator root;
    internal readonly Stack<IEnumerator> stack = new(2);
    internal object? waitingOn;
    internal double resumeAt;
    internal int resumeFrame;
    internal bool stopped, inList;

    internal Routine(Behaviour owner, IEnumerator root)
    {
        this.owner = owner;
        this.root = root;
        stack.Push(root);
    }

    public bool IsDone { get; internal set; }
    public float Progress => IsDone ? 1f : 0f;
    public Behaviour Owner => owner;
}
