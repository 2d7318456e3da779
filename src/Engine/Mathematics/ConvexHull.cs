using System.Numerics;

namespace Showroom.Engine;

/// <summary>Convex outlines of point sets in a plane.</summary>
public static class ConvexHull
{
    private static readonly Comparison<Vector2> s_byXY = static (a, b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Y.CompareTo(b.Y);

    /// <summary>
    /// Monotone-chain hull of <paramref name="points"/> (sorted in place) into <paramref name="hull"/>:
    /// counter-clockwise, starting at the point with the smallest X, collinear and repeated points dropped.
    /// Fewer than three points are copied as they are.
    /// </summary>
    public static void CounterClockwise(List<Vector2> points, List<Vector2> hull)
    {
        hull.Clear();
        if (points.Count < 3) { hull.AddRange(points); return; }
        points.Sort(s_byXY);
        // Lower then upper chain.
        for (int pass = 0; pass < 2; pass++)
        {
            int start = hull.Count;
            for (int j = 0; j < points.Count; j++)
            {
                var p = pass == 0 ? points[j] : points[points.Count - 1 - j];
                while (hull.Count >= start + 2 && Cross(hull[^2], hull[^1], p) <= 1e-9f) hull.RemoveAt(hull.Count - 1);
                hull.Add(p);
            }
            hull.RemoveAt(hull.Count - 1);
        }
    }

    private static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
}
