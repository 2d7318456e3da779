namespace Showroom.Engine.Ui;

/// <summary>
/// A font file of the app (assets/fonts/*.ttf), referenced from scene data as <c>{"asset": "fonts/Name"}</c>.
/// The engine only checks that the file is a TrueType or OpenType font; drawing it is the window's job.
/// </summary>
public sealed class FontAsset : EngineObject
{
    private FontAsset(string name, string filePath) { Name = name; FilePath = filePath; }

    /// <summary>The font file (absolute).</summary>
    public string FilePath { get; }

    /// <summary>Asset loader of the "fonts" folder: the font, or null with the problem reported.</summary>
    internal static EngineObject? Load(string assetPath, string fullPath, LoadReport report)
    {
        if (Problem(fullPath) is { } why) { report.Error(fullPath, 0, "$", $"font '{assetPath}' {why}"); return null; }
        return new FontAsset(Path.GetFileNameWithoutExtension(assetPath), fullPath);
    }

    /// <summary>Why the file is not a usable font, or null.</summary>
    internal static string? Problem(string path)
    {
        if (DataFile.RegularFileProblem(path) is { } file) return file;
        try
        {
            using var s = File.OpenRead(path);
            Span<byte> head = stackalloc byte[4];
            if (s.ReadAtLeast(head, 4, throwOnEndOfStream: false) < 4) return "is too short to be a font";
            uint tag = (uint)(head[0] << 24 | head[1] << 16 | head[2] << 8 | head[3]);
            // TrueType (1.0 or 'true'), OpenType with outlines ('OTTO'), or a collection ('ttcf').
            return tag is 0x00010000 or 0x74727565 or 0x4F54544F or 0x74746366 ? null : "is not a TrueType or OpenType font";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return "could not be read: " + e.Message; }
    }

    public override string ToString() => $"Font '{Name}'";
}
