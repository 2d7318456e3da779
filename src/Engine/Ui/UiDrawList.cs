using System.Numerics;
using Showroom.Engine.Rendering;

namespace Showroom.Engine.Ui;

/// <summary>
/// The UI draw snapshot: every visible element of every enabled canvas, canvases in ascending sort order
/// and elements in hierarchy order. Rebuilt only when something in the UI changed; <see cref="Version"/>
/// increases with each rebuild.
/// </summary>
public sealed class UiDrawList
{
    private readonly List<UiDrawItem> _items = new(256);
    public IReadOnlyList<UiDrawItem> Items => _items;
    public int Count => _items.Count;
    public int Version { get; internal set; }

    internal void Clear() => _items.Clear();

    internal void AddQuad(in UiEmitContext ctx, in Matrix4x4 m, Rect r, Rect uv, Color color, Texture? tex, Graphic src)
    {
        var item = new UiDrawItem
        {
            Kind = UiDrawKind.Quad, Uv = uv, Color = color, Texture = tex, Source = src,
            P0 = Project(ctx, m, r.XMin, r.YMin), P1 = Project(ctx, m, r.XMin, r.YMax),
            P2 = Project(ctx, m, r.XMax, r.YMax), P3 = Project(ctx, m, r.XMax, r.YMin),
            Clip = ctx.Clip, HasClip = ctx.HasClip,
        };
        _items.Add(item);
    }

    /// <summary>
    /// A quad that shows the part of a full-screen texture lying under it (blurred backgrounds): the texture
    /// coordinates are the quad's own screen area over the screen size.
    /// </summary>
    internal void AddScreenMappedQuad(in UiEmitContext ctx, in Matrix4x4 m, Rect r, Color color, Texture tex, Graphic src)
    {
        var p0 = Project(ctx, m, r.XMin, r.YMin); var p2 = Project(ctx, m, r.XMax, r.YMax);
        float w = MathF.Max(1, Screen.Width), h = MathF.Max(1, Screen.Height);
        var min = Vector2.Min(p0, p2); var max = Vector2.Max(p0, p2);
        var uv = Rect.MinMax(new Vector2(min.X / w, min.Y / h), new Vector2(max.X / w, max.Y / h));
        AddQuad(ctx, m, r, uv, color, tex, src);
    }

    internal void AddText(in UiEmitContext ctx, in Matrix4x4 m, Vector2 topLeft, string text, float size, bool bold, Color color, Graphic src)
    {
        var p = Project(ctx, m, topLeft.X, topLeft.Y);
        var px = Project(ctx, m, topLeft.X + 1, topLeft.Y) - p;
        float scale = px.Length();
        _items.Add(new UiDrawItem
        {
            Kind = UiDrawKind.Text, P0 = p, Text = text, FontPixels = size * scale, Bold = bold, Color = color, Source = src,
            Rotation = MathF.Atan2(px.Y, px.X) * MathUtil.Rad2Deg, Clip = ctx.Clip, HasClip = ctx.HasClip,
        });
    }

    private static Vector2 Project(in UiEmitContext ctx, in Matrix4x4 m, float x, float y)
    {
        var w = Vector3.Transform(new Vector3(x, y, 0), m);
        if (ctx.Canvas.RenderMode == RenderMode.WorldSpace)
        {
            var cam = ctx.Canvas.EffectiveCamera;
            if (cam is null) return new Vector2(float.NaN);
            var s = cam.WorldToScreenPoint(w);
            return new Vector2(s.X, s.Y);
        }
        return new Vector2(w.X, w.Y);
    }

    /// <summary>Concatenated text of the runs made by one element (tests).</summary>
    public string TextOf(Graphic g)
    {
        var sb = new System.Text.StringBuilder();
        foreach (var i in _items) if (i.Kind == UiDrawKind.Text && ReferenceEquals(i.Source, g)) sb.Append(i.Text);
        return sb.ToString();
    }
}
