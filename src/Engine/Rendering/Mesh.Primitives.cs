using System.Numerics;

namespace Showroom.Engine.Rendering;

// The primitives the scene files name. All are centred on the origin (planes and quads lie through it),
// with outward-facing triangles, unit normals and uv from the bottom left.
public sealed partial class Mesh
{
    private sealed class Builder
    {
        public readonly List<Vector3> V = new();
        public readonly List<Vector3> N = new();
        public readonly List<Vector2> U = new();
        public readonly List<int> T = new();

        public int Add(Vector3 p, Vector3 n, Vector2 uv) { V.Add(p); N.Add(n); U.Add(uv); return V.Count - 1; }

        /// <summary>Adds a triangle, turned so that it faces the way its corner normals point.</summary>
        public void Tri(int a, int b, int c)
        {
            var f = Vector3.Cross(V[b] - V[a], V[c] - V[a]);
            if (f.LengthSquared() < 1e-20f) return; // degenerate (poles, zero radius)
            if (Vector3.Dot(f, N[a] + N[b] + N[c]) < 0) (b, c) = (c, b);
            T.Add(a); T.Add(b); T.Add(c);
        }

        public void Quad(int a, int b, int c, int d) { Tri(a, b, c); Tri(a, c, d); }

        /// <summary>A (cols+1) x (rows+1) vertex grid from a surface function, quads between.</summary>
        public void Grid(int cols, int rows, Func<float, float, (Vector3 p, Vector3 n)> f)
        {
            int start = V.Count;
            for (int r = 0; r <= rows; r++)
                for (int c = 0; c <= cols; c++)
                {
                    float u = (float)c / cols, v = (float)r / rows;
                    var (p, n) = f(u, v);
                    Add(p, n, new Vector2(u, v));
                }
            for (int r = 0; r < rows; r++)
                for (int c = 0; c < cols; c++)
                {
                    int i0 = start + r * (cols + 1) + c;
                    Quad(i0, i0 + 1, i0 + cols + 2, i0 + cols + 1);
                }
        }

        /// <summary>A flat disc fan at height y facing +Y or -Y.</summary>
        public void Disc(float radius, float y, int segments, bool up)
        {
            var n = up ? Vector3.UnitY : -Vector3.UnitY;
            int centre = Add(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
            int first = V.Count;
            for (int i = 0; i <= segments; i++)
            {
                float a = MathF.Tau * i / segments;
                float x = MathF.Sin(a), z = MathF.Cos(a);
                Add(new Vector3(x * radius, y, z * radius), n, new Vector2(0.5f + x * 0.5f, 0.5f + z * 0.5f));
            }
            for (int i = 0; i < segments; i++) Tri(centre, first + i, first + i + 1);
        }

        public Mesh Build(string name)
        {
            var m = new Mesh(name) { _vertices = V.ToArray(), _normals = N.ToArray(), _uv = U.ToArray() };
            m._subMeshes[0] = T.ToArray();
            m.RecalculateBounds();
            return m;
        }
    }

    /// <summary>An axis-aligned box of the given size; each face has its own vertices and full 0..1 uv.</summary>
    public static Mesh Box(Vector3 size)
    {
        var b = new Builder();
        var h = size * 0.5f;
        Span<Vector3> normals = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in normals)
        {
            // Two axes spanning the face: "right" and "up" as seen from outside.
            Vector3 up = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY;
            Vector3 right = Vector3.Cross(n, up); // screen right for a viewer outside looking at the face
            var c = n * h;
            var r = right * h; var u = up * h; // axis-aligned, so component products scale by the half size
            int a0 = b.Add(c - r - u, n, new Vector2(0, 0));
            int a1 = b.Add(c + r - u, n, new Vector2(1, 0));
            int a2 = b.Add(c + r + u, n, new Vector2(1, 1));
            int a3 = b.Add(c - r + u, n, new Vector2(0, 1));
            b.Quad(a0, a1, a2, a3);
        }
        return b.Build("Box");
    }

    public static Mesh Box(float x, float y, float z) => Box(new Vector3(x, y, z));

    /// <summary>A cylinder along Y with capped ends.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int segments = 24)
    {
        segments = Math.Max(3, segments);
        var b = new Builder();
        float hh = height * 0.5f;
        b.Grid(segments, 1, (u, v) =>
        {
            float a = MathF.Tau * u;
            var n = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            return (n * radius + new Vector3(0, -hh + v * height, 0), n);
        });
        b.Disc(radius, hh, segments, true);
        b.Disc(radius, -hh, segments, false);
        return b.Build("Cylinder");
    }

    /// <summary>A UV sphere.</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 24, int rings = 16)
    {
        segments = Math.Max(3, segments); rings = Math.Max(2, rings);
        var b = new Builder();
        b.Grid(segments, rings, (u, v) =>
        {
            float a = MathF.Tau * u, p = MathF.PI * (v - 0.5f);
            var n = new Vector3(MathF.Cos(p) * MathF.Sin(a), MathF.Sin(p), MathF.Cos(p) * MathF.Cos(a));
            return (n * radius, n);
        });
        return b.Build("Sphere");
    }

    /// <summary>A capsule along Y: total height (at least 2 x radius) including the hemispheres.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 24, int rings = 8)
    {
        segments = Math.Max(3, segments); rings = Math.Max(2, rings);
        float half = MathF.Max(0, height * 0.5f - radius);
        var b = new Builder();
        int rows = rings * 2 + 1;
        b.Grid(segments, rows, (u, v) =>
        {
            float a = MathF.Tau * u;
            // rows 0..rings: bottom cap; rings..rings+1: the straight part; then the top cap
            float row = v * rows;
            float p; float yOff;
            if (row <= rings) { p = -MathF.PI / 2 + (row / rings) * MathF.PI / 2; yOff = -half; }
            else if (row <= rings + 1) { p = 0; yOff = -half + (row - rings) * 2 * half; }
            else { p = ((row - rings - 1) / rings) * MathF.PI / 2; yOff = half; }
            var n = new Vector3(MathF.Cos(p) * MathF.Sin(a), MathF.Sin(p), MathF.Cos(p) * MathF.Cos(a));
            return (n * radius + new Vector3(0, yOff, 0), n);
        });
        return b.Build("Capsule");
    }

    /// <summary>A flat plane in XZ facing +Y (a floor), subdivided for lighting.</summary>
    public static Mesh Plane(float width = 10f, float depth = 10f, int subdivisions = 1)
    {
        subdivisions = Math.Max(1, subdivisions);
        var b = new Builder();
        b.Grid(subdivisions, subdivisions, (u, v) => (new Vector3((u - 0.5f) * width, 0, (v - 0.5f) * depth), Vector3.UnitY));
        return b.Build("Plane");
    }

    /// <summary>A quad in XY facing -Z (towards a camera that looks along +Z); uv (0,0) at its bottom left as seen.</summary>
    public static Mesh Quad(float width = 1f, float height = 1f)
    {
        var b = new Builder();
        var n = -Vector3.UnitZ;
        int a0 = b.Add(new Vector3(-width / 2, -height / 2, 0), n, new Vector2(0, 0));
        int a1 = b.Add(new Vector3(width / 2, -height / 2, 0), n, new Vector2(1, 0));
        int a2 = b.Add(new Vector3(width / 2, height / 2, 0), n, new Vector2(1, 1));
        int a3 = b.Add(new Vector3(-width / 2, height / 2, 0), n, new Vector2(0, 1));
        b.Quad(a0, a1, a2, a3);
        return b.Build("Quad");
    }

    /// <summary>A torus around Y: ring radius and tube radius.</summary>
    public static Mesh Torus(float radius = 1f, float tube = 0.25f, int segments = 32, int sides = 12)
    {
        segments = Math.Max(3, segments); sides = Math.Max(3, sides);
        var b = new Builder();
        b.Grid(segments, sides, (u, v) =>
        {
            float a = MathF.Tau * u, t = MathF.Tau * v;
            var radial = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            var n = radial * MathF.Cos(t) + Vector3.UnitY * MathF.Sin(t);
            return (radial * radius + n * tube, n);
        });
        return b.Build("Torus");
    }

    /// <summary>
    /// A polygon profile in XY (any winding, simple, not self-crossing) extruded along Z by
    /// <paramref name="depth"/>, centred, with flat caps.
    /// </summary>
    public static Mesh Extrude(IReadOnlyList<Vector2> profile, float depth = 1f)
    {
        if (profile is null || profile.Count < 3) throw new ArgumentException("an extruded profile needs at least 3 points");
        var pts = new List<Vector2>(profile);
        // Counter-clockwise order (positive area) keeps the side normals outward.
        float area = 0; for (int i = 0; i < pts.Count; i++) { var p = pts[i]; var q = pts[(i + 1) % pts.Count]; area += p.X * q.Y - q.X * p.Y; }
        if (area < 0) pts.Reverse();
        var b = new Builder();
        float hz = depth * 0.5f;
        float perim = 0; for (int i = 0; i < pts.Count; i++) perim += Vector2.Distance(pts[i], pts[(i + 1) % pts.Count]);
        float run = 0;
        for (int i = 0; i < pts.Count; i++)
        {
            var p = pts[i]; var q = pts[(i + 1) % pts.Count];
            var e = q - p; float len = e.Length();
            if (len < 1e-7f) continue;
            var n = new Vector3(e.Y / len, -e.X / len, 0); // outward for a counter-clockwise profile
            float u0 = run / perim, u1 = (run + len) / perim; run += len;
            int a0 = b.Add(new Vector3(p.X, p.Y, -hz), n, new Vector2(u0, 0));
            int a1 = b.Add(new Vector3(q.X, q.Y, -hz), n, new Vector2(u1, 0));
            int a2 = b.Add(new Vector3(q.X, q.Y, hz), n, new Vector2(u1, 1));
            int a3 = b.Add(new Vector3(p.X, p.Y, hz), n, new Vector2(u0, 1));
            b.Quad(a0, a1, a2, a3);
        }
        Vector2 mn = pts[0], mx = pts[0];
        foreach (var p in pts) { mn = Vector2.Min(mn, p); mx = Vector2.Max(mx, p); }
        var ext = Vector2.Max(mx - mn, new Vector2(1e-6f));
        var tris = EarClip(pts);
        foreach (float z in new[] { -hz, hz })
        {
            var n = new Vector3(0, 0, MathF.Sign(z));
            int start = b.V.Count;
            foreach (var p in pts) b.Add(new Vector3(p.X, p.Y, z), n, (p - mn) / ext);
            for (int i = 0; i < tris.Count; i += 3) b.Tri(start + tris[i], start + tris[i + 1], start + tris[i + 2]);
        }
        return b.Build("Extrusion");
    }

    /// <summary>Triangulates a simple counter-clockwise polygon by ear clipping.</summary>
    private static List<int> EarClip(List<Vector2> pts)
    {
        var idx = new List<int>(); for (int i = 0; i < pts.Count; i++) idx.Add(i);
        var result = new List<int>();
        int guard = pts.Count * pts.Count + 10;
        while (idx.Count > 3 && guard-- > 0)
        {
            bool clipped = false;
            for (int i = 0; i < idx.Count; i++)
            {
                int ia = idx[(i + idx.Count - 1) % idx.Count], ib = idx[i], ic = idx[(i + 1) % idx.Count];
                Vector2 a = pts[ia], b = pts[ib], c = pts[ic];
                if (Cross(b - a, c - b) <= 0) continue; // reflex corner
                bool inside = false;
                foreach (int j in idx)
                {
                    if (j == ia || j == ib || j == ic) continue;
                    if (InTriangle(pts[j], a, b, c)) { inside = true; break; }
                }
                if (inside) continue;
                result.Add(ia); result.Add(ib); result.Add(ic);
                idx.RemoveAt(i); clipped = true; break;
            }
            if (!clipped) break; // not simple: fall back to a fan for the rest
        }
        for (int i = 1; i + 1 < idx.Count; i++) { result.Add(idx[0]); result.Add(idx[i]); result.Add(idx[i + 1]); }
        return result;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
        => Cross(b - a, p - a) >= 0 && Cross(c - b, p - b) >= 0 && Cross(a - c, p - c) >= 0;
}
