namespace Showroom.Engine.Rendering;

/// <summary>Base of textures (file textures, textures from bytes, render textures).</summary>
public abstract partial class Texture : EngineObject
{
    public int Width { get; protected set; }
    public int Height { get; protected set; }
}

/// <summary>A 2D texture with CPU-side pixels (RGBA8).</summary>
public partial class Texture2D : Texture
{
}
