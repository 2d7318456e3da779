using System.Numerics;

namespace Showroom.Engine.Rendering;

/// <summary>Base of textures (file textures, textures from bytes, render textures).</summary>
public abstract partial class Texture : EngineObject
{
    public int Width { get; protected set; }
    public int Height { get; protected set; }
    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;
    public TextureWrapMode WrapMode { get; set; } = TextureWrapMode.Repeat;
    /// <summary>Increments whenever the pixels or size change; the GPU side re-uploads then.</summary>
    public int Version { get; protected set; }
}
