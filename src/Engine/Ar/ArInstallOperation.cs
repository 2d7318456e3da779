namespace Showroom.Engine.Ar;

/// <summary>An install request: done when the install prompt is over; <see cref="Status"/> tells how it went.</summary>
public sealed class ArInstallOperation : IAsyncOperation
{
    public bool IsDone { get; internal set; }
    public float Progress { get; internal set; }
    public ArInstallStatus Status { get; internal set; }
}
