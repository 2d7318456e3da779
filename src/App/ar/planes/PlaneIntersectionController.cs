using System.Numerics;
using Showroom.Engine;

/// <summary>
/// The registry of the shown room planes and of the lines where they meet. When a room plane is added
/// it lays an intersection element (a copy of the element template) along the line where it crosses each
/// other registered plane whose box it overlaps, and remembers the element under both planes; removing a
/// plane destroys its elements. Room mode on or off shows or hides everything at once. Class-level, no
/// per-frame work; called on the main thread by the room-plane steps of the plane controllers and by the
/// room-mode switch. Entries whose plane or element was destroyed elsewhere (a tracked plane removed,
/// the scene unloaded) are dropped the next time the registry walks them.
/// </summary>
public static class PlaneIntersectionController
{
    /// <summary>Length of an intersection element (its local z scale) and the reach of the length test.</summary>
    public const float IntersectionLength = 10f;

    private static readonly Dictionary<SceneObject, RoomPlane> spawnedPlanes = new(20);
    private static readonly List<SceneObject> uniqueSpawnedIntersection = new(50);
    private static readonly Dictionary<SceneObject, List<ArPlaneIntersectionData>> arPlaneIntersectionData = new(50);
    private static readonly List<SceneObject> s_gone = new();

    /// <summary>Increases whenever a room plane is registered, unregistered or reshaped (readers compare it to see a change).</summary>
    public static int Version { get; private set; }

    /// <summary>Number of registered room planes (destroyed ones included until the next walk).</summary>
    public static int PlaneCount => spawnedPlanes.Count;

    /// <summary>Every intersection element, once each.</summary>
    public static IReadOnlyList<SceneObject> Intersections => uniqueSpawnedIntersection;

    /// <summary>Copies the registered, living room planes into <paramref name="into"/> (cleared first), in registry order.</summary>
    public static void CopyPlanes(List<RoomPlane> into)
    {
        into.Clear();
        foreach (var kv in spawnedPlanes) if (kv.Value) into.Add(kv.Value);
    }

    /// <summary>The elements listed under a room plane (empty when it has none).</summary>
    public static IReadOnlyList<ArPlaneIntersectionData> IntersectionsOf(SceneObject arPlane) =>
        arPlaneIntersectionData.TryGetValue(arPlane, out var list) ? list : Array.Empty<ArPlaneIntersectionData>();

    public static bool IsRegistered(SceneObject go) => spawnedPlanes.ContainsKey(go);

    /// <summary>Registers a room-plane object with its <see cref="RoomPlane"/>, unless it is registered already or has none.</summary>
    public static void AddToPlanes(SceneObject go)
    {
        if (!go || spawnedPlanes.ContainsKey(go)) return;
        var rp = go.GetComponent<RoomPlane>();
        if (!rp)
        {
            Log.Warning($"Room mode: '{go.Path}' has no RoomPlane component; it takes no part in the intersection lines");
            return;
        }
        spawnedPlanes.Add(go, rp!);
        Version++;
    }

    /// <summary>Unregisters a room-plane object if it is registered.</summary>
    public static void RemovePlanes(SceneObject go)
    {
        if (spawnedPlanes.Remove(go)) Version++;
    }

    /// <summary>
    /// Places an element on the line between the new room plane and every other registered plane whose box
    /// it overlaps and whose position lies within reach along the line. A pair that fails a test is skipped
    /// and the walk goes on, so which lines appear does not depend on the order the planes were marked in.
    /// </summary>
    public static void GenerateNewIntersectionPlanes(RoomPlane arPlane, SceneObject? intersectPlaneTemplate)
    {
        if (!arPlane || !intersectPlaneTemplate) return;
        DropDestroyedPlanes();
        var t1 = arPlane.Transform;
        var bounds1 = arPlane.Bounds;
        foreach (var kv in spawnedPlanes)
        {
            var q = kv.Value;
            if (ReferenceEquals(q, arPlane)) continue; // parallel to itself
            if (!PlaneIntersection(t1, q.Transform, out var linePoint, out var lineVec)) continue;
            var bounds2 = q.Bounds;
            if (!IsIntersectionInsidePlanes(bounds1, bounds2)) continue;
            if (!GetIntersectionLength(lineVec, t1.Position - q.Transform.Position, out _)) continue;
            var copy = LayElement(arPlane.SceneObject, kv.Key, intersectPlaneTemplate!, linePoint, lineVec);
            var line = copy.GetComponent<IntersectionLine>();
            if (line) line!.Fit(bounds1, bounds2);
        }
        Version++;
    }

    /// <summary>Destroys the elements of a room plane and forgets them under both of their planes.</summary>
    public static void RemoveAllIntersectionFromPlane(SceneObject arPlane)
    {
        if (!arPlaneIntersectionData.TryGetValue(arPlane, out var list)) return;
        foreach (var record in list)
        {
            if (!arPlaneIntersectionData.TryGetValue(record.plane, out var other)) continue;
            for (int i = 0; i < other.Count; i++)
                if (ReferenceEquals(other[i].plane, arPlane)) { other.RemoveAt(i); break; }
        }
        foreach (var record in list)
        {
            uniqueSpawnedIntersection.Remove(record.IntersectionGo);
            if (record.IntersectionGo) EngineObject.Destroy(record.IntersectionGo);
        }
        arPlaneIntersectionData.Remove(arPlane);
        Version++;
    }

    /// <summary>
    /// A registered room plane changed its pose or outline: its lines are laid again. A line that is still
    /// there keeps its element (moved and cut anew); a pair that now meets gets one, a pair that no longer
    /// does loses its one.
    /// </summary>
    public static void RefreshPlane(RoomPlane arPlane, SceneObject? intersectPlaneTemplate)
    {
        if (!arPlane || !spawnedPlanes.ContainsKey(arPlane.SceneObject)) return;
        DropDestroyedPlanes();
        var go = arPlane.SceneObject;
        var t1 = arPlane.Transform;
        var bounds1 = arPlane.Bounds;
        foreach (var kv in spawnedPlanes)
        {
            var q = kv.Value;
            if (ReferenceEquals(q, arPlane)) continue;
            var existing = ElementOf(go, kv.Key);
            bool meets = PlaneIntersection(t1, q.Transform, out var linePoint, out var lineVec)
                         && IsIntersectionInsidePlanes(bounds1, q.Bounds)
                         && GetIntersectionLength(lineVec, t1.Position - q.Transform.Position, out _);
            if (!meets)
            {
                if (existing) RemovePair(go, kv.Key, existing!);
                continue;
            }
            if (!existing)
            {
                if (!intersectPlaneTemplate) continue;
                existing = LayElement(go, kv.Key, intersectPlaneTemplate!, linePoint, lineVec);
            }
            else existing!.Transform.SetPositionAndRotation(linePoint, QuaternionUtil.LookRotation(lineVec, Vector3.UnitY));
            var line = existing!.GetComponent<IntersectionLine>();
            if (line) line!.Fit(bounds1, q.Bounds);
        }
        Version++;
    }

    /// <summary>A new element on the line where planes <paramref name="a"/> and <paramref name="b"/> meet, listed under both.</summary>
    private static SceneObject LayElement(SceneObject a, SceneObject b, SceneObject template, Vector3 linePoint, Vector3 lineVec)
    {
        var copy = EngineObject.Instantiate(template, linePoint, QuaternionUtil.LookRotation(lineVec, Vector3.UnitY));
        var s = copy.Transform.LocalScale;
        copy.Transform.LocalScale = new Vector3(s.X, s.Y, IntersectionLength);
        uniqueSpawnedIntersection.Add(copy);
        AddIntersectionDataToLibrary(a, b, copy);
        AddIntersectionDataToLibrary(b, a, copy);
        return copy;
    }

    private static SceneObject? ElementOf(SceneObject a, SceneObject b)
    {
        if (!arPlaneIntersectionData.TryGetValue(a, out var list)) return null;
        foreach (var r in list) if (ReferenceEquals(r.plane, b) && r.IntersectionGo) return r.IntersectionGo;
        return null;
    }

    private static void RemovePair(SceneObject a, SceneObject b, SceneObject element)
    {
        RemoveRecord(a, element);
        RemoveRecord(b, element);
        uniqueSpawnedIntersection.Remove(element);
        EngineObject.Destroy(element);
    }

    private static void RemoveRecord(SceneObject plane, SceneObject element)
    {
        if (!arPlaneIntersectionData.TryGetValue(plane, out var list)) return;
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i].IntersectionGo, element)) { list.RemoveAt(i); return; }
    }

    /// <summary>Activates or deactivates every element, then every registered room plane.</summary>
    public static void ShowIntersectionElementsAndPlanes(bool show)
    {
        for (int i = uniqueSpawnedIntersection.Count - 1; i >= 0; i--)
            if (!uniqueSpawnedIntersection[i]) uniqueSpawnedIntersection.RemoveAt(i);
        foreach (var go in uniqueSpawnedIntersection) go.SetActive(show);
        DropDestroyedPlanes();
        foreach (var kv in spawnedPlanes) kv.Key.SetActive(show);
    }

    /// <summary>Appends a record to <paramref name="arPlane"/>'s list, which is made (capacity 10) on first use.</summary>
    public static void AddIntersectionDataToLibrary(SceneObject arPlane, SceneObject intersectPlane, SceneObject go)
    {
        if (!arPlaneIntersectionData.TryGetValue(arPlane, out var list))
        {
            list = new List<ArPlaneIntersectionData>(10);
            arPlaneIntersectionData.Add(arPlane, list);
        }
        list.Add(new ArPlaneIntersectionData { plane = intersectPlane, IntersectionGo = go, IntersectionGoT = go.Transform });
    }

    /// <summary>
    /// The line where two planes (position = a point, up = the normal) cross: a point on both and the
    /// direction u1 x u2 (its length the sine of their angle). False for parallel planes, with both zero.
    /// </summary>
    public static bool PlaneIntersection(Transform plane1, Transform plane2, out Vector3 linePoint, out Vector3 lineVec) =>
        PlaneIntersection(plane1.Up, plane1.Position, plane2.Up, plane2.Position, out linePoint, out lineVec);

    /// <inheritdoc cref="PlaneIntersection(Transform, Transform, out Vector3, out Vector3)"/>
    public static bool PlaneIntersection(Vector3 u1, Vector3 p1, Vector3 u2, Vector3 p2, out Vector3 linePoint, out Vector3 lineVec)
    {
        linePoint = Vector3.Zero;
        lineVec = Vector3.Cross(u1, u2);
        var d = Vector3.Cross(u2, lineVec);
        float den = Vector3.Dot(u1, d);
        if (MathF.Abs(den) <= float.Epsilon)
        {
            lineVec = Vector3.Zero;
            return false;
        }
        float t = Vector3.Dot(u1, p1 - p2) / den;
        linePoint = p2 + d * t;
        return true;
    }

    /// <summary>Whether the two boxes overlap (touching counts).</summary>
    public static bool IsIntersectionInsidePlanes(Bounds bounds1, Bounds bounds2) => bounds1.Intersects(bounds2);

    /// <summary>
    /// True when the offset between the two plane positions, projected on the (unnormalised) line direction,
    /// is shorter than <see cref="IntersectionLength"/>; the length left over is handed out.
    /// </summary>
    public static bool GetIntersectionLength(Vector3 lineVec, Vector3 plane1ToPlane2, out float intersectionLength)
    {
        intersectionLength = IntersectionLength - MathF.Abs(Vector3.Dot(lineVec, plane1ToPlane2));
        return intersectionLength > 0f && intersectionLength <= IntersectionLength;
    }

    /// <summary>Forgets room planes destroyed elsewhere, with their elements.</summary>
    private static void DropDestroyedPlanes()
    {
        s_gone.Clear();
        foreach (var kv in spawnedPlanes) if (!kv.Key || !kv.Value) s_gone.Add(kv.Key);
        for (int i = 0; i < s_gone.Count; i++)
        {
            spawnedPlanes.Remove(s_gone[i]);
            RemoveAllIntersectionFromPlane(s_gone[i]);
        }
        if (s_gone.Count > 0) Version++;
        s_gone.Clear();
    }

    /// <summary>Forgets everything (tests start from a clean process state); the objects themselves are left alone.</summary>
    internal static void ResetStatics()
    {
        spawnedPlanes.Clear();
        uniqueSpawnedIntersection.Clear();
        arPlaneIntersectionData.Clear();
        Version = 0;
    }
}
