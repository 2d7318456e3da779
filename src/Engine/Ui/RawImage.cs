using System.Numerics;
using Showroom.Engine.Rendering;

namespace Showroom.Engine.Ui;

/// <summary>A texture in a UI rectangle, with the part of the texture to show (<see cref="UvRect"/>, 0..1).</summary>
public sealed class RawImage : Graphic
{
    private Texture? _texture;
    private Rect _uvRect = new(0, 0, 1, 1);

    [Serialized] public Texture? Texture { get => _texture; set { if (!ReferenceEquals(_texture, value)) { _texture = value; UiSystem.MarkDirty(); } } }
    [Serialized] public Rect UvRect { get => _uvRect; set { if (_uvRect != value) { _uvRect = value; UiSystem.MarkDirty(); } } }

    internal override void Emit(UiDrawList list, in UiEmitContext ctx)
    {
        var color = EffectiveColor(ctx.Alpha);
        if (color.A <= 0f) return;
        list.AddQuad(ctx, RectTransform.LocalToWorldMatrix, RectTransform.Rect, _uvRect, color, _texture, this);
    }
}
