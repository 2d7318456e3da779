/*
 * Decides each frame whether the running session tracks, and on a slower tick works out what the
 * device camera sees. UpdateTracking calls Observe first, because the visible feature count it
 * produces is one of the tracking conditions. While tracking, Observe adds viewing time to the
 * surface cells; DetectPlanes turns cells seen long enough into planes and grows their convex
 * outlines, and UpdatePointClouds refills the clouds. New and changed planes are queued on their
 * manager, which raises the events later in the same Update. The hull and feature lists are
 * scratch buffers reused between calls.
 */
using System.Numerics;

namespace Showroom.Engine.Ar;

public sealed partial class ArSystem
{
    /// <summary>
    /// Starts at zero, so the first tracking update observes at once.
    /// </summary>
    private float _tickLeft;
    /// <summary>
    /// Refreshed by Observe and zeroed by ClearTrackables, so after a reset features count as
    /// insufficient until the next tick.
    /// </summary>
    private int _visibleFeatures;
    private readonly List<Vector2> _hullPoints = new(256);
    /// <summary>
    /// Shared by plane creation, growth and CreatePlaneDirect; its content holds only until the
    /// next hull is built.
    /// </summary>
    private readonly List<Vector2> _hull = new(64);
    /// <summary>
    /// Surface 3, feature 5 is stored as 3 * 65536 + 5 = 196613. A surface may therefore have at
    /// most 65536 features, or the index would spill into the surface part.
    /// </summary>
    private readonly List<int> _visibleFeatureRefs = new(1024); // surface index << 16 | feature index

    /// <summary>Feature points in view at the last tracking tick.</summary>
    public int VisibleFeatureCount => _visibleFeatures;

    private void UpdateTracking(float dt)
    {
        _tickLeft -= dt;
        if (_tickLeft <= 0f)
        {
            // The real time since the last tick, overshoot included: with 0.02 s left and a 0.05 s
            // frame, _tickLeft is -0.03 and the tick is 0.13 s. One long frame gives one long
            // tick, not several.
            float tick = TickSeconds - _tickLeft;
            _tickLeft = TickSeconds;
            Observe(tick);
        }

        bool camera = HasPermission(Permission.Camera);
        // The first failing condition wins, so darkness hides fast motion, and motion hides
        // missing features. A denied camera is reported as Initializing.
        var cause = NotTrackingReason.None;
        if (!camera) cause = NotTrackingReason.Initializing;
        else if (EffectiveLight < MinTrackedLight) cause = NotTrackingReason.InsufficientLight;
        else if (_speed > MaxTrackedSpeed || _turnRate > MaxTrackedTurnRate) cause = NotTrackingReason.ExcessiveMotion;
        else if (_visibleFeatures < MinTrackedFeatures) cause = NotTrackingReason.InsufficientFeatures;

        if (SessionState == ArSessionState.SessionTracking)
        {
            // One good frame clears the bad time, so only an unbroken bad stretch leads to a loss.
            if (cause == NotTrackingReason.None) { _badSeconds = 0f; TrackedCameraPose = _devicePose; return; }
            _badSeconds += dt;
            // Shorter disturbances than LossDelay go unnoticed: the pose keeps following the
            // device and the state stays.
            if (_badSeconds < LossDelay) { TrackedCameraPose = _devicePose; return; }
            _goodSeconds = 0f;
            // Reason and trackables are updated before SetState, so handlers of the state event
            // see them. TrackedCameraPose is not touched and stays at its last value until
            // tracking returns.
            NotTrackingReason = cause;
            MarkTrackables(TrackingState.Limited);
            SetState(ArSessionState.SessionInitializing);
            return;
        }

        // Initializing, or relocalizing after a loss.
        if (!_everTracked) TrackedCameraPose = _devicePose;
        if (cause != NotTrackingReason.None)
        {
            // Any bad frame restarts the wait, so the start delay must pass without a break.
            _goodSeconds = 0f;
            NotTrackingReason = cause;
            return;
        }
        _goodSeconds += dt;
        NotTrackingReason = _everTracked ? NotTrackingReason.Relocalizing : NotTrackingReason.Initializing;
        if (_goodSeconds < _options.TrackingStartSeconds) return;
        _everTracked = true;
        _badSeconds = 0f;
        NotTrackingReason = NotTrackingReason.None;
        TrackedCameraPose = _devicePose;
        // Brings back the planes, anchors and clouds that a loss had set to Limited.
        MarkTrackables(TrackingState.Tracking);
        SetState(ArSessionState.SessionTracking);
    }

    /// <summary>One tracking tick: what the camera sees now; grows planes and the point cloud while tracking.</summary>
    private void Observe(float tick)
    {
        var cam = _devicePose;
        bool tracking = SessionState == ArSessionState.SessionTracking && HasPermission(Permission.Camera) && EffectiveLight >= MinTrackedLight;
        // Needs no tracking, unlike the flag above: features must be counted during
        // initialization, or the minimum could not be reached and tracking would not begin.
        bool image = HasPermission(Permission.Camera) && EffectiveLight >= MinTrackedLight;

        // Feature points in view.
        _visibleFeatureRefs.Clear();
        if (image)
        {
            for (int s = 0; s < _trackers.Count; s++)
            {
                var tr = _trackers[s];
                var f = tr.Features;
                for (int i = 0; i < f.Length; i++)
                    if (IsVisible(cam, tr.Surface, f[i], FeatureRange)) _visibleFeatureRefs.Add(s << 16 | i);
            }
        }
        _visibleFeatures = _visibleFeatureRefs.Count;

        // With several plane managers, the first one registered receives the detected planes.
        ArPlaneManager? manager = planeManagers.Count > 0 ? planeManagers[0] : null;
        if (tracking && manager is not null) DetectPlanes(manager, cam, tick);
        if (tracking) UpdatePointClouds();
    }

    /// <summary>In front of the camera, on screen, within range, facing the camera and not hidden by another surface.</summary>
    private bool IsVisible(in Pose cam, RoomSurface surface, Vector3 p, float range)
    {
        var to = p - cam.Position;
        float distSq = to.LengthSquared();
        // Compares squares to put off the root; 0.01 means points nearer than 10 cm are rejected.
        if (distSq < 0.01f || distSq > range * range) return false;
        float dist = MathF.Sqrt(distSq);
        var dir = to / dist;
        // The view must meet the surface at roughly 10 degrees or more, as the sine of 9.8 degrees
        // is about 0.17.
        if (Vector3.Dot(surface.Normal, dir) > -0.17f) return false; // seen edge-on or from behind
        var sp = Projection.WorldToScreenPoint(cam, p);
        if (sp.Z <= Projection.NearClip || sp.X < 0f || sp.Y < 0f || sp.X > Projection.ScreenWidth || sp.Y > Projection.ScreenHeight) return false;
        var ray = new Ray(cam.Position, dir);
        var surfaces = _room!.Surfaces;
        for (int i = 0; i < surfaces.Count; i++)
        {
            var o = surfaces[i];
            if (ReferenceEquals(o, surface)) continue;
            // Ends 5 mm short of the point, so a surface that touches it, as at a room corner,
            // does not hide it.
            if (o.Raycast(ray, 0.001f, dist - 0.005f, true, out _)) return false;
        }
        return true;
    }

    private void DetectPlanes(ArPlaneManager manager, in Pose cam, float tick)
    {
        var mode = manager.RequestedDetectionMode;
        float seenNeeded = _options.SurfaceSeenSeconds;
        for (int s = 0; s < _trackers.Count; s++)
        {
            var tr = _trackers[s];
            var surf = tr.Surface;
            if (!surf.Detectable || surf.Material.FeatureDensity < MinPlaneFeatureDensity) continue;
            var align = ArPlane.AlignmentOf(surf.Normal);
            bool horizontal = align is PlaneAlignment.HorizontalUp or PlaneAlignment.HorizontalDown;
            // Any alignment other than the two horizontal ones needs the Vertical flag.
            if (horizontal ? (mode & PlaneDetectionMode.Horizontal) == 0 : (mode & PlaneDetectionMode.Vertical) == 0) continue;

            bool anyVisible = false, grew = false;
            for (int r = 0; r < tr.Rows; r++)
                for (int c = 0; c < tr.Cols; c++)
                {
                    int k = r * tr.Cols + c;
                    var uv = tr.CellCentre(c, r);
                    bool vis = IsVisible(cam, surf, surf.PointAt(uv.X, uv.Y), PlaneRange);
                    // Written for unseen cells too, so the array describes the present tick for
                    // every surface that passes the filters above.
                    tr.VisibleNow[k] = vis;
                    if (!vis) continue;
                    anyVisible = true;
                    bool was = tr.Seen[k] >= seenNeeded;
                    tr.Seen[k] += tick;
                    // Counts a cell once, on the tick that crosses the threshold. If 0.5 s is
                    // needed, a cell at 0.45 s with a 0.1 s tick reaches 0.55 s and counts; on the
                    // next tick was is already true.
                    if (!was && tr.Seen[k] >= seenNeeded) { tr.ObservedCount++; grew = true; }
                }

            var plane = tr.Plane;
            // A plane destroyed or removed elsewhere is forgotten. The cell times remain, so a
            // replacement can be made right below.
            if (plane is not null && (!plane || plane.removed)) { tr.Plane = plane = null; grew = true; }
            if (plane is null)
            {
                if (tr.ObservedCount >= MinPlaneCells) CreatePlane(manager, tr, align);
                continue;
            }
            if (anyVisible) plane.watchedSeconds += tick;
            // The simulated height error decays as the surface is watched: after 2 s about 37% is
            // left, so 2 cm becomes about 7 mm.
            float err = _options.PlaneHeightError * MathF.Exp(-plane.watchedSeconds / 2f);
            // The outline is rebuilt only if a cell was gained or the height moved by more than
            // half a millimetre, which avoids an update on every tick.
            if (!grew && MathF.Abs(err - plane.heightError) <= 0.0005f) continue;
            BuildHull(tr, plane);
            // A plane still waiting in added is not queued as updated as well, since the pending
            // added report already covers it.
            if (plane.SetGeometry(_hull, err) && plane.manager is { } m && !m.added.Contains(plane) && !m.updated.Contains(plane))
                m.updated.Add(plane);
        }
    }

    /// <summary>Convex hull (clockwise, frame coordinates) of the seen cells of a surface.</summary>
    private void BuildHull(SurfaceTracker tr, ArPlane plane)
    {
        _hullPoints.Clear();
        float need = _options.SurfaceSeenSeconds;
        // Makes the outline relative to the plane's frame, so frameOrigin must be set before this
        // call.
        var originUv = tr.Surface.ToSurface(plane.frameOrigin);
        for (int r = 0; r < tr.Rows; r++)
            for (int c = 0; c < tr.Cols; c++)
            {
                if (tr.Seen[r * tr.Cols + c] < need) continue;
                var mn = tr.CellMin(c, r) - originUv;
                var mx = tr.CellMax(c, r) - originUv;
                // All four corners go in, so the hull covers whole cells, not just their centres.
                // Being convex, it also fills unseen gaps, such as the notch of an L-shaped area.
                _hullPoints.Add(mn);
                _hullPoints.Add(new Vector2(mx.X, mn.Y));
                _hullPoints.Add(mx);
                _hullPoints.Add(new Vector2(mn.X, mx.Y));
            }
        ConvexHullClockwise(_hullPoints, _hull);
    }

    /// <summary>The hull of <paramref name="pts"/> (sorted in place), clockwise seen from the normal side, collinear points dropped.</summary>
    internal static void ConvexHullClockwise(List<Vector2> pts, List<Vector2> hull)
    {
        ConvexHull.CounterClockwise(pts, hull);
        // Reversing the order turns the winding around without changing the shape; fewer than
        // three points have no winding to turn.
        if (pts.Count >= 3) hull.Reverse();
    }

    private void CreatePlane(ArPlaneManager manager, SurfaceTracker tr, PlaneAlignment align)
    {
        // The frame origin: the centre of what has been seen so far, on the true surface.
        float need = _options.SurfaceSeenSeconds;
        // Averages the centres of the cells seen long enough. DetectPlanes keeps this origin as
        // the plane grows, so only the outline changes, not the frame.
        var sum = Vector2.Zero;
        int n = 0;
        for (int r = 0; r < tr.Rows; r++)
            for (int c = 0; c < tr.Cols; c++)
                if (tr.Seen[r * tr.Cols + c] >= need) { sum += tr.CellCentre(c, r); n++; }
        // Math.Max guards the division when no cell qualifies; the origin then falls at surface
        // coordinate zero.
        var uv = sum / Math.Max(1, n);

        var prefab = manager.PlanePrefab;
        SceneObject obj;
        if (prefab)
        {
            // Build the copy inactive so its creation handlers see a complete plane when it activates.
            bool restore = prefab!.IsTemplate && prefab.ActiveSelf;
            // The shared prefab is switched off just for the copy, and the finally block switches
            // it back on even if copying throws.
            if (restore) prefab.SetActive(false);
            try { obj = EngineObject.Instantiate(prefab); }
            finally { if (restore) prefab.SetActive(true); }
        }
        else
        {
            obj = new SceneObject("ArPlane");
            obj.SetActive(false);
        }
        var plane = obj.GetComponent<ArPlane>() ?? obj.AddComponent<ArPlane>();
        plane.TrackableId = NewId();
        obj.Name = "ArPlane " + plane.TrackableId;
        plane.surface = tr.Surface;
        plane.manager = manager;
        plane.Alignment = align;
        // Surface, origin and rotation must be in place before BuildHull and SetGeometry below.
        plane.frameOrigin = tr.Surface.PointAt(uv.X, uv.Y);
        plane.frameRotation = tr.Surface.Rotation;
        plane.heightError = _options.PlaneHeightError;
        plane.TrackingState = TrackingState.Tracking;
        tr.Plane = plane;
        BuildHull(tr, plane);
        // Notification is held back until the object is active and has its visualizer;
        // NotifyChanged at the end delivers it.
        plane.SetGeometry(_hull, _options.PlaneHeightError, notify: false);

        // Registered before activation, so code that runs when the object wakes can already find
        // the plane by its id.
        manager.planes.Add(plane);
        manager.byId[plane.TrackableId] = plane;
        manager.added.Add(plane);
        allPlanes.Add(plane);

        obj.SetActive(true);
        // The factory steps in only when the plane brings no visualizer of its own. If it throws,
        // the plane stays registered without one.
        if (plane.GetComponent<IPlaneVisualizer>() is null && ArPlaneManager.VisualizerFactory is { } factory)
        {
            try { factory(plane); }
            catch (Exception e) { Log.Error($"AR: plane visualizer factory threw {e.GetType().Name}: {e.Message}"); }
        }
        plane.NotifyChanged();
    }

    /// <summary>
    /// Makes a plane with a given pose and boundary (plane space, convex, clockwise) without a room
    /// surface behind it: for tests and debugging views. It is reported as added at the next AR update.
    /// </summary>
    internal ArPlane CreatePlaneDirect(ArPlaneManager manager, Pose pose, IReadOnlyList<Vector2> boundary)
    {
        // No tracker refers to this plane, so DetectPlanes does not grow it; it keeps the given
        // outline with a height error of zero.
        var obj = manager.PlanePrefab ? EngineObject.Instantiate(manager.PlanePrefab!) : new SceneObject("ArPlane");
        var plane = obj.GetComponent<ArPlane>() ?? obj.AddComponent<ArPlane>();
        plane.TrackableId = NewId();
        plane.manager = manager;
        plane.frameOrigin = pose.Position;
        plane.frameRotation = Quaternion.Normalize(pose.Rotation);
        plane.Alignment = ArPlane.AlignmentOf(plane.Normal);
        plane.TrackingState = TrackingState.Tracking;
        _hull.Clear();
        // Copied into the shared buffer because SetGeometry is given that list, so the caller's
        // boundary is left unchanged.
        for (int i = 0; i < boundary.Count; i++) _hull.Add(boundary[i]);
        plane.SetGeometry(_hull, 0f);
        manager.planes.Add(plane);
        manager.byId[plane.TrackableId] = plane;
        manager.added.Add(plane);
        allPlanes.Add(plane);
        return plane;
    }

    internal void OnPlaneDestroyed(ArPlane plane)
    {
        // Unlike ClearTrackables, this takes the plane out of the pending lists without queueing a
        // removal.
        allPlanes.Remove(plane);
        var m = plane.manager;
        if (m is not null)
        {
            m.planes.Remove(plane);
            m.byId.Remove(plane.TrackableId);
            m.added.Remove(plane);
            m.updated.Remove(plane);
        }
        // Frees the surface for a new plane: its seen cells still count, so the next tracking tick
        // may create one under a new id.
        foreach (var t in _trackers) if (ReferenceEquals(t.Plane, plane)) t.Plane = null;
    }

    private void UpdatePointClouds()
    {
        for (int mi = 0; mi < pointCloudManagers.Count; mi++)
        {
            var m = pointCloudManagers[mi];
            ArPointCloud cloud;
            // Each manager owns one cloud, made on first need and reused; all managers receive the
            // same points.
            if (m.clouds.Count == 0)
            {
                SceneObject obj;
                if (m.PointCloudPrefab) { obj = EngineObject.Instantiate(m.PointCloudPrefab!); obj.SetActive(true); }
                else obj = new SceneObject("ArPointCloud");
                cloud = obj.GetComponent<ArPointCloud>() ?? obj.AddComponent<ArPointCloud>();
                cloud.TrackableId = NewId();
                m.clouds.Add(cloud);
            }
            else cloud = m.clouds[0];
            cloud.TrackingState = TrackingState.Tracking;
            // Contents are replaced on every tick. The three lists run in parallel, so index i
            // must mean the same point in each.
            cloud.positions.Clear(); cloud.identifiers.Clear(); cloud.confidences.Clear();
            var cam = _devicePose.Position;
            // Caps a cloud at 1024 points. References are in surface order, so the later surfaces
            // are the ones cut off.
            for (int i = 0; i < _visibleFeatureRefs.Count && i < 1024; i++)
            {
                int rf = _visibleFeatureRefs[i];
                // Undoes the packing: 196613 gives surface 3 and feature 5. The references must
                // come from the current _trackers, as they do when Observe has just filled them.
                var tr = _trackers[rf >> 16];
                int fi = rf & 0xFFFF;
                var p = tr.Features[fi];
                cloud.positions.Add(p);
                cloud.identifiers.Add(tr.FeatureIds[fi]);
                // Confidence falls with distance: full up to 1.2 m, 0.7 at 3 m and 0.2 at the 6 m
                // range limit.
                cloud.confidences.Add(Math.Clamp(1.2f - Vector3.Distance(p, cam) / FeatureRange, 0.1f, 1f));
            }
            cloud.RaiseUpdated();
        }
    }

    internal void OnPointCloudDestroyed(ArPointCloud cloud)
    {
        // With its list empty again, the manager gets a fresh cloud on the next tracking tick.
        foreach (var m in pointCloudManagers) m.clouds.Remove(cloud);
    }
}
