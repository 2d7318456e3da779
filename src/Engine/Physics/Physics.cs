using System.Numerics;

namespace Showroom.Engine.Physics;

/// <summary>
/// The physics world of the current runtime: settings, the layer collision matrix and queries. Queries
/// run on the main thread between steps, in world space and metres; they see colliders added, removed
/// or reshaped since the last step. A layer mask has bit n set for layer n.
/// </summary>
public static class Physics
{
    /// <summary>Every layer but 2 (the customary "ignore raycast" layer).</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);
    public const int AllLayers = -1;

    private static PhysicsSystem Sys => PhysicsSystem.Instance;

    /// <summary>Gravity in metres per second squared (default (0, -9.81, 0)).</summary>
    public static Vector3 Gravity { get => Sys.Gravity; set => Sys.Gravity = value; }

    /// <summary>Whether queries report trigger colliders when they do not say (default true).</summary>
    public static bool QueriesHitTriggers { get => Sys.QueriesHitTriggers; set => Sys.QueriesHitTriggers = value; }

    /// <summary>Step on the worker pool when enough bodies are awake (default true).</summary>
    public static bool MultiThreaded { get => Sys.MultiThreaded; set => Sys.MultiThreaded = value; }

    /// <summary>Repeatable results across runs, processes and thread counts, at some cost in step time (default false).</summary>
    public static bool Deterministic { get => Sys.Deterministic; set => Sys.Deterministic = value; }

    /// <summary>Whether resting bodies fall asleep (default true).</summary>
    public static bool AllowSleeping { get => Sys.AllowSleeping; set => Sys.AllowSleeping = value; }

    /// <summary>Distance in metres beyond which a kinematic or static collider moved by its transform jumps instead of sweeping (default 2).</summary>
    public static float KinematicTeleportDistance { get => Sys.KinematicTeleportDistance; set => Sys.KinematicTeleportDistance = MathF.Max(0f, value); }

    // ---- layer matrix ----

    /// <summary>Makes layers <paramref name="a"/> and <paramref name="b"/> pass through each other (or collide again); effective at once.</summary>
    public static void IgnoreLayerCollision(int a, int b, bool ignore = true) => Sys.IgnoreLayerCollision(a, b, ignore);

    public static bool GetIgnoreLayerCollision(int a, int b) => !Sys.LayersCollide(a, b);

    // ---- ray casts ----

    /// <summary>The nearest hit along the ray within <paramref name="maxDistance"/> metres; hits farther away are misses, and a ray starting inside a collider does not hit that collider.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Sys.Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Sys.Raycast(origin, direction, out hit, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Sys.Raycast(ray.Origin, ray.Direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Sys.Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    // ---- box casts ----

    /// <summary>
    /// Sweeps a box (centre, half extents, orientation) along <paramref name="direction"/> up to
    /// <paramref name="maxDistance"/> and reports the first collider it would touch. Colliders the box
    /// already touches or overlaps at its start are ignored; a box of zero size is a point.
    /// </summary>
    public static bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, out RaycastHit hit, Quaternion orientation,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Sys.BoxCast(center, halfExtents, direction, out hit, orientation, maxDistance, layerMask, queryTriggerInteraction);

    public static bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, out RaycastHit hit)
        => Sys.BoxCast(center, halfExtents, direction, out hit, Quaternion.Identity, float.PositiveInfinity, DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal);

    public static bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, Quaternion orientation,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Sys.BoxCast(center, halfExtents, direction, out _, orientation, maxDistance, layerMask, queryTriggerInteraction);

    // ---- overlaps ----

    /// <summary>Fills <paramref name="results"/> (cleared first) with the colliders overlapping the box; returns their count.</summary>
    public static int OverlapBox(Vector3 center, Vector3 halfExtents, List<Collider> results, Quaternion orientation, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Sys.OverlapBox(center, halfExtents, results, orientation, layerMask, queryTriggerInteraction);

    public static int OverlapBox(Vector3 center, Vector3 halfExtents, List<Collider> results)
        => Sys.OverlapBox(center, halfExtents, results, Quaternion.Identity, AllLayers, QueryTriggerInteraction.UseGlobal);

    /// <summary>Fills <paramref name="results"/> (cleared first) with the colliders overlapping the sphere; returns their count.</summary>
    public static int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Sys.OverlapSphere(center, radius, results, layerMask, queryTriggerInteraction);

    public static bool CheckSphere(Vector3 center, float radius, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var list = s_scratch ??= new List<Collider>();
        return Sys.OverlapSphere(center, radius, list, layerMask, queryTriggerInteraction) > 0;
    }

    [ThreadStatic] private static List<Collider>? s_scratch;

    /// <summary>Reads transforms the app moved into the world now, instead of at the next step (placing, not sweeping).</summary>
    public static void SyncTransforms() => Sys.SyncTransforms();
}
