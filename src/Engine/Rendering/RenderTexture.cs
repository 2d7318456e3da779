using System.Numerics;

namespace Showroom.Engine.Rendering;

/// <summary>
/// A texture the GPU draws into (a camera target or a video frame). It has a size and a depth-buffer size
/// (0, 16, 24 or 32 bits); <see cref="Release"/> frees the GPU memory, and the next use creates it again.
/// </summary>
public sealed class RenderTexture : Texture
{
    public int Depth { get; }
    public bool IsCreated { get; private set; }

    public RenderTexture(int width, int height, int depth = 24)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a render texture needs a positive size");
        Width = width; Height = height; Depth = depth; Name = "RenderTexture";
    }

    /// <summary>Makes the GPU storage exist (at the next drawing step). Returns true.</summary>
    public bool Create()
    {
        if (!IsCreated) { IsCreated = true; Version++; }
        return true;
    }

    /// <summary>Frees the GPU storage; the texture stays usable and is created again on next use.</summary>
    public void Release()
    {
        if (IsCreated) { IsCreated = false; Version++; }
    }

    /// <summary>Called by users of the texture (cameras, players) before drawing into it.</summary>
    public void EnsureCreated() { if (!IsCreated) Create(); }
}
