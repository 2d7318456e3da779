using System.Numerics;

namespace Showroom.Engine.Navigation;

/// <summary>
/// What an obstacle covers of the floor: a convex outline in the floor plane (world X and Z), built from
/// the corners of its box. Agents keep their radius away from it.
/// </summary>
public readonly struct NavigationFootprint
{
    /// <summary>Outline corners (X, Z) counter-clockwise, convex.</summary>
    public Vector2[] Outline { get; }
    /// <summary>What the obstacle is, for messages and debugging.</summary>
    public string Source { get; }

    public NavigationFootprint(Vector2[] outline, string source) { Outline = outline; Source = source; }

    /// <summary>The floor outline of a box given by its local bounds and its local-to-world matrix.</summary>
    public static NavigationFootprint FromBox(Vector3 localCenter, Vector3 localExtents, Matrix4x4 localToWorld, string source)
    {
        var pts = new List<Vector2>(8);
        for (int x = -1; x <= 1; x += 2)
            for (int y = -1; y <= 1; y += 2)
                for (int z = -1; z <= 1; z += 2)
                {
                    var w = Vector3.Transform(localCenter + localExtents * new Vector3(x, y, z), localToWorld);
                    pts.Add(new Vector2(w.X, w.Z));
                }
        var hull = new List<Vector2>(8);
        ConvexHull.CounterClockwise(pts, hull);
        return new NavigationFootprint(hull.ToArray(), source);
    }

    /// <summary>A circle on the floor, as a 16-sided outline that encloses it.</summary>
    public static NavigationFootprint FromCircle(Vector2 center, float radius, string source)
    {
        const int n = 16;
        var pts = new Vector2[n];
        float r = radius / MathF.Cos(MathF.PI / n);
        for (int i = 0; i < n; i++)
        {
            float a = i * 2f * MathF.PI / n;
            pts[i] = center + r * new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        return new NavigationFootprint(pts, source);
    }

    /// <summary>Distance from a floor point to the outline; 0 inside.</summary>
    public float DistanceTo(Vector2 p)
    {
        var o = Outline;
        int n = o.Length;
        if (n == 0) return float.PositiveInfinity;
        if (n == 1) return Vector2.Distance(p, o[0]);
        bool inside = n >= 3;
        float best = float.PositiveInfinity;
        for (int i = 0; i < n; i++)
        {
            var a = o[i];
            var b = o[(i + 1) % n];
            var ab = b - a;
            float cross = ab.X * (p.Y - a.Y) - ab.Y * (p.X - a.X);
            if (cross < 0f) inside = false;
            float len2 = ab.LengthSquared();
            float t = len2 > 1e-12f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
            best = MathF.Min(best, Vector2.Distance(p, a + t * ab));
        }
        return inside ? 0f : best;
    }

    /// <summary>The smallest X-Z rectangle around the outline.</summary>
    public void GetBounds(out Vector2 min, out Vector2 max)
    {
        min = new Vector2(float.PositiveInfinity);
        max = new Vector2(float.NegativeInfinity);
        foreach (var p in Outline) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
    }
}
