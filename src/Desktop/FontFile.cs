using Showroom.Engine;

namespace Showroom.Desktop;

/// <summary>
/// Checks a TrueType or OpenType font file before the native font loader reads it: that loader trusts the
/// file's tables and crashes the process on a truncated or random file. The check reads the table
/// directory and the tables the loader walks (glyph locations, metrics, character maps) and makes sure
/// every offset stays inside the file.
/// </summary>
public static class FontFile
{
    /// <summary>Largest font file read.</summary>
    public const long MaxBytes = 32L * 1024 * 1024;

    private static readonly Dictionary<string, string?> s_checked = new(StringComparer.Ordinal);

    /// <summary>Null when the font looks sound; else the problem in words, naming the file. Results are remembered per path.</summary>
    public static string? Problem(string path)
    {
        lock (s_checked)
        {
            if (s_checked.TryGetValue(path, out var known)) return known;
            string? problem = DataFile.TryReadBytes(path, MaxBytes, out var bytes, out var error) ? Check(bytes) : error;
            if (problem is not null && error is null) problem = $"font {path} is not usable: {problem}";
            s_checked[path] = problem;
            return problem;
        }
    }

    /// <summary>Null when the bytes are a font whose tables the loader can walk safely; else why not.</summary>
    public static string? Check(ReadOnlySpan<byte> f)
    {
        if (f.Length < 12) return "the file is too short to be a font";
        uint version = U32(f, 0);
        if (version is not (0x00010000u or 0x74727565u /* true */ or 0x4F54544Fu /* OTTO */)) return "the file is not a TrueType or OpenType font";
        int tables = U16(f, 4);
        if (tables is < 4 or > 256 || 12 + 16L * tables > f.Length) return "the font's table directory is damaged";
        var found = new Dictionary<string, (int offset, int length)>();
        for (int i = 0; i < tables; i++)
        {
            int rec = 12 + 16 * i;
            string tag = System.Text.Encoding.ASCII.GetString(f.Slice(rec, 4));
            long offset = U32(f, rec + 8), length = U32(f, rec + 12);
            if (offset + length > f.Length) return $"the font's '{tag.Trim()}' table runs past the end of the file";
            found[tag] = ((int)offset, (int)length);
        }
        foreach (var need in new[] { "cmap", "head", "hhea", "hmtx", "maxp" })
            if (!found.ContainsKey(need)) return $"the font has no '{need}' table";
        var head = found["head"]; var maxp = found["maxp"]; var hhea = found["hhea"]; var hmtx = found["hmtx"]; var cmap = found["cmap"];
        if (head.length < 54 || maxp.length < 6 || hhea.length < 36 || cmap.length < 4) return "a font table is too short";
        int glyphs = U16(f, maxp.offset + 4);
        int longMetrics = U16(f, hhea.offset + 34);
        if (glyphs == 0 || longMetrics == 0 || longMetrics > glyphs || 4L * longMetrics > hmtx.length) return "the font's glyph metrics are damaged";
        int cmapTables = U16(f, cmap.offset + 2);
        if (4L + 8L * cmapTables > cmap.length) return "the font's character map is damaged";
        for (int i = 0; i < cmapTables; i++)
        {
            long sub = U32(f, cmap.offset + 4 + 8 * i + 4);
            if (sub + 4 > cmap.length) return "the font's character map is damaged";
        }
        if (version == 0x4F54544Fu) return found.ContainsKey("CFF ") ? null : "the font has no glyph outlines";
        if (!found.TryGetValue("loca", out var loca) || !found.TryGetValue("glyf", out var glyf)) return "the font has no glyph outlines";
        bool longOffsets = U16(f, head.offset + 50) != 0;
        long entries = glyphs + 1L;
        if (loca.length < entries * (longOffsets ? 4 : 2)) return "the font's glyph locations are damaged";
        long previous = 0;
        for (int i = 0; i < entries; i++)
        {
            long at = longOffsets ? U32(f, loca.offset + 4 * i) : 2L * U16(f, loca.offset + 2 * i);
            if (at < previous || at > glyf.length) return "the font's glyph locations are damaged";
            previous = at;
        }
        return null;
    }

    private static int U16(ReadOnlySpan<byte> f, int o) => o + 2 <= f.Length ? f[o] << 8 | f[o + 1] : 0;
    private static uint U32(ReadOnlySpan<byte> f, int o) => o + 4 <= f.Length ? (uint)(f[o] << 24 | f[o + 1] << 16 | f[o + 2] << 8 | f[o + 3]) : 0u;
}
