namespace Showroom.Engine.Ar;

/// <summary>
/// Turns detected surfaces into planes: for each new plane it makes a copy of <see cref="PlanePrefab"/>
/// (or a bare object) with an <see cref="ArPlane"/> on it, so the template's creation handlers run on
/// detection, and reports additions, updates and removals through <see cref="PlanesChanged"/> (raised in
/// the AR update, step 7 of the frame). While disabled, no planes are detected or updated; existing ones stay.
/// Removed planes are not destroyed: that is left to the app (which may also destroy a plane earlier;
/// the plane is then forgotten and detected anew later).
/// </summary>
public sealed class ArPlaneManager : Behaviour
{
    internal readonly List<ArPlane> planes = new();
    internal readonly Dictionary<TrackableId, ArPlane> byId = new();
    internal readonly List<ArPlane> added = new(), updated = new(), removedList = new();

    /// <summary>Template copied for every detected plane; it should carry the plane's renderer, collider (on the plane layer) and app components.</summary>
    [Serialized] public SceneObject? PlanePrefab { get; set; }

    /// <summary>Which alignments to detect (both by default).</summary>
    [Serialized] public PlaneDetectionMode RequestedDetectionMode { get; set; } = PlaneDetectionMode.Horizontal | PlaneDetectionMode.Vertical;

    /// <summary>
    /// Called for every new plane whose object has no <see cref="IPlaneVisualizer"/> yet; the renderer
    /// and physics layers set this to give plane objects their mesh and collider.
    /// </summary>
    public static Func<ArPlane, IPlaneVisualizer?>? VisualizerFactory { get; set; }

    /// <summary>The planes held now.</summary>
    public ArTrackableCollection<ArPlane> Trackables => new(planes);

    /// <summary>The plane with this id, or null.</summary>
    public ArPlane? GetPlane(TrackableId id) => byId.TryGetValue(id, out var p) && p ? p : null;

    public event Action<ArPlanesChangedEventArgs>? PlanesChanged;

    protected internal override void OnEnable() => ArSystem.Current?.Register(this);
    protected internal override void OnDisable() => ArSystem.Current?.Unregister(this);

    protected internal override void OnDestroy()
    {
        foreach (var p in planes) p.manager = null;
        planes.Clear();
        byId.Clear();
    }

    internal void RaiseChanged()
    {
        if (added.Count == 0 && updated.Count == 0 && removedList.Count == 0) return;
        try { PlanesChanged?.Invoke(new ArPlanesChangedEventArgs(added, updated, removedList)); }
        catch (Exception e) { Log.Error($"AR: PlanesChanged handler on '{SceneObject.Path}' threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
        added.Clear(); updated.Clear(); removedList.Clear();
    }
}
