/*
 * Turns a sprite into one textured quad draw. Collect takes a quad shared between renderers,
 * places it through LocalQuad and hands it to the builder with a property block carrying texture,
 * rect and tint. LocalBounds uses the same matrix, so the bounds match the drawn quad.
 */
using System.Numerics;

namespace Showroom.Engine.Rendering;

/// <summary>Draws a sprite as a quad in the object's XY plane (facing -Z), sized by the sprite's pixels per unit, around its pivot.</summary>
public sealed class SpriteRenderer : Renderer
{
    [Serialized] public Sprite? Sprite { get; set; }
    public Color Color = Color.White;
    public bool FlipX, FlipY;

    private static Mesh? s_quad;
    private static Material? s_default;
    private readonly PropertyBlock _block = new();

    internal static Mesh UnitQuad => s_quad is not null && !s_quad.IsDestroyed ? s_quad : (s_quad = Mesh.Quad(1, 1));

    /// <summary>The material used when none is assigned: unlit, alpha blended.</summary>
    public static Material DefaultMaterial => s_default is not null && !s_default.IsDestroyed ? s_default : (s_default = new Material(Shader.Find("sprite")!) { Name = "Sprite-Default" });

    private Vector2 SizeWorld
    {
        get
        {
            var s = Sprite;
            if (s is null || s.IsDestroyed) return Vector2.Zero;
            float ppu = s.PixelsPerUnit > 0 ? s.PixelsPerUnit : 100f;
            return new Vector2(s.Rect.Width / ppu, s.Rect.Height / ppu);
        }
    }

    private Matrix4x4 LocalQuad
    {
        get
        {
            var size = SizeWorld;
            var pivot = Sprite is not null ? Sprite.Pivot : new Vector2(0.5f);
            // Puts the pivot on the object's origin: 200 x 100 pixels at 100 per unit with pivot
            // (0, 0) give size (2, 1) and offset (1, 0.5). Flips apply before this shift, so they
            // mirror the image in place.
            var offset = new Vector3((0.5f - pivot.X) * size.X, (0.5f - pivot.Y) * size.Y, 0);
            return Matrix4x4.CreateScale(size.X * (FlipX ? -1 : 1), size.Y * (FlipY ? -1 : 1), 1) * Matrix4x4.CreateTranslation(offset);
        }
    }

    public override Bounds LocalBounds => UnitQuad.Bounds.Transformed(LocalQuad);

    internal override void Collect(DrawListBuilder builder)
    {
        var s = Sprite;
        if (s is null || s.IsDestroyed || !s.Texture) return;
        var tex = s.Texture!;
        var mat = GetDrawMaterial(0) ?? DefaultMaterial;
        _block.Clear();
        // User values go in first, so the sprite's texture and rect overwrite them below.
        if (DrawBlock is { } user) _block.CopyFrom(user);
        float tw = MathF.Max(1, tex.Width), th = MathF.Max(1, tex.Height);
        _block.SetTexture(Shader.BaseMapId, tex);
        // Scale in xy, offset in zw: a 64 pixel wide rect at x 32 of a 128 pixel texture gives 0.5
        // and 0.25.
        _block.SetVector(Shader.BaseMapStId, new Vector4(s.Rect.Width / tw, s.Rect.Height / th, s.Rect.X / tw, s.Rect.Y / th));
        // A base colour in the user's block replaces the whole tint, Color included.
        if (!_block.HasProperty(Shader.BaseColorId)) _block.SetColor(Shader.BaseColorId, mat.Color * Color);
        var world = LocalQuad * Transform.LocalToWorldMatrix;
        // A mirrored quad would face away; the sprite shader draws both sides.
        builder.Add(this, UnitQuad, 0, mat, world, UnitQuad.Bounds.Transformed(world), _block);
    }
}
