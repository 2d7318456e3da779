/*
 * Tracks a queued unload; Progress jumps from 0 to 1 with IsDone.
 */
namespace Showroom.Engine;

/// <summary>An asynchronous unload.</summary>
public sealed class SceneUnloadOperation : IAsyncOperation
{
    internal Scene scene = null!;
    public bool IsDone { get; internal set; }
    public float Progress => IsDone ? 1f : 0f;
}
