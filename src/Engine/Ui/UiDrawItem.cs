using System.Numerics;
using Showroom.Engine.Rendering;

namespace Showroom.Engine.Ui;

/// <summary>
/// One thing to draw, in screen pixels with the origin at the bottom left. A quad has four corners
/// (lower left, upper left, upper right, lower right) and texture coordinates (0..1, v up); a text run
/// has its top-left point, size in screen pixels and rotation.
/// </summary>
public struct UiDrawItem
{
    public UiDrawKind Kind;
    public Vector2 P0, P1, P2, P3;
    public Rect Uv;
    public Color Color;
    public Texture? Texture;
    public string? Text;
    /// <summary>Font size in screen pixels (canvas units times the canvas's pixel scale).</summary>
    public float FontPixels;
    public bool Bold;
    /// <summary>Counter-clockwise rotation of the text baseline in degrees.</summary>
    public float Rotation;
    public Rect Clip;
    public bool HasClip;
    /// <summary>The element that made this item (for tests and tools).</summary>
    public Graphic? Source;
}
