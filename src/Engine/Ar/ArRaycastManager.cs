using System.Numerics;

namespace Showroom.Engine.Ar;

/// <summary>Casts rays from the AR camera through screen points against what the AR system tracks.</summary>
public sealed class ArRaycastManager : Behaviour
{
    /// <summary>
    /// Ray through the screen point (pixels, bottom-left origin) from the tracked camera; fills
    /// <paramref name="hits"/> (cleared first) with the hits of the requested types, nearest first, and
    /// returns whether there was any. A plane gives one hit, of the most specific requested type it
    /// satisfies (within polygon, then bounds, then infinity, then estimated). Works in any session
    /// state; without planes or points it finds nothing. Allocates nothing.
    /// </summary>
    public bool Raycast(Vector2 screenPoint, List<ArRaycastHit> hits, TrackableType trackableTypes = TrackableType.All)
    {
        hits.Clear();
        var sys = ArSystem.Current;
        if (sys is null) return false;
        var ray = sys.Projection.ScreenPointToRay(sys.TrackedCameraPose, screenPoint);
        sys.Raycast(ray, hits, trackableTypes);
        return hits.Count > 0;
    }

    /// <summary>The same against a world ray.</summary>
    public bool Raycast(Ray ray, List<ArRaycastHit> hits, TrackableType trackableTypes = TrackableType.All)
    {
        hits.Clear();
        ArSystem.Current?.Raycast(ray, hits, trackableTypes);
        return hits.Count > 0;
    }
}
