/*
 * Turns one JSON object into a call to a mesh builder, chosen by its "primitive" string.
 * FromDescription checks the shape of the object, then one switch arm pulls its arguments through
 * a Reader that shares the caller's error list. Value problems are appended there and building
 * goes on with a default, so a non-null mesh can still come with new messages. Extrude collects
 * its own point list before it builds.
 */
using System.Numerics;
using System.Text.Json;

namespace Showroom.Engine.Rendering;

/// <summary>
/// Builds meshes from their description in scene files, e.g. <c>{"primitive":"box","size":[1,2,1]}</c>,
/// <c>{"primitive":"cylinder","radius":0.5,"height":2,"segments":32}</c>,
/// <c>{"primitive":"extrude","profile":[[0,0],[1,0],[0,1]],"depth":0.2}</c>,
/// <c>{"primitive":"rock","size":0.3,"seed":4,"detail":1,"roughness":0.25}</c>, <c>{"primitive":"disc","radius":0.6}</c>. Bad values are reported with
/// the JSON path and replaced by the defaults; an unusable description gives null. Never throws.
/// </summary>
public static class MeshFactory
{
    /// <param name="where">Prefix for messages (file and JSON path of the description).</param>
    public static Mesh? FromDescription(JsonElement e, IList<string> errors, string where = "$")
    {
        // This check must come first: TryGetProperty throws on an element that is not an object,
        // and these lines run outside the try block.
        if (e.ValueKind != JsonValueKind.Object) { errors.Add($"{where}: a mesh must be an object with a \"primitive\""); return null; }
        if (!e.TryGetProperty("primitive", out var p) || p.ValueKind != JsonValueKind.String) { errors.Add($"{where}.primitive: missing"); return null; }
        // Lowercasing makes "Box" match "box"; spaces are not trimmed, so " box" ends up in
        // Unknown.
        string kind = p.GetString()!.ToLowerInvariant();
        var r = new Reader(e, errors, where);
        try
        {
            // Only the matching arm runs, so just that primitive's properties are read; a stray
            // "radius" on a box is ignored without a message.
            return kind switch
            {
                "box" or "cube" => Mesh.Box(r.Vec3("size", Vector3.One, positive: true)),
                "cylinder" => Mesh.Cylinder(r.Float("radius", 0.5f), r.Float("height", 2f), r.Int("segments", 24, 3, 256)),
                "sphere" => Mesh.Sphere(r.Float("radius", 0.5f), r.Int("segments", 24, 3, 256), r.Int("rings", 16, 2, 256)),
                "capsule" => Mesh.Capsule(r.Float("radius", 0.5f), r.Float("height", 2f), r.Int("segments", 24, 3, 256), r.Int("rings", 8, 2, 128)),
                "plane" => Mesh.Plane(r.Float("width", 10f), r.Float("depth", 10f), r.Int("subdivisions", 1, 1, 256)),
                "quad" => Mesh.Quad(r.Float("width", 1f), r.Float("height", 1f)),
                "torus" => Mesh.Torus(r.Float("radius", 1f), r.Float("tube", 0.25f), r.Int("segments", 32, 3, 256), r.Int("sides", 12, 3, 128)),
                "extrude" or "extrusion" => Extrude(e, r, errors, where),
                "rock" => Mesh.Rock(r.Float("size", 0.3f), r.Int("seed", 1, 0, int.MaxValue), r.Int("detail", 1, 0, 3), r.Float("roughness", 0.25f)),
                "disc" => Mesh.Disc(r.Float("radius", 0.5f), r.Int("segments", 48, 3, 512)),
                _ => Unknown(kind, errors, where),
            };
        }
        catch (Exception ex)
        {
            // Messages the Reader added before the exception stay in the list, ahead of this one.
            errors.Add($"{where}: the {kind} could not be built: {ex.Message}");
            return null;
        }
    }

    private static Mesh? Unknown(string kind, IList<string> errors, string where)
    {
        errors.Add($"{where}.primitive: unknown primitive '{kind}' (box, cylinder, sphere, capsule, plane, quad, torus, extrude, rock, disc)");
        return null;
    }

    /// <summary>
    /// Malformed points are reported and dropped while the rest are kept in order: four entries
    /// with one bad still extrude as a triangle. A missing or non-array profile leaves the list
    /// empty and fails the count check.
    /// </summary>
    private static Mesh? Extrude(JsonElement e, Reader r, IList<string> errors, string where)
    {
        var pts = new List<Vector2>();
        if (e.TryGetProperty("profile", out var prof) && prof.ValueKind == JsonValueKind.Array)
        {
            int i = 0;
            foreach (var pt in prof.EnumerateArray())
            {
                if (pt.ValueKind == JsonValueKind.Array && pt.GetArrayLength() == 2 && pt[0].ValueKind == JsonValueKind.Number && pt[1].ValueKind == JsonValueKind.Number)
                    pts.Add(new Vector2(pt[0].GetSingle(), pt[1].GetSingle()));
                else errors.Add($"{where}.profile[{i}]: expected [x, y]");
                // Counts rejected entries too, so the index in a message matches the position in
                // the JSON array.
                i++;
            }
        }
        if (pts.Count < 3) { errors.Add($"{where}.profile: an extrusion needs at least 3 points"); return null; }
        return Mesh.Extrude(pts, r.Float("depth", 1f));
    }

    /// <summary>
    /// Reads typed values from one description. An absent property gives the default silently; one
    /// that is present but unusable, JSON null included, also adds a message.
    /// </summary>
    private readonly struct Reader
    {
        private readonly JsonElement _e; private readonly IList<string> _errors; private readonly string _where;
        public Reader(JsonElement e, IList<string> errors, string where) { _e = e; _errors = errors; _where = where; }

        public float Float(string name, float def)
        {
            if (!_e.TryGetProperty(name, out var v)) return def;
            // Zero is refused as well, so "roughness": 0 is reported and becomes 0.25.
            if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f) && float.IsFinite(f) && f > 0) return f;
            _errors.Add($"{_where}.{name}: expected a positive number (using {def})");
            return def;
        }

        public int Int(string name, int def, int min, int max)
        {
            if (!_e.TryGetProperty(name, out var v)) return def;
            // Out-of-range values are not clamped to the nearest limit: 300 segments on a cylinder
            // gives the default 24, not 256.
            if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) && i >= min && i <= max) return i;
            _errors.Add($"{_where}.{name}: expected a whole number {min}..{max} (using {def})");
            return def;
        }

        public Vector3 Vec3(string name, Vector3 def, bool positive)
        {
            if (!_e.TryGetProperty(name, out var v)) return def;
            // A single number is shorthand for equal sides: 2 gives (2, 2, 2).
            if (v.ValueKind == JsonValueKind.Number && v.GetSingle() > 0) return new Vector3(v.GetSingle());
            if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == 3)
            {
                var f = new float[3]; bool ok = true;
                // Once one entry fails, ok stays false and later entries are not read, which keeps
                // GetSingle away from non-numbers. One bad entry discards the whole vector: [1, 0,
                // 2] gives the default, not a mix.
                for (int i = 0; i < 3; i++) { ok &= v[i].ValueKind == JsonValueKind.Number; if (ok) f[i] = v[i].GetSingle(); ok &= float.IsFinite(f[i]) && (!positive || f[i] > 0); }
                if (ok) return new Vector3(f[0], f[1], f[2]);
            }
            _errors.Add($"{_where}.{name}: expected [x, y, z] of positive numbers (using {def.X}, {def.Y}, {def.Z})");
            return def;
        }
    }
}
