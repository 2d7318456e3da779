/*
 * Gathers mesh draws and lines for a frame, and holds the helpers that order, batch and cull them.
 * Add and AddLine append to two lists that grow until Clear empties them. Items leave Add without
 * a sort key; OpaqueKey and TransparentKey compute one, and SortAndBatch relies on it to bring
 * like draws together.
 */
using System.Numerics;

namespace Showroom.Engine.Rendering;

/// <summary>Collects the renderers' draw items once per frame, before they are split per camera.</summary>
internal sealed class DrawListBuilder
{
    internal struct FrameItem
    {
        public DrawItem Item;
        public Bounds Bounds;
        public int Layer;
        public bool CastShadows;
    }

    internal readonly List<FrameItem> Items = new();
    internal readonly List<LineItem> Lines = new();

    internal void Clear() { Items.Clear(); Lines.Clear(); }

    /// <summary>Adds one sub-mesh draw of a renderer.</summary>
    public void Add(Renderer r, Mesh mesh, int subMesh, Material material, in Matrix4x4 world, in Bounds worldBounds, PropertyBlock? block)
    {
        // Depth and SortKey stay zero here. A transparent material casts no shadow, whatever the
        // renderer's own setting.
        Items.Add(new FrameItem
        {
            Item = new DrawItem { Mesh = mesh, SubMesh = subMesh, Material = material, World = world, Block = block, Renderer = r, ReceiveShadows = r.ReceiveShadows },
            Bounds = worldBounds,
            Layer = r.SceneObject.Layer,
            CastShadows = r.CastShadows && material.Shader.CastsShadows && !material.IsTransparent,
        });
    }

    public void AddLine(in LineItem line) => Lines.Add(line);

    // ---- sorting and batching ----

    private static readonly Comparison<DrawItem> s_byKey = static (a, b) => a.SortKey.CompareTo(b.SortKey);

    /// <summary>
    /// Packs queue, shader, material, mesh with sub-mesh, and block flag from high bits to low, so
    /// state changes group by that priority. Ids are masked to fit; two that collide can
    /// interleave, which costs extra batches but not wrong ones, since SortAndBatch compares
    /// references.
    /// </summary>
    internal static ulong OpaqueKey(in DrawItem d)
    {
        ulong queue = (ulong)Math.Clamp(d.Material.RenderQueue, 0, 0xFFFF);
        ulong shader = (ulong)(d.Material.Shader.GetInstanceId() & 0xFF);
        ulong mat = (ulong)(d.Material.GetInstanceId() & 0xFFFFF);
        ulong mesh = (ulong)((d.Mesh.GetInstanceId() * 8 + d.SubMesh) & 0xFFFF);
        ulong block = Instanceable(d.Block) ? 0UL : 1UL;
        return queue << 48 | shader << 40 | mat << 20 | mesh << 4 | block;
    }

    internal static ulong TransparentKey(in DrawItem d, int sortingOrder)
    {
        ulong queue = (ulong)Math.Clamp(d.Material.RenderQueue, 0, 0xFFFF);
        ulong order = (ulong)(Math.Clamp(sortingOrder, -32768, 32767) + 32768);
        uint bits = BitConverter.SingleToUInt32Bits(MathF.Max(0f, d.Depth)); // positive floats order like their bits
        // Inverting the bits reverses the order: depth 2 (0x40000000) gives 0xBFFFFFFF, below the
        // 0xC07FFFFF of depth 1, so it draws earlier.
        return queue << 48 | order << 32 | (uint.MaxValue - bits); // far first
    }

    /// <summary>No overrides, or only a base colour (sent per instance).</summary>
    internal static bool Instanceable(PropertyBlock? b) => b is null || b.OnlyBaseColor;

    /// <summary>
    /// Sorts in place, then cuts the list into runs that cover it without gaps; batches index into
    /// this order, so it must not change afterwards. Two equal draws and a different one give (0,
    /// 2) and (2, 1).
    /// </summary>
    internal static void SortAndBatch(List<DrawItem> items, List<DrawBatch> batches)
    {
        items.Sort(s_byKey);
        batches.Clear();
        int i = 0;
        while (i < items.Count)
        {
            var first = items[i];
            int j = i + 1;
            if (Instanceable(first.Block))
                while (j < items.Count)
                {
                    var n = items[j];
                    if (!Instanceable(n.Block) || !ReferenceEquals(n.Mesh, first.Mesh) || n.SubMesh != first.SubMesh || !ReferenceEquals(n.Material, first.Material) || n.ReceiveShadows != first.ReceiveShadows) break;
                    j++;
                }
            batches.Add(new DrawBatch(i, j - i));
            i = j;
        }
    }

    // ---- culling ----

    internal struct Frustum
    {
        public Vector4 P0, P1, P2, P3, P4, P5;

        /// <summary>Planes from a view-projection matrix in the row-vector convention (clip = v * M), GL depth range.</summary>
        public static Frustum From(in Matrix4x4 m)
        {
            // The matrix columns: a point's dot product with c1 is clip x and with c4 is clip w,
            // so -w <= x becomes c4 + c1 >= 0.
            var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
            var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
            var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
            var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
            return new Frustum { P0 = c4 + c1, P1 = c4 - c1, P2 = c4 + c2, P3 = c4 - c2, P4 = c4 + c3, P5 = c4 - c3 };
        }

        public readonly bool Intersects(in Bounds b)
            => Inside(P0, b) && Inside(P1, b) && Inside(P2, b) && Inside(P3, b) && Inside(P4, b) && Inside(P5, b);

        private static bool Inside(Vector4 p, in Bounds b)
        {
            var n = new Vector3(p.X, p.Y, p.Z);
            float r = MathF.Abs(n.X) * b.Extents.X + MathF.Abs(n.Y) * b.Extents.Y + MathF.Abs(n.Z) * b.Extents.Z;
            // The box fails only when wholly behind the plane. Unnormalised planes work because
            // both sides scale alike.
            return Vector3.Dot(n, b.Center) + p.W >= -r;
        }
    }
}
