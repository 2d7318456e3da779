using System.Numerics;

namespace Showroom.Engine.Rendering;

/// <summary>One part of a combine: a mesh placed by a matrix (row-vector convention, v * M).</summary>
public struct CombineInstance
{
    public Mesh Mesh;
    public Matrix4x4 Transform;
    public CombineInstance(Mesh mesh, Matrix4x4 transform) { Mesh = mesh; Transform = transform; }
    public CombineInstance(Mesh mesh, Vector3 centre) { Mesh = mesh; Transform = Matrix4x4.CreateTranslation(centre); }
}

/// <summary>
/// CPU-side triangle mesh in local space: vertices, normals, uv (0,0 at the bottom left of a texture),
/// optional colours, and one or more sub-meshes of triangle indices (one per material slot). Triangles
/// face outward when cross(b - a, c - a) points out of the surface. The arrays are used as given (no
/// defensive copies); assign again, or call <see cref="MarkChanged"/>, after editing one in place.
/// </summary>
public sealed partial class Mesh : EngineObject
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Vector2[] _uv = Array.Empty<Vector2>();
    private Color[] _colors = Array.Empty<Color>();
    private readonly List<int[]> _subMeshes = new() { Array.Empty<int>() };

    /// <summary>Local-space bounds; updated by <see cref="RecalculateBounds"/> (the primitive builders do it).</summary>
    public Bounds Bounds { get; set; }

    /// <summary>Increments on every change; the GPU side re-uploads when it differs.</summary>
    public int Version { get; private set; }

    public Mesh() { Name = "Mesh"; }
    public Mesh(string name) { Name = name; }

    public Vector3[] Vertices { get => _vertices; set { _vertices = value ?? Array.Empty<Vector3>(); Version++; } }
    public Vector3[] Normals { get => _normals; set { _normals = value ?? Array.Empty<Vector3>(); Version++; } }
    public Vector2[] Uv { get => _uv; set { _uv = value ?? Array.Empty<Vector2>(); Version++; } }
    public Color[] Colors { get => _colors; set { _colors = value ?? Array.Empty<Color>(); Version++; } }
    public int VertexCount => _vertices.Length;

    /// <summary>All triangle indices: sub-mesh 0 when there is one, else every sub-mesh in order. Setting makes a single sub-mesh.</summary>
    public int[] Triangles
    {
        get
        {
            if (_subMeshes.Count == 1) return _subMeshes[0];
            int n = 0; foreach (var s in _subMeshes) n += s.Length;
            var all = new int[n]; int o = 0;
            foreach (var s in _subMeshes) { s.CopyTo(all, o); o += s.Length; }
            return all;
        }
        set { _subMeshes.Clear(); _subMeshes.Add(value ?? Array.Empty<int>()); Version++; }
    }

    public int SubMeshCount
    {
        get => _subMeshes.Count;
        set
        {
            value = Math.Max(1, value);
            while (_subMeshes.Count > value) _subMeshes.RemoveAt(_subMeshes.Count - 1);
            while (_subMeshes.Count < value) _subMeshes.Add(Array.Empty<int>());
            Version++;
        }
    }

    public int[] GetTriangles(int subMesh) => subMesh >= 0 && subMesh < _subMeshes.Count ? _subMeshes[subMesh] : Array.Empty<int>();

    public void SetTriangles(int[] triangles, int subMesh)
    {
        if (subMesh < 0) throw new ArgumentOutOfRangeException(nameof(subMesh));
        if (subMesh >= _subMeshes.Count) SubMeshCount = subMesh + 1;
        _subMeshes[subMesh] = triangles ?? Array.Empty<int>();
        Version++;
    }

    /// <summary>Call after editing an array in place.</summary>
    public void MarkChanged() => Version++;

    public void Clear()
    {
        _vertices = Array.Empty<Vector3>(); _normals = Array.Empty<Vector3>(); _uv = Array.Empty<Vector2>(); _colors = Array.Empty<Color>();
        _subMeshes.Clear(); _subMeshes.Add(Array.Empty<int>());
        Bounds = default; Version++;
    }

    /// <summary>Bounds of the vertices (the empty box when there are none).</summary>
    public void RecalculateBounds()
    {
        if (_vertices.Length == 0) { Bounds = default; return; }
        Vector3 mn = _vertices[0], mx = _vertices[0];
        for (int i = 1; i < _vertices.Length; i++) { mn = Vector3.Min(mn, _vertices[i]); mx = Vector3.Max(mx, _vertices[i]); }
        var b = new Bounds(); b.SetMinMax(mn, mx); Bounds = b;
    }

    /// <summary>Smooth normals: the area-weighted face normals (cross(b - a, c - a)) around each vertex.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_vertices.Length];
        foreach (var tris in _subMeshes)
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                int a = tris[i], b = tris[i + 1], c = tris[i + 2];
                if ((uint)a >= n.Length || (uint)b >= n.Length || (uint)c >= n.Length) continue;
                var f = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
                n[a] += f; n[b] += f; n[c] += f;
            }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        Normals = n;
    }

    /// <summary>Merges identical vertices and drops unused ones; the triangles keep their order.</summary>
    public void Optimize()
    {
        bool hasN = _normals.Length == _vertices.Length, hasUv = _uv.Length == _vertices.Length, hasC = _colors.Length == _vertices.Length;
        var map = new Dictionary<(Vector3, Vector3, Vector2, Color), int>();
        var remap = new int[_vertices.Length];
        Array.Fill(remap, -1);
        var v = new List<Vector3>(); var nn = new List<Vector3>(); var uu = new List<Vector2>(); var cc = new List<Color>();
        for (int s = 0; s < _subMeshes.Count; s++)
        {
            var tris = _subMeshes[s];
            var outT = new int[tris.Length];
            for (int i = 0; i < tris.Length; i++)
            {
                int old = tris[i];
                if ((uint)old >= (uint)_vertices.Length) throw new InvalidOperationException($"Mesh '{Name}': triangle index {old} is out of range");
                if (remap[old] < 0)
                {
                    var key = (_vertices[old], hasN ? _normals[old] : default, hasUv ? _uv[old] : default, hasC ? _colors[old] : default);
                    if (!map.TryGetValue(key, out int ni))
                    {
                        ni = v.Count; map[key] = ni; v.Add(key.Item1);
                        if (hasN) nn.Add(key.Item2); if (hasUv) uu.Add(key.Item3); if (hasC) cc.Add(key.Item4);
                    }
                    remap[old] = ni;
                }
                outT[i] = remap[old];
            }
            _subMeshes[s] = outT;
        }
        _vertices = v.ToArray(); _normals = hasN ? nn.ToArray() : Array.Empty<Vector3>();
        _uv = hasUv ? uu.ToArray() : Array.Empty<Vector2>(); _colors = hasC ? cc.ToArray() : Array.Empty<Color>();
        Version++;
    }

    /// <summary>
    /// Replaces this mesh with the given meshes placed by their matrices. With <paramref name="mergeSubMeshes"/>
    /// every triangle goes into one sub-mesh; otherwise each part keeps its own (one material slot per part).
    /// </summary>
    public void CombineMeshes(IReadOnlyList<CombineInstance> parts, bool mergeSubMeshes = true)
    {
        var v = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>();
        var merged = new List<int>(); var subs = new List<int[]>();
        foreach (var p in parts)
        {
            if (!p.Mesh) continue;
            var m = p.Mesh;
            int baseIndex = v.Count;
            Matrix4x4.Invert(p.Transform, out var inv);
            var normalM = Matrix4x4.Transpose(inv);
            for (int i = 0; i < m._vertices.Length; i++)
            {
                v.Add(Vector3.Transform(m._vertices[i], p.Transform));
                var nm = i < m._normals.Length ? Vector3.TransformNormal(m._normals[i], normalM) : Vector3.UnitY;
                n.Add(nm.LengthSquared() > 0 ? Vector3.Normalize(nm) : Vector3.UnitY);
                uv.Add(i < m._uv.Length ? m._uv[i] : Vector2.Zero);
            }
            // A mirroring matrix turns triangles inside out; swap two corners to keep them outward.
            bool flip = p.Transform.GetDeterminant() < 0;
            for (int s = 0; s < m._subMeshes.Count; s++)
            {
                var src = m._subMeshes[s];
                var dst = new int[src.Length];
                for (int i = 0; i + 2 < src.Length; i += 3)
                {
                    dst[i] = src[i] + baseIndex;
                    dst[i + 1] = (flip ? src[i + 2] : src[i + 1]) + baseIndex;
                    dst[i + 2] = (flip ? src[i + 1] : src[i + 2]) + baseIndex;
                }
                if (mergeSubMeshes) merged.AddRange(dst); else subs.Add(dst);
            }
        }
        _vertices = v.ToArray(); _normals = n.ToArray(); _uv = uv.ToArray(); _colors = Array.Empty<Color>();
        _subMeshes.Clear();
        if (mergeSubMeshes || subs.Count == 0) _subMeshes.Add(merged.ToArray()); else _subMeshes.AddRange(subs);
        Version++;
        RecalculateBounds();
    }

    public override string ToString() => $"Mesh '{Name}' ({_vertices.Length} vertices)";
}

public sealed partial class Mesh
{
    /// <summary>A deep copy (arrays copied) named "name (Instance)".</summary>
    public Mesh Clone()
    {
        var m = new Mesh(Name + " (Instance)")
        {
            _vertices = (Vector3[])_vertices.Clone(), _normals = (Vector3[])_normals.Clone(),
            _uv = (Vector2[])_uv.Clone(), _colors = (Color[])_colors.Clone(), Bounds = Bounds,
        };
        m._subMeshes.Clear();
        foreach (var s in _subMeshes) m._subMeshes.Add((int[])s.Clone());
        return m;
    }
}
