namespace Showroom.Desktop.Rendering;

/// <summary>What the GL driver of the window reports about itself, and whether it rasterises on the CPU.</summary>
public sealed record GlDriver(string Vendor, string Renderer, string Version)
{
    // Names that software rasterisers give themselves (Mesa's, the ones Windows and macOS fall back to, and
    // the common emulators). Compared in lower case.
    private static readonly string[] s_software = { "llvmpipe", "softpipe", "swrast", "software rasterizer", "swiftshader", "gdi generic", "microsoft basic render", "apple software renderer" };

    /// <summary>True when the renderer is a known software rasteriser (or says nothing at all).</summary>
    public bool IsSoftware => IsSoftwareRenderer(Renderer);

    /// <summary>Whether a GL renderer string names a software rasteriser; an empty string counts as one (the safe, cheaper choice).</summary>
    public static bool IsSoftwareRenderer(string? renderer)
    {
        if (string.IsNullOrWhiteSpace(renderer)) return true;
        var r = renderer.ToLowerInvariant();
        foreach (var s in s_software) if (r.Contains(s)) return true;
        return false;
    }

    /// <summary>Reads the strings from the current GL context (call after the window opened).</summary>
    public static GlDriver Detect() => new(GlNative.GetString(GlNative.GL_VENDOR), GlNative.GetString(GlNative.GL_RENDERER), GlNative.GetString(GlNative.GL_VERSION));

    public override string ToString() => string.IsNullOrEmpty(Renderer) ? "unknown GL driver" : $"{Renderer} ({Vendor}, GL {Version})";
}
