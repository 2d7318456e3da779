using Raylib_cs;

namespace Showroom.Desktop.Rendering;

/// <summary>
/// A pass over the finished 3D picture at the render scale, after the views are drawn and before the
/// picture is drawn up to the window (the UI is drawn later, on top, at full size). Passes run in
/// ascending <see cref="Order"/> (the edge filter is 100), each reading the previous one's result.
/// </summary>
public interface IPostProcess
{
    int Order { get; }
    /// <summary>Checked every frame; a disabled pass costs nothing.</summary>
    bool Enabled { get; }
    /// <summary>Draws <paramref name="source"/> into <paramref name="destination"/> (same size as the source, or the window at full scale); returns the draw calls.</summary>
    int Apply(Texture2D source, PostTarget destination);
    /// <summary>Frees GPU resources (called while the window's GL context exists).</summary>
    void Release();
}
