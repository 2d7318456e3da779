/*
 * Answers ray queries against the simulated room from three sources: detected planes, the room
 * surfaces themselves (estimated planes) and feature points of the clouds. Raycast is the entry;
 * all three sources hand their hits to Insert, which orders the caller's list by distance. Planes
 * must be tested first, because RaycastEstimated searches the list for a hit on the same plane.
 * The list is not cleared here, so entries already in it take part in the ordering.
 */
using System.Numerics;

namespace Showroom.Engine.Ar;

public sealed partial class ArSystem
{
    /// <summary>Seconds a spot must have been glimpsed before an estimated-plane hit is reported there.</summary>
    internal const float EstimatedSeenSeconds = 0.2f;
    /// <summary>A feature point counts as hit within this angle of the ray (degrees, as a tangent), or 1 cm.</summary>
    private static readonly float s_featureTan = MathF.Tan(1.0f * MathF.PI / 180f);

    /// <summary>Adds every hit of the requested types along the ray to <paramref name="hits"/>, nearest first.</summary>
    internal void Raycast(in Ray ray, List<ArRaycastHit> hits, TrackableType types)
    {
        if (ray.Direction == Vector3.Zero) return;
        const TrackableType planeTypes = TrackableType.PlaneWithinPolygon | TrackableType.PlaneWithinBounds | TrackableType.PlaneWithinInfinity;
        if ((types & planeTypes) != 0)
        {
            for (int i = 0; i < allPlanes.Count; i++)
            {
                var p = allPlanes[i];
                if (!p || p.removed) continue;
                if (!p.InfinitePlane.Raycast(ray, out float t)) continue;
                var point = ray.GetPoint(t);
                var local = p.WorldToPlane(point);
                TrackableType hitType;
                // Tests run from narrow to wide, so a plane gives at most one hit, of the
                // narrowest requested type that fits. With polygon and infinity requested, a point
                // outside the outline is reported as PlaneWithinInfinity.
                if ((types & TrackableType.PlaneWithinPolygon) != 0 && p.ContainsInPolygon(local)) hitType = TrackableType.PlaneWithinPolygon;
                else if ((types & TrackableType.PlaneWithinBounds) != 0 && p.ContainsInBounds(local)) hitType = TrackableType.PlaneWithinBounds;
                else if ((types & TrackableType.PlaneWithinInfinity) != 0) hitType = TrackableType.PlaneWithinInfinity;
                else continue;
                Insert(hits, new ArRaycastHit(new Pose(point, p.frameRotation), t, p.TrackableId, hitType, p));
            }
        }
        if ((types & TrackableType.PlaneEstimated) != 0 && _room is not null) RaycastEstimated(ray, hits);
        if ((types & TrackableType.FeaturePoint) != 0) RaycastFeatures(ray, hits);
    }

    private void RaycastEstimated(in Ray ray, List<ArRaycastHit> hits)
    {
        // The nearest room surface along the ray, if the device has glimpsed that spot.
        var surfaces = _room!.Surfaces;
        float best = float.MaxValue;
        RoomSurface? hit = null;
        // Passing best as the far limit makes later surfaces count only when they are nearer.
        for (int i = 0; i < surfaces.Count; i++)
            if (surfaces[i].Raycast(ray, 0f, best, true, out float t)) { best = t; hit = surfaces[i]; }
        // The nearest surface decides alone: if it is undetectable or met from behind, nothing
        // further along the ray is tried.
        if (hit is null || !hit.Detectable || Vector3.Dot(hit.Normal, ray.Direction) >= 0f) return;
        // Relies on hit.Index matching the surface's position in Surfaces, the order in which
        // BuildTrackers fills _trackers.
        var tr = _trackers[hit.Index];
        var point = ray.GetPoint(best);
        if (tr.SeenAt(hit.ToSurface(point)) < EstimatedSeenSeconds) return;
        // Without a usable plane the hit is still reported, with InvalidId and a null plane.
        var plane = tr.Plane is { } pl && pl && !pl.removed ? pl : null;
        if (plane is not null)
            for (int i = 0; i < hits.Count; i++)
                if (hits[i].TrackableId == plane.TrackableId) return; // one hit per plane, the most specific
        Insert(hits, new ArRaycastHit(new Pose(point, hit.Rotation), best, plane?.TrackableId ?? TrackableId.InvalidId, TrackableType.PlaneEstimated, plane));
    }

    private void RaycastFeatures(in Ray ray, List<ArRaycastHit> hits)
    {
        for (int m = 0; m < pointCloudManagers.Count; m++)
        {
            var clouds = pointCloudManagers[m].clouds;
            for (int c = 0; c < clouds.Count; c++)
            {
                var cloud = clouds[c];
                if (!cloud) continue;
                float best = float.MaxValue;
                Vector3 bestPoint = default;
                var pts = cloud.positions;
                for (int i = 0; i < pts.Count; i++)
                {
                    var d = pts[i] - ray.Origin;
                    // Distance along the ray, which holds for a unit-length direction; points at
                    // or behind the origin are skipped.
                    float t = Vector3.Dot(d, ray.Direction);
                    if (t <= 0f || t >= best) continue;
                    float perp = (d - ray.Direction * t).Length();
                    // The tangent of 1 degree is about 0.0175: at 2 m the tolerance is 3.5 cm,
                    // while below about 0.57 m the 1 cm floor applies.
                    if (perp <= MathF.Max(0.01f, t * s_featureTan)) { best = t; bestPoint = pts[i]; }
                }
                // One hit per cloud at most: its nearest point within tolerance, not the one
                // closest to the ray's axis.
                if (best < float.MaxValue)
                    Insert(hits, new ArRaycastHit(new Pose(bestPoint, Quaternion.Identity), best, cloud.TrackableId, TrackableType.FeaturePoint, cloud));
            }
        }
    }

    /// <summary>Keeps the list sorted by distance (stable: earlier hits first on ties).</summary>
    private static void Insert(List<ArRaycastHit> hits, in ArRaycastHit h)
    {
        int i = hits.Count;
        while (i > 0 && hits[i - 1].Distance > h.Distance) i--;
        hits.Insert(i, h);
    }
}
