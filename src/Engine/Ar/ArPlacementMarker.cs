using System.Numerics;
using Showroom.Engine.Rendering;

namespace Showroom.Engine.Ar;

/// <summary>
/// Shows where the ray through the placement point meets a tracked plane: every frame the marker's
/// object moves to the nearest plane hit under <see cref="viewportPoint"/> (fractions of the screen
/// from the bottom left) and lies flat on it; its renderers are hidden while nothing is hit.
/// </summary>
public sealed class ArPlacementMarker : Behaviour
{
    /// <summary>The placement point as fractions of the screen, from the bottom left.</summary>
    public Vector2 viewportPoint = new(0.5f, 0.4f);
    /// <summary>What the ray may hit.</summary>
    public TrackableType trackableTypes = TrackableType.PlaneWithinPolygon;

    private readonly List<ArRaycastHit> _hits = new();
    private readonly List<Renderer> _renderers = new();
    private ArRaycastManager? _raycaster;
    private bool _shown = true;

    /// <summary>Whether the marker stands on a plane this frame.</summary>
    public bool IsOnPlane { get; private set; }
    /// <summary>The plane under the placement point, or the invalid id.</summary>
    public TrackableId PlaneId { get; private set; } = TrackableId.InvalidId;

    protected internal override void OnStart()
    {
        GetComponentsInChildren(_renderers, true);
        Show(false);
    }

    protected internal override void OnLateUpdate()
    {
        if (!_raycaster) _raycaster = FindFirstObjectByType<ArRaycastManager>();
        IsOnPlane = false;
        PlaneId = TrackableId.InvalidId;
        if (_raycaster)
        {
            var screen = new Vector2(viewportPoint.X * Screen.Width, viewportPoint.Y * Screen.Height);
            if (_raycaster!.Raycast(screen, _hits, trackableTypes) && _hits.Count > 0)
            {
                var hit = _hits[0];
                Transform.SetPositionAndRotation(hit.Pose.Position, hit.Pose.Rotation);
                IsOnPlane = true;
                PlaneId = hit.TrackableId;
            }
        }
        Show(IsOnPlane);
    }

    private void Show(bool on)
    {
        if (_shown == on) return;
        _shown = on;
        for (int i = 0; i < _renderers.Count; i++) if (_renderers[i]) _renderers[i].Enabled = on;
    }
}
