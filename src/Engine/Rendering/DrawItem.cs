using System.Numerics;

namespace Showroom.Engine.Rendering;

/// <summary>One mesh draw: a sub-mesh with a material under a world matrix, with optional per-renderer overrides.</summary>
public struct DrawItem
{
    public Mesh Mesh;
    public int SubMesh;
    public Material Material;
    /// <summary>Local to world (row-vector convention, v * M).</summary>
    public Matrix4x4 World;
    public PropertyBlock? Block;
    public Renderer? Renderer;
    /// <summary>View depth of the bounds centre (transparent items are drawn far to near).</summary>
    public float Depth;
    public ulong SortKey;
    public bool ReceiveShadows;
}
