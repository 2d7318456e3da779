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

    /// <summary>A sprite showing <paramref name="rect"/> of a texture (clamped to it) around <paramref name="pivot"/> (0..1 of the rect).</summary>
    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f)
    {
        ArgumentNullException.ThrowIfNull(texture);
        float x0 = Math.Clamp(rect.X, 0, texture.Width), y0 = Math.Clamp(rect.Y, 0, texture.Height);
        float x1 = Math.Clamp(rect.XMax, 0, texture.Width), y1 = Math.Clamp(rect.YMax, 0, texture.Height);
        return new Sprite
        {
            Texture = texture, Rect = new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0)), Pivot = pivot,
            PixelsPerUnit = pixelsPerUnit > 0 ? pixelsPerUnit : 100f, Name = texture.Name,
        };
    }

    /// <summary>Texture coordinates of the rect's corners (0..1, from the bottom left).</summary>
    public Rect TextureRectUv
    {
        get
        {
            if (Texture is null || Texture.Width == 0 || Texture.Height == 0) return new Rect(0, 0, 1, 1);
            return new Rect(Rect.X / Texture.Width, Rect.Y / Texture.Height, Rect.Width / Texture.Width, Rect.Height / Texture.Height);
        }
    }
}
