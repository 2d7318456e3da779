namespace Showroom.Engine.Ar;

/// <summary>The availability check; yield it in a routine (or poll <see cref="IsDone"/>). Afterwards <see cref="ArSession.State"/> holds the answer.</summary>
public sealed class ArAvailabilityOperation : IAsyncOperation
{
    public bool IsDone { get; internal set; }
    public float Progress => IsDone ? 1f : 0f;
    /// <summary>The state the check ended in (Ready, NeedsInstall or Unsupported); None while running.</summary>
    public ArSessionState Result { get; internal set; }
}
