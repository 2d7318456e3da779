using System.Numerics;

namespace Showroom.Engine.Ar;

/// <summary>
/// A tracked plane, on the object the plane manager made from its plane template. The object's
/// transform sits at the plane's centre with its up vector along the normal. <see cref="Boundary"/> is
/// the convex outline of the part of the surface the device has seen, in plane space: x along the
/// transform's right, y along its forward, relative to the centre, clockwise seen from the normal side.
/// The plane grows (and its height is refined) while the device watches it; each change raises
/// <see cref="BoundaryChanged"/>, calls the <see cref="IPlaneVisualizer"/>s on the object, and is
/// reported in the manager's planes-changed event.
/// </summary>
public sealed class ArPlane : ArTrackable
{
    private readonly List<Vector2> _boundary = new(16);
    private static readonly List<IPlaneVisualizer> s_visualizers = new();

    internal RoomSurface? surface;
    internal ArPlaneManager? manager;
    internal Vector3 frameOrigin;          // true surface point where the plane was first seen
    internal Quaternion frameRotation = Quaternion.Identity;
    internal float heightError;            // current estimate offset along the normal
    internal Vector2 centreInFrame;
    internal float watchedSeconds;
    internal bool removed;

    public PlaneAlignment Alignment { get; internal set; }

    /// <summary>World position of the centre of the plane's extents (the transform's position).</summary>
    public Vector3 Center => FramePose.Position + Vector3.Transform(new Vector3(centreInFrame.X, 0f, centreInFrame.Y), frameRotation);

    /// <summary>World normal (the transform's up).</summary>
    public Vector3 Normal => Vector3.Transform(Vector3.UnitY, frameRotation);

    /// <summary>Boundary polygon in plane space (see the class remarks). Reused: copy it to keep it.</summary>
    public IReadOnlyList<Vector2> Boundary => _boundary;

    /// <summary>Half the size of the boundary's bounding rectangle, in plane space (x, y).</summary>
    public Vector2 Extents { get; private set; }

    /// <summary>Size of the boundary's bounding rectangle (2 x <see cref="Extents"/>).</summary>
    public Vector2 Size => Extents * 2f;

    /// <summary>The infinite plane this plane lies in.</summary>
    public InfinitePlane InfinitePlane => new(Normal, Center);

    /// <summary>The room surface this plane was found on (simulation detail, for debugging views).</summary>
    public RoomSurface? Surface => surface;

    /// <summary>Raised (after the transform has moved) whenever the boundary or the plane's pose changes.</summary>
    public event Action<ArPlaneBoundaryChangedEventArgs>? BoundaryChanged;

    /// <summary>The estimated surface frame that anchors attached to this plane follow.</summary>
    internal Pose FramePose => new(frameOrigin + Vector3.Transform(Vector3.UnitY, frameRotation) * heightError, frameRotation);

    /// <summary>Plane-space (x, y) of a world point.</summary>
    public Vector2 WorldToPlane(Vector3 world)
    {
        var l = Vector3.Transform(world - Center, Quaternion.Inverse(frameRotation));
        return new Vector2(l.X, l.Z);
    }

    /// <summary>World point of plane-space (x, y).</summary>
    public Vector3 PlaneToWorld(Vector2 p) => Center + Vector3.Transform(new Vector3(p.X, 0f, p.Y), frameRotation);

    /// <summary>Whether a plane-space point lies inside the boundary polygon (edges included).</summary>
    public bool ContainsInPolygon(Vector2 p)
    {
        int n = _boundary.Count;
        if (n < 3) return false;
        // The boundary is convex and clockwise: inside means right of (or on) every edge.
        for (int i = 0; i < n; i++)
        {
            var a = _boundary[i];
            var b = _boundary[(i + 1) % n];
            float cross = (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
            if (cross > 1e-6f) return false;
        }
        return true;
    }

    /// <summary>Whether a plane-space point lies inside the rectangle of the extents.</summary>
    public bool ContainsInBounds(Vector2 p) => MathF.Abs(p.X) <= Extents.X + 1e-6f && MathF.Abs(p.Y) <= Extents.Y + 1e-6f;

    /// <summary>
    /// Sets the plane's outline from a convex, clockwise hull given in frame coordinates; moves the
    /// transform to the new centre. Returns whether anything changed.
    /// </summary>
    internal bool SetGeometry(List<Vector2> hullInFrame, float newHeightError, bool notify = true)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in hullInFrame) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        var centre = (min + max) * 0.5f;
        bool changed = MathF.Abs(newHeightError - heightError) > 0.0005f || hullInFrame.Count != _boundary.Count
                       || Vector2.DistanceSquared(centre, centreInFrame) > 1e-8f;
        if (!changed)
            for (int i = 0; i < hullInFrame.Count; i++)
                if (Vector2.DistanceSquared(hullInFrame[i] - centre, _boundary[i]) > 1e-8f) { changed = true; break; }
        if (!changed) return false;
        heightError = newHeightError;
        centreInFrame = centre;
        _boundary.Clear();
        foreach (var p in hullInFrame) _boundary.Add(p - centre);
        Extents = (max - min) * 0.5f;
        Transform.SetPositionAndRotation(Center, frameRotation);
        if (notify) NotifyChanged();
        return true;
    }

    internal void NotifyChanged()
    {
        try { BoundaryChanged?.Invoke(new ArPlaneBoundaryChangedEventArgs(this)); }
        catch (Exception e) { Log.Error($"AR: BoundaryChanged handler of plane {TrackableId} threw {e.GetType().Name}: {e.Message}"); }
        SceneObject.GetComponents(s_visualizers);
        foreach (var v in s_visualizers)
        {
            try { v.OnPlaneChanged(this); }
            catch (Exception e) { Log.Error($"AR: plane visualizer {v.GetType().Name} on '{SceneObject.Path}' threw {e.GetType().Name}: {e.Message}"); }
        }
        s_visualizers.Clear();
    }

    internal static PlaneAlignment AlignmentOf(Vector3 normal)
    {
        float up = Vector3.Dot(Vector3.Normalize(normal), Vector3.UnitY);
        const float cos10 = 0.9848f, sin10 = 0.1736f;
        if (up >= cos10) return PlaneAlignment.HorizontalUp;
        if (up <= -cos10) return PlaneAlignment.HorizontalDown;
        if (MathF.Abs(up) <= sin10) return PlaneAlignment.Vertical;
        return PlaneAlignment.NotAxisAligned;
    }

    protected internal override void OnDestroy()
    {
        // The app destroys removed planes itself, and may destroy tracked ones too; either is fine.
        ArSystem.Current?.OnPlaneDestroyed(this);
    }
}
