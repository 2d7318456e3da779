using ETexture = Showroom.Engine.Rendering.Texture;

namespace Showroom.Desktop.Ui;

/// <summary>Gives the UI pass the GPU texture of an engine texture it does not upload itself (video pictures).</summary>
public interface ITextureProvider
{
    /// <summary>The GPU copy of <paramref name="texture"/>, if this provider holds one (drawing thread, inside the frame).</summary>
    bool TryGetTexture(ETexture texture, out Raylib_cs.Texture2D gpu);
}
