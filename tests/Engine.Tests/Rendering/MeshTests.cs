/*
 * Checks mesh geometry without drawing anything. One theory builds each listed primitive through
 * Make and tests winding, normals, texture coordinates and bounds, so a new shape joins by adding
 * its name and a matching switch arm. The facts cover what that theory can't: repeatable rocks,
 * exact sizes, recalculation and welding, combining with mirrored parts, and the copy a mesh
 * filter hands out. Throughout, a triangle's front is the side its corner-order cross product
 * points to.
 */
using System.Numerics;
using Showroom.Engine.Rendering;
using Xunit;

namespace Showroom.Engine.Tests.Rendering;

public class MeshTests
{
    /// <summary>
    /// Each name is passed to Make. A name without an arm there raises no error but lands in the
    /// default arm, which builds the clockwise extrusion meant for "extrude-cw".
    /// </summary>
    public static TheoryData<string> Primitives => new() { "box", "cylinder", "sphere", "capsule", "plane", "quad", "torus", "extrude", "extrude-cw", "rock", "rock-smooth", "disc" };

    /// <summary>
    /// Sizes differ per axis where the shape allows it, so swapped axes or a mix-up of radius and
    /// height can show. The two extrusions list the same six corners in opposite order and must
    /// both come out facing outward.
    /// </summary>
    private static Mesh Make(string kind) => kind switch
    {
        "box" => Mesh.Box(new Vector3(1, 2, 3)),
        "cylinder" => Mesh.Cylinder(0.5f, 2, 16),
        "sphere" => Mesh.Sphere(1, 16, 12),
        "capsule" => Mesh.Capsule(0.5f, 3, 16, 6),
        "plane" => Mesh.Plane(4, 2, 3),
        "quad" => Mesh.Quad(2, 1),
        "torus" => Mesh.Torus(1, 0.25f, 24, 10),
        "rock" => Mesh.Rock(0.4f, 11, 1, 0.6f),
        "rock-smooth" => Mesh.Rock(0.2f, 3, 3, 0.05f),
        "disc" => Mesh.Disc(0.6f, 32),
        // an L-shaped (concave) profile, both windings
        "extrude" => Mesh.Extrude(new[] { new Vector2(0, 0), new Vector2(2, 0), new Vector2(2, 1), new Vector2(1, 1), new Vector2(1, 2), new Vector2(0, 2) }, 1),
        _ => Mesh.Extrude(new[] { new Vector2(0, 2), new Vector2(1, 2), new Vector2(1, 1), new Vector2(2, 1), new Vector2(2, 0), new Vector2(0, 0) }, 1),
    };

    [Theory]
    [MemberData(nameof(Primitives))]
    public void Primitives_FaceOutward_WithUnitNormalsAndTightBounds(string kind)
    {
        var m = Make(kind);
        Assert.True(m.Triangles.Length >= 3 && m.Triangles.Length % 3 == 0);
        Assert.Equal(m.VertexCount, m.Normals.Length);
        Assert.Equal(m.VertexCount, m.Uv.Length);
        var tris = m.Triangles; var v = m.Vertices; var n = m.Normals;
        double area = 0;
        for (int i = 0; i < tris.Length; i += 3)
        {
            // The cross product of two edges points to the front of the triangle, and its length
            // is twice the area. A positive dot product with the summed vertex normals means
            // winding and normals agree. A triangle with no area gives 0 and fails too.
            var face = Vector3.Cross(v[tris[i + 1]] - v[tris[i]], v[tris[i + 2]] - v[tris[i]]);
            var avgN = n[tris[i]] + n[tris[i + 1]] + n[tris[i + 2]];
            Assert.True(Vector3.Dot(face, avgN) > 0, $"{kind}: triangle {i / 3} faces inward");
            area += face.Length() / 2;
        }
        Assert.True(area > 0);
        foreach (var nn in n) Assert.Equal(1f, nn.Length(), 3);
        // The small margin allows for rounding at the edges of the 0 to 1 range.
        foreach (var uv in m.Uv) Assert.True(uv.X >= -1e-5f && uv.X <= 1.00001f && uv.Y >= -1e-5f && uv.Y <= 1.00001f);
        var b = m.Bounds;
        var loose = b; loose.Expand(1e-5f); // centre + extents may round a hair inside the extreme vertex
        foreach (var p in v) Assert.True(loose.Contains(p));
        // Recalculating must give exactly the bounds the generator set, so this comparison uses b
        // and not the widened box.
        m.RecalculateBounds();
        Assert.Equal(b, m.Bounds);
    }

    [Fact]
    public void RocksRepeatFromTheirSeedDifferBetweenSeedsAndHaveTheirSize()
    {
        var a = Mesh.Rock(0.3f, 5); var again = Mesh.Rock(0.3f, 5); var other = Mesh.Rock(0.3f, 6);
        Assert.Equal(a.Vertices, again.Vertices);
        Assert.NotEqual(a.Vertices, other.Vertices);
        var size = a.Bounds.Size;
        // The range is 0.6 to 1.4 times the requested size of 0.3, which leaves room for the
        // random shape.
        Assert.InRange(size.X, 0.18f, 0.42f);
        Assert.True(size.Y < size.X * 1.2f && size.Z < size.X * 1.2f); // stretched, not a ball
        var errors = new List<string>();
        // The primitive name is valid, but size -1 and detail 9 are each rejected with a message
        // of their own, and a mesh still comes back.
        using var doc = System.Text.Json.JsonDocument.Parse("{\"primitive\":\"rock\",\"size\":-1,\"detail\":9}");
        Assert.NotNull(MeshFactory.FromDescription(doc.RootElement, errors));
        Assert.Equal(2, errors.Count); // both bad values named, defaults used
    }

    [Fact]
    public void Box_HasTheRequestedSize_AndQuadFacesMinusZ()
    {
        Assert.Equal(new Vector3(1, 2, 3), Mesh.Box(new Vector3(1, 2, 3)).Bounds.Size);
        var q = Mesh.Quad(2, 1);
        foreach (var nn in q.Normals) Assert.Equal(-Vector3.UnitZ, nn);
        // uv (0,0) is at the bottom left as seen from the front (from -Z, +X is on the right)
        int i0 = Array.IndexOf(q.Uv, Vector2.Zero);
        // A 2 by 1 quad centred on the origin reaches from -1 to 1 in x and from -0.5 to 0.5 in y,
        // hence this corner.
        Assert.Equal(new Vector3(-1, -0.5f, 0), q.Vertices[i0]);
    }

    [Fact]
    public void BuiltInCode_RecalculatesNormalsAndBounds_AndOptimizeWelds()
    {
        var m = new Mesh
        {
            // two triangles of a square in XZ, duplicated corner vertices
            Vertices = new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 1), new Vector3(1, 0, 1), new Vector3(0, 0, 0), new Vector3(1, 0, 1), new Vector3(1, 0, 0), new Vector3(9, 9, 9) },
            Triangles = new[] { 0, 1, 2, 3, 4, 5 },
        };
        m.RecalculateNormals();
        // Goes through the triangle indices and not the whole normal array, because the seventh
        // vertex belongs to no triangle and has no face to take a normal from.
        foreach (int i in m.Triangles) Assert.True(Vector3.Distance(m.Normals[i], Vector3.UnitY) < 1e-5f);
        // Of seven vertices, two repeat a corner and (9, 9, 9) is unused, which leaves four.
        m.Optimize();
        Assert.Equal(4, m.VertexCount); // welded, and the unused vertex dropped
        m.RecalculateBounds();
        // This centre also proves the stray vertex is gone: with (9, 9, 9) kept, the box would be
        // centred at 4.5 on each axis.
        Assert.Equal(new Vector3(0.5f, 0, 0.5f), m.Bounds.Center);
    }

    [Fact]
    public void CombineMeshes_PlacesPartsAtTheirCentres_KeepsOutwardFaces()
    {
        var box = Mesh.Box(Vector3.One);
        var combined = new Mesh();
        // The third part is mirrored in x first and then raised by 3, as System.Numerics applies
        // the left matrix first. Mirroring reverses the corner order, so CombineMeshes has to turn
        // those triangles round to keep them facing outward.
        combined.CombineMeshes(new[] { new CombineInstance(box, new Vector3(-2, 0, 0)), new CombineInstance(box, new Vector3(2, 0, 0)), new CombineInstance(box, Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(0, 3, 0)) });
        Assert.Equal(box.VertexCount * 3, combined.VertexCount);
        // Each box reaches 0.5 from its centre, so the outer parts span -2.5 to 2.5 in x, and the
        // raised one lifts the top to 3.5.
        Assert.Equal(new Vector3(-2.5f, -0.5f, -0.5f), combined.Bounds.Min);
        Assert.Equal(new Vector3(2.5f, 3.5f, 0.5f), combined.Bounds.Max);
        var t = combined.Triangles; var v = combined.Vertices;
        for (int i = 0; i < t.Length; i += 3)
        {
            var centre = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3;
            // Finds the part a triangle belongs to. The raised box starts at y 2.5 and the others
            // end at 0.5, so y above 2 picks it, and the sign of x tells the other two apart.
            var partCentre = centre.Y > 2 ? new Vector3(0, 3, 0) : new Vector3(MathF.Sign(centre.X) * 2, 0, 0);
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            Assert.True(Vector3.Dot(face, centre - partCentre) > 0, "combined triangle faces inward (the mirrored part must be flipped)");
        }

        var separate = new Mesh();
        // Without merging, each instance keeps a submesh of its own, so index 1 holds just the
        // second box's triangles.
        separate.CombineMeshes(new[] { new CombineInstance(box, Vector3.Zero), new CombineInstance(box, Vector3.One) }, mergeSubMeshes: false);
        Assert.Equal(2, separate.SubMeshCount);
        Assert.Equal(box.Triangles.Length, separate.GetTriangles(1).Length);
    }

    [Fact]
    public void MeshFilter_MeshIsAnOwnCopy_SharedMeshIsNot()
    {
        using var host = new Showroom.Engine.Hosting.HeadlessHost();
        var shared = Mesh.Box(Vector3.One);
        var o = new SceneObject("f"); // a filter without a renderer is plain mesh data
        var f = o.AddComponent<MeshFilter>();
        f.SharedMesh = shared;
        Assert.Same(shared, f.SharedMesh);
        var own = f.Mesh!;
        Assert.NotSame(shared, own);
        // Writes into the array in place, so the check below fails if copy and source share one
        // vertex array.
        own.Vertices[0] = new Vector3(5, 5, 5);
        Assert.NotEqual(new Vector3(5, 5, 5), shared.Vertices[0]);
        Assert.Same(own, f.Mesh);
    }
}
