/*
 * Queries run in the simulation's decimetre space and take and return metres: inputs are
 * multiplied by S, results by InvS. Each one rejects unusable input, then calls BeginQuery, which
 * flushes pending changes and stores the layer mask and trigger choice in fields. AcceptProxy
 * reads those fields, as a cached tree filter for the casts and by direct call for the overlaps,
 * so BeginQuery must come before the tree is searched. InitQueries must have run before the first
 * cast.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Showroom.Engine.Physics;

/// <summary>Ray casts, box casts and overlap tests against the world, in metres (main thread, between steps).</summary>
public sealed partial class PhysicsSystem
{
    private int _queryMask;
    private bool _queryTriggers;
    private DynamicTree.RayCastFilterPre _rayPre = null!;
    private DynamicTree.RayCastFilterPost _rayPost = null!;
    private DynamicTree.SweepCastFilterPre _sweepPre = null!;
    private DynamicTree.SweepCastFilterPost _sweepPost = null!;
    private readonly List<IDynamicTreeProxy> _candidates = new();

    private void InitQueries()
    {
        // Cached once: a query must not allocate.
        _rayPre = AcceptProxy;
        _rayPost = static r => r.Lambda > 0f;           // a ray starting inside a collider does not hit it
        _sweepPre = AcceptProxy;
        _sweepPost = static r => r.Lambda > 0f;         // a box touching something at its start ignores it
    }

    private bool AcceptProxy(IDynamicTreeProxy proxy)
    {
        // Tree proxies that no collider owns cannot be reported, so they are refused first.
        if (proxy is not IColliderShape s) return false;
        var c = s.Owner;
        if (!c.inWorld || !c.IsActiveAndEnabled) return false;
        // Layer 3 tests bit 8, so a mask of 8 sees only that layer and a mask of -1 sees all 32.
        if ((_queryMask & (1 << c.SceneObject.Layer)) == 0) return false;
        return !c.triggerFlag || _queryTriggers;
    }

    private void BeginQuery(int layerMask, QueryTriggerInteraction triggers)
    {
        // Pending collider and body changes enter the tree first; with nothing marked dirty this
        // returns at once, and moved transforms wait for the step or SyncTransforms.
        Flush();
        _queryMask = layerMask;
        // UseGlobal defers to QueriesHitTriggers; a value other than these two leaves triggers
        // out.
        _queryTriggers = triggers == QueryTriggerInteraction.Collide || triggers == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers;
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>
    /// Directions are unit length, so lambda is a distance in decimetres: 2.5 m gives 25. Huge or
    /// infinite ranges become float.MaxValue, which keeps the multiplication from overflowing.
    /// </summary>
    private static float MaxLambda(float maxDistance) => float.IsPositiveInfinity(maxDistance) || maxDistance > 1e30f ? float.MaxValue : maxDistance * S;

    internal bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        hit = default;
        // The negated comparison also refuses a NaN distance, while positive infinity passes. A
        // near-zero direction is refused because it cannot be normalized.
        if (!(maxDistance > 0f) || !Finite(origin) || !Finite(direction) || direction.LengthSquared() < 1e-20f) return false;
        var dir = Vector3.Normalize(direction);
        BeginQuery(layerMask, triggers);
        if (!world.DynamicTree.RayCast(origin * S, dir, MaxLambda(maxDistance), _rayPre, _rayPost, out var proxy, out var normal, out float lambda)) return false;
        if (proxy is not IColliderShape s) return false;
        float distance = lambda * InvS;
        if (distance > maxDistance) return false;
        var n = (Vector3)normal;
        hit.Point = origin + dir * distance;
        // A zero normal cannot be normalized, so the hit then faces back along the ray.
        hit.Normal = n.LengthSquared() > 0 ? Vector3.Normalize(n) : -dir;
        hit.Distance = distance;
        hit.Collider = s.Owner;
        return true;
    }

    internal bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, out RaycastHit hit, Quaternion orientation, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        hit = default;
        if (!(maxDistance >= 0f) || !Finite(center) || !Finite(halfExtents) || !Finite(direction) || direction.LengthSquared() < 1e-20f) return false;
        var dir = Vector3.Normalize(direction);
        BeginQuery(layerMask, triggers);
        // The library refuses empty boxes; a flat box (or a point) is swept as a sliver of a micrometre.
        JVector he = Vector3.Max(Vector3.Abs(halfExtents), new Vector3(1e-6f)) * S;
        // An all-zero quaternion, such as default, counts as no rotation.
        JQuaternion q = orientation.LengthSquared() > 1e-12f ? Quaternion.Normalize(orientation) : Quaternion.Identity;
        JVector pos = center * S;
        JVector jd = dir;
        if (!world.DynamicTree.SweepCastBox(he, q, pos, jd, MaxLambda(maxDistance), _sweepPre, _sweepPost,
                out var proxy, out _, out var pointB, out var normal, out float lambda)) return false;
        if (proxy is not IColliderShape s) return false;
        float distance = lambda * InvS;
        if (distance > maxDistance) return false;
        var n = -(Vector3)normal; // the library's normal points from the box to what it hit
        // The contact point on the struck shape, brought back to metres.
        hit.Point = (Vector3)pointB * InvS;
        hit.Normal = n.LengthSquared() > 0 ? Vector3.Normalize(n) : -dir;
        hit.Distance = distance;
        hit.Collider = s.Owner;
        return true;
    }

    internal int OverlapBox(Vector3 center, Vector3 halfExtents, List<Collider> results, Quaternion orientation, int layerMask, QueryTriggerInteraction triggers)
    {
        results.Clear();
        if (!Finite(center) || !Finite(halfExtents)) return 0;
        BeginQuery(layerMask, triggers);
        // Negative extents count as their absolute value; the minimum is applied in metres, before
        // scaling.
        var he = Vector3.Max(Vector3.Abs(halfExtents), new Vector3(1e-6f)) * S;
        var q = orientation.LengthSquared() > 1e-12f ? Quaternion.Normalize(orientation) : Quaternion.Identity;
        var local = new Bounds { Center = Vector3.Zero, Extents = he };
        // Rotation comes before translation, so the box turns about its own centre. This local
        // hides the world field.
        var world = local.Transformed(Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(center * S));
        var support = SupportPrimitives.CreateBox(he);
        return Overlap(ref support, world, q, center * S, results);
    }

    internal int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask, QueryTriggerInteraction triggers)
    {
        results.Clear();
        if (!Finite(center) || !float.IsFinite(radius) || radius < 0f) return 0;
        BeginQuery(layerMask, triggers);
        // Radius zero is valid and tests a sphere of MinimumExtent.
        float r = MathF.Max(radius, MinimumExtent) * S;
        var box = new Bounds { Center = center * S, Extents = new Vector3(r) };
        var support = SupportPrimitives.CreateSphere(r);
        return Overlap(ref support, box, Quaternion.Identity, center * S, results);
    }

    /// <summary>
    /// The tree yields candidates by bounding box, then the exact shape test decides. Callers clear
    /// the results and run BeginQuery first.
    /// </summary>
    private int Overlap<T>(ref T support, Bounds box, Quaternion orientation, Vector3 position, List<Collider> results) where T : struct, ISupportMappable
    {
        _candidates.Clear();
        var jbox = new JBoundingBox(box.Min, box.Max);
        world.DynamicTree.Query(_candidates, jbox);
        JQuaternion qa = orientation;
        JVector pa = position;
        for (int i = 0; i < _candidates.Count; i++)
        {
            var proxy = _candidates[i];
            // This tree query takes no filter, so layers and triggers are checked here.
            if (!AcceptProxy(proxy) || proxy is not RigidBodyShape shape) continue;
            var c = ((IColliderShape)proxy).Owner;
            // A collider may own several shapes but is listed once.
            if (results.Contains(c)) continue;
            var body = shape.RigidBody;
            JQuaternion qb = body.Orientation;
            JVector pb = body.Position;
            if (NarrowPhase.Overlap(support, shape, qa, qb, pa, pb)) results.Add(c);
        }
        // Emptied so the reused list does not keep removed shapes alive.
        _candidates.Clear();
        return results.Count;
    }
}
