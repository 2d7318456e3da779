using System.Numerics;

namespace Showroom.Engine.Rendering;

/// <summary>
/// A 2D texture with CPU-side pixels: RGBA8, rows from the bottom (pixel (0, 0) is the bottom left, like uv).
/// Colour data is taken as sRGB display colours.
/// </summary>
public partial class Texture2D : Texture
{
    private byte[] _pixels;

    /// <summary>A new texture filled with opaque white (like a fresh 2 x 2 texture waiting for image bytes).</summary>
    public Texture2D(int width = 2, int height = 2)
    {
        Width = Math.Max(1, width); Height = Math.Max(1, height);
        _pixels = new byte[Width * Height * 4];
        Array.Fill(_pixels, (byte)255);
        Name = "Texture2D";
    }

    /// <summary>The raw RGBA8 pixels, bottom row first (no copy: call <see cref="Apply"/> after editing).</summary>
    public byte[] RawPixels => _pixels;

    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1); y = Math.Clamp(y, 0, Height - 1);
        int i = (y * Width + x) * 4;
        return new Color(_pixels[i] / 255f, _pixels[i + 1] / 255f, _pixels[i + 2] / 255f, _pixels[i + 3] / 255f);
    }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        int i = (y * Width + x) * 4;
        _pixels[i] = ToByte(c.R); _pixels[i + 1] = ToByte(c.G); _pixels[i + 2] = ToByte(c.B); _pixels[i + 3] = ToByte(c.A);
    }

    public Color[] GetPixels()
    {
        var a = new Color[Width * Height];
        for (int y = 0; y < Height; y++) for (int x = 0; x < Width; x++) a[y * Width + x] = GetPixel(x, y);
        return a;
    }

    public void SetPixels(Color[] colors)
    {
        if (colors is null || colors.Length != Width * Height) throw new ArgumentException($"SetPixels needs {Width * Height} colours");
        for (int y = 0; y < Height; y++) for (int x = 0; x < Width; x++) SetPixel(x, y, colors[y * Width + x]);
    }

    /// <summary>Marks the pixels as changed so the next draw uploads them.</summary>
    public void Apply() => Version++;

    /// <summary>Resizes (contents become opaque white).</summary>
    public void Reinitialize(int width, int height)
    {
        Width = Math.Max(1, width); Height = Math.Max(1, height);
        _pixels = new byte[Width * Height * 4];
        Array.Fill(_pixels, (byte)255);
        Version++;
    }

    /// <summary>
    /// Decodes PNG or JPEG bytes and takes the image's size and pixels. Returns false, leaving the texture as
    /// it was, when the bytes are not an image this build can decode.
    /// </summary>
    public bool LoadImage(byte[]? data) => LoadImage(data, out _);

    /// <summary>As <see cref="LoadImage(byte[])"/>, with the reason of a failure.</summary>
    public bool LoadImage(byte[]? data, out string? error)
    {
        if (!ImageCodec.TryDecode(data, out var img, out error)) return false;
        Width = img.Width; Height = img.Height;
        _pixels = FlipRows(img.RgbaTopDown, img.Width, img.Height);
        Version++;
        return true;
    }

    /// <summary>Loads an image file (absolute, or relative to the assets folder); null with an error logged when it cannot be read.</summary>
    public static Texture2D? FromFile(string path)
    {
        var t = TryFromFile(path, out var err);
        if (t is null) Log.Error($"Rendering: texture {path}: {err}");
        return t;
    }

    /// <summary>As <see cref="FromFile"/>, without logging: null with the reason.</summary>
    public static Texture2D? TryFromFile(string path, out string? error)
    {
        string full = Path.IsPathRooted(path) ? path : Path.Combine(EngineRuntime.Current.AssetsRoot, path);
        if (!DataFile.TryReadBytes(full, DataFile.MaxImageBytes, out var bytes, out error)) return null;
        var t = new Texture2D { Name = Path.GetFileNameWithoutExtension(full) };
        if (!t.LoadImage(bytes, out error)) { error = $"{full} is not a usable image: {error}"; return null; }
        return t;
    }

    internal static byte[] FlipRows(byte[] src, int w, int h)
    {
        var dst = new byte[src.Length];
        int row = w * 4;
        for (int y = 0; y < h; y++) Buffer.BlockCopy(src, y * row, dst, (h - 1 - y) * row, row);
        return dst;
    }

    private static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

    /// <summary>A 1 x 1 white texture (the default of texture properties).</summary>
    public static Texture2D WhiteTexture => s_white is not null && !s_white.IsDestroyed ? s_white : (s_white = new Texture2D(1, 1) { Name = "White" });
    private static Texture2D? s_white;
}
