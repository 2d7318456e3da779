using System.Numerics;

namespace Showroom.Engine.Rendering;

// Generated shapes beside the primitives: broken rock and flat discs.
public sealed partial class Mesh
{
    /// <summary>
    /// A piece of broken rock about <paramref name="size"/> across: a subdivided icosahedron, dented by
    /// random bumps, chipped flat by a few random cuts and stretched unevenly, with flat-shaded facets.
    /// The same seed always gives the same rock. <paramref name="detail"/> (0..3) sets the subdivisions,
    /// <paramref name="roughness"/> (0..0.6) the depth of the dents.
    /// </summary>
    public static Mesh Rock(float size = 0.3f, int seed = 1, int detail = 1, float roughness = 0.25f)
    {
        detail = Math.Clamp(detail, 0, 3);
        roughness = Math.Clamp(roughness, 0f, 0.6f);
        var rng = new Random(seed);
        float R() => (float)rng.NextDouble();
        Vector3 RandomDirection()
        {
            float z = R() * 2f - 1f, a = R() * MathF.Tau, r = MathF.Sqrt(1f - z * z);
            return new Vector3(r * MathF.Cos(a), z, r * MathF.Sin(a));
        }

        var (points, tris) = Icosphere(detail);

        // Dents and bumps: a few broad lobes.
        var lobes = new (Vector3 dir, float amp)[5];
        for (int i = 0; i < lobes.Length; i++) lobes[i] = (RandomDirection(), (R() * 2f - 1f));
        for (int i = 0; i < points.Count; i++)
        {
            var d = points[i];
            float n = 0f;
            foreach (var (dir, amp) in lobes) { float c = MathF.Max(0f, Vector3.Dot(d, dir)); n += amp * c * c * c; }
            points[i] = d * (1f + roughness * (0.6f * n + 0.4f * (R() * 2f - 1f)));
        }
        // Fracture faces: flatten everything beyond a few random planes.
        int cuts = 3 + rng.Next(3);
        for (int c = 0; c < cuts; c++)
        {
            var n = RandomDirection();
            float offset = 0.62f + R() * 0.25f;
            for (int i = 0; i < points.Count; i++)
            {
                float over = Vector3.Dot(points[i], n) - offset;
                if (over > 0f) points[i] -= n * over;
            }
        }
        var stretch = new Vector3(1f, 0.72f + R() * 0.2f, 0.78f + R() * 0.2f) * (size * 0.5f);
        for (int i = 0; i < points.Count; i++) points[i] *= stretch;

        var b = new Builder();
        for (int t = 0; t < tris.Count; t += 3)
        {
            var p0 = points[tris[t]]; var p1 = points[tris[t + 1]]; var p2 = points[tris[t + 2]];
            var f = Vector3.Cross(p1 - p0, p2 - p0);
            if (f.LengthSquared() < 1e-20f) continue;
            var n = Vector3.Normalize(f);
            if (Vector3.Dot(n, p0 + p1 + p2) < 0) n = -n; // outward: the rock stays star-shaped around its centre
            b.Tri(b.Add(p0, n, BoxUv(p0, n, size)), b.Add(p1, n, BoxUv(p1, n, size)), b.Add(p2, n, BoxUv(p2, n, size)));
        }
        return b.Build("Rock");
    }

    /// <summary>A flat disc in XY facing -Z, uv spanning the disc's square (centre at (0.5, 0.5)).</summary>
    public static Mesh Disc(float radius = 0.5f, int segments = 48)
    {
        segments = Math.Max(3, segments);
        var b = new Builder();
        var n = -Vector3.UnitZ;
        int centre = b.Add(Vector3.Zero, n, new Vector2(0.5f, 0.5f));
        int first = b.V.Count;
        for (int i = 0; i <= segments; i++)
        {
            float a = MathF.Tau * i / segments;
            float x = MathF.Cos(a), y = MathF.Sin(a);
            b.Add(new Vector3(x * radius, y * radius, 0), n, new Vector2(0.5f + x * 0.5f, 0.5f + y * 0.5f));
        }
        for (int i = 0; i < segments; i++) b.Tri(centre, first + i, first + i + 1);
        return b.Build("Disc");
    }

    private static Vector2 BoxUv(Vector3 p, Vector3 n, float size)
    {
        var a = Vector3.Abs(n);
        var uv = a.X >= a.Y && a.X >= a.Z ? new Vector2(p.Z, p.Y) : a.Y >= a.Z ? new Vector2(p.X, p.Z) : new Vector2(p.X, p.Y);
        return uv / MathF.Max(size * 1.6f, 1e-4f) + new Vector2(0.5f); // the dents reach past size / 2, never past 0.8 size
    }

    private static (List<Vector3> points, List<int> tris) Icosphere(int detail)
    {
        float t = (1f + MathF.Sqrt(5f)) / 2f;
        var pts = new List<Vector3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        for (int i = 0; i < pts.Count; i++) pts[i] = Vector3.Normalize(pts[i]);
        var tris = new List<int>
        {
            0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11, 1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
            3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9, 4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
        };
        for (int level = 0; level < detail; level++)
        {
            var mid = new Dictionary<long, int>();
            int Mid(int a, int c)
            {
                long key = a < c ? ((long)a << 32) | (uint)c : ((long)c << 32) | (uint)a;
                if (mid.TryGetValue(key, out int m)) return m;
                pts.Add(Vector3.Normalize(pts[a] + pts[c]));
                mid[key] = pts.Count - 1;
                return pts.Count - 1;
            }
            var next = new List<int>(tris.Count * 4);
            for (int i = 0; i < tris.Count; i += 3)
            {
                int a = tris[i], b = tris[i + 1], c = tris[i + 2];
                int ab = Mid(a, b), bc = Mid(b, c), ca = Mid(c, a);
                next.AddRange(new[] { a, ab, ca, b, bc, ab, c, ca, bc, ab, bc, ca });
            }
            tris = next;
        }
        return (pts, tris);
    }
}
