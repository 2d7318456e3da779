using System.Numerics;

namespace Showroom.Engine.Rendering;

/// <summary>A rectangle of a texture with a pivot and borders (for sliced drawing), in texture pixels.</summary>
public partial class Sprite : EngineObject
{
    public Texture2D? Texture { get; set; }
    /// <summary>The sprite's area in the texture, pixels from the bottom left.</summary>
    public Rect Rect { get; set; }
    /// <summary>Pivot, 0..1 of the rect.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    /// <summary>Border widths for sliced drawing: left, bottom, right, top, in pixels.</summary>
    public Vector4 Border { get; set; }
    public float PixelsPerUnit { get; set; } = 100f;
}
