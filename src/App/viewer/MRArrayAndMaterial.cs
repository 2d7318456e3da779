using Showroom.Engine.Rendering;

/// <summary>Scene data: renderers that all get one material in a view.</summary>
public class MRArrayAndMaterial
{
    public MeshRenderer?[] mrs = System.Array.Empty<MeshRenderer?>();
    public Material? changesToThis;
}
