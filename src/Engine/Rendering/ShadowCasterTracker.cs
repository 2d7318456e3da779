using System.Numerics;

namespace Showroom.Engine.Rendering;

/// <summary>
/// Splits the key light's shadow casters into still ones, which go into a cached map that is drawn again
/// only when that set or the light changes, and moving ones, drawn every frame into a small map of their
/// own. Nothing needs marking: a caster that has not moved for <see cref="SettleBuilds"/> frames is still.
/// Casters present when the still set is (re)built join it at once (a scene's hall and machine from its
/// first frame); casters that come to rest later join in batches, when the map is drawn again anyway or
/// after <see cref="JoinDelayBuilds"/> frames, so chunks settling one by one do not redraw it each frame.
/// A still caster that moves, changes its mesh or disappears leaves the set at once (its old shadow would
/// otherwise stay behind).
/// </summary>
internal sealed class ShadowCasterTracker
{
    /// <summary>Frames without a move before a caster may join the still set.</summary>
    public const int SettleBuilds = 30;
    /// <summary>Longest wait of a settled caster for the next redraw of the still map.</summary>
    public const int JoinDelayBuilds = 30;

    private int _build = 1; // 0 in a renderer's state means "never seen"
    private int _staticCount;
    private int _waitingSince = -1;
    private Vector3 _lightDirection;
    private bool _lightPresent;

    /// <summary>Fills the still and moving caster lists of <paramref name="list"/> from this frame's items.</summary>
    public void Classify(DrawList list, List<DrawListBuilder.FrameItem> items)
    {
        _build++;
        bool changed = false;
        int keptStatic = 0, left = 0, waiting = 0;
        var light = list.KeyLight;
        bool lightOn = light.Present && light.Shadows != LightShadows.None;
        if (lightOn != _lightPresent || (lightOn && light.Direction != _lightDirection)) changed = true;
        _lightPresent = lightOn; _lightDirection = light.Direction;

        // Pass 1: who moved, who is new, who left.
        Renderer? last = null;
        for (int i = 0; i < items.Count; i++)
        {
            var fi = items[i];
            if (!fi.CastShadows) continue;
            var r = fi.Item.Renderer;
            if (r is null || ReferenceEquals(r, last)) continue;
            last = r;
            ref var st = ref r.shadowCaster;
            var mesh = fi.Item.Mesh;
            bool seenBefore = st.SeenBuild == _build - 1;
            st.SeenBuild = _build;
            if (!seenBefore)
            {
                // new (or back after a pause): no history, may join the still set right away
                st.IsStatic = false;
                st.Still = SettleBuilds;
            }
            else if (st.World != fi.Item.World || !ReferenceEquals(st.Mesh, mesh) || st.MeshVersion != mesh.Version)
            {
                if (st.IsStatic) { st.IsStatic = false; left++; changed = true; }
                st.Still = 0;
            }
            else if (st.Still < int.MaxValue) st.Still++;
            st.World = fi.Item.World; st.Mesh = mesh; st.MeshVersion = mesh.Version;
            if (st.IsStatic) keptStatic++;
            else if (st.Still >= SettleBuilds) waiting++;
        }
        // Still casters that were not seen (destroyed, disabled, no longer casting) leave a stale shadow.
        if (keptStatic + left != _staticCount) changed = true;

        if (waiting == 0) _waitingSince = -1;
        else if (_waitingSince < 0) _waitingSince = _build;
        bool join = waiting > 0 && (changed || keptStatic == 0 || _build - _waitingSince >= JoinDelayBuilds);
        if (join) { changed = true; _waitingSince = -1; }

        // Pass 2: fill the two lists.
        int joined = 0;
        last = null;
        for (int i = 0; i < items.Count; i++)
        {
            var fi = items[i];
            if (!fi.CastShadows) continue;
            var r = fi.Item.Renderer;
            if (r is null) continue;
            ref var st = ref r.shadowCaster;
            if (!ReferenceEquals(r, last))
            {
                last = r;
                if (join && !st.IsStatic && st.Still >= SettleBuilds) { st.IsStatic = true; joined++; }
            }
            var d = fi.Item;
            d.SortKey = DrawListBuilder.OpaqueKey(d);
            if (st.IsStatic) Add(list.StaticShadowCasters, ref list.StaticShadowCasterBounds, d, fi.Bounds);
            else Add(list.DynamicShadowCasters, ref list.DynamicShadowCasterBounds, d, fi.Bounds);
        }
        _staticCount = keptStatic + joined;
        if (changed) list.StaticShadowVersion++;
        list.StaticShadowsChanged = changed;
        DrawListBuilder.SortAndBatch(list.StaticShadowCasters, list.StaticShadowBatches);
        DrawListBuilder.SortAndBatch(list.DynamicShadowCasters, list.DynamicShadowBatches);
    }

    private static void Add(List<DrawItem> to, ref Bounds bounds, in DrawItem d, in Bounds b)
    {
        if (to.Count == 0) bounds = b; else bounds.Encapsulate(b);
        to.Add(d);
    }
}
