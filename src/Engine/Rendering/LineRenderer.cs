/*
 * Turns an array of points into separate line segments for the frame's builder. Collect emits them
 * in world space, transforming the points first when they are local. LocalBounds goes the other
 * way, bringing world-space points back into the object's space.
 */
using System.Numerics;

namespace Showroom.Engine.Rendering;

/// <summary>A polyline through positions (world space, or the object's local space), drawn with a width and colour.</summary>
public sealed class LineRenderer : Renderer
{
    [Serialized] public Vector3[] Positions { get; set; } = Array.Empty<Vector3>();
    public float Width = 0.02f;
    public Color Color = Color.White;
    public bool UseWorldSpace = true;
    public bool Loop;

    public int PositionCount => Positions.Length;
    public void SetPosition(int index, Vector3 p) { if ((uint)index < (uint)Positions.Length) Positions[index] = p; }
    public Vector3 GetPosition(int index) => (uint)index < (uint)Positions.Length ? Positions[index] : Vector3.Zero;

    public override Bounds LocalBounds
    {
        get
        {
            var p = Positions;
            if (p.Length == 0) return default;
            var b = new Bounds(p[0], Vector3.Zero);
            for (int i = 1; i < p.Length; i++) b.Encapsulate(p[i]);
            b.Expand(Width);
            // The box was built from world points, so the inverse matrix makes it local as the
            // property promises.
            if (UseWorldSpace && Matrix4x4.Invert(Transform.LocalToWorldMatrix, out var inv)) return b.Transformed(inv);
            return b;
        }
    }

    internal override void Collect(DrawListBuilder builder)
    {
        var p = Positions;
        if (p.Length < 2) return;
        var m = Transform.LocalToWorldMatrix;
        // Four points give three segments, or four with Loop, where the modulo below joins point 3
        // back to point 0.
        int n = Loop ? p.Length : p.Length - 1;
        for (int i = 0; i < n; i++)
        {
            var a = p[i]; var b = p[(i + 1) % p.Length];
            if (!UseWorldSpace) { a = Vector3.Transform(a, m); b = Vector3.Transform(b, m); }
            builder.AddLine(new LineItem { A = a, B = b, Color = Color, Width = Width, DepthTest = true });
        }
    }
}
