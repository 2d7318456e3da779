using System.Numerics;

namespace Showroom.Engine.Ar;

/// <summary>The feature points the device currently sees (world positions, stable ids, confidence 0..1).</summary>
public sealed class ArPointCloud : ArTrackable
{
    internal readonly List<Vector3> positions = new(256);
    internal readonly List<ulong> identifiers = new(256);
    internal readonly List<float> confidences = new(256);

    public IReadOnlyList<Vector3> Positions => positions;
    public IReadOnlyList<ulong> Identifiers => identifiers;
    public IReadOnlyList<float> ConfidenceValues => confidences;

    /// <summary>Raised in the AR update after the points changed.</summary>
    public event Action<ArPointCloud>? Updated;

    internal void RaiseUpdated()
    {
        try { Updated?.Invoke(this); }
        catch (Exception e) { Log.Error($"AR: point cloud Updated handler threw {e.GetType().Name}: {e.Message}"); }
    }

    protected internal override void OnDestroy() => ArSystem.Current?.OnPointCloudDestroyed(this);
}
