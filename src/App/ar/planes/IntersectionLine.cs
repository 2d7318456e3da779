using System.Numerics;
using Showroom.Engine;
using Showroom.Engine.Rendering;

/// <summary>
/// Draws an intersection element as a line: along the element's forward axis, as long as its z scale,
/// cut to the part where both room planes were seen (the overlap of their boxes, with a small margin),
/// so a corner line starts and ends where the marked floor and wall do and does not run on through the
/// next wall. Without planes (a copy placed by hand) it draws its whole length.
/// </summary>
public class IntersectionLine : Behaviour
{
    public LineRenderer? line;
    /// <summary>How far the line may reach past the boxes of its planes (metres).</summary>
    public float margin = 0.05f;

    /// <summary>The world end points drawn (equal when nothing is drawn).</summary>
    public Vector3 Start { get; private set; }
    public Vector3 End { get; private set; }

    protected override void OnCreate()
    {
        if (!line) line = GetComponent<LineRenderer>();
        var t = Transform;
        float half = t.LossyScale.Z * 0.5f;
        Draw(t.Position - t.Forward * half, t.Position + t.Forward * half);
    }

    /// <summary>Cuts the line to the overlap of the two planes' boxes; nothing is drawn when the line misses it.</summary>
    public void Fit(Bounds a, Bounds b)
    {
        var t = Transform;
        var o = t.Position;
        var dir = t.Forward;
        float half = t.LossyScale.Z * 0.5f;
        float s0 = -half, s1 = half;
        var min = Vector3.Max(a.Min, b.Min) - new Vector3(margin);
        var max = Vector3.Min(a.Max, b.Max) + new Vector3(margin);
        for (int axis = 0; axis < 3 && s0 <= s1; axis++)
        {
            float p = Get(o, axis), d = Get(dir, axis), lo = Get(min, axis), hi = Get(max, axis);
            if (MathF.Abs(d) < 1e-6f)
            {
                if (p < lo || p > hi) s1 = s0 - 1f;
                continue;
            }
            float ta = (lo - p) / d, tb = (hi - p) / d;
            if (ta > tb) (ta, tb) = (tb, ta);
            s0 = MathF.Max(s0, ta);
            s1 = MathF.Min(s1, tb);
        }
        if (s0 >= s1) { Draw(o, o); return; }
        Draw(o + dir * s0, o + dir * s1);
    }

    private void Draw(Vector3 from, Vector3 to)
    {
        Start = from;
        End = to;
        if (!line) return;
        line!.UseWorldSpace = true;
        line.Positions = from == to ? Array.Empty<Vector3>() : new[] { from, to };
    }

    private static float Get(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;
}
