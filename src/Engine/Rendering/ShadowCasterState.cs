using System.Numerics;

namespace Showroom.Engine.Rendering;

/// <summary>Per renderer: where it was drawn into the shadow maps last time, and whether it counts as still.</summary>
internal struct ShadowCasterState
{
    public Matrix4x4 World;
    public Mesh? Mesh;
    public int MeshVersion;
    /// <summary>Build in which this renderer was last seen as a caster.</summary>
    public int SeenBuild;
    /// <summary>Builds in a row without a move.</summary>
    public int Still;
    /// <summary>In the cached map of still casters.</summary>
    public bool IsStatic;
}
