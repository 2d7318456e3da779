using System.IO.Compression;
using StbImageSharp;

namespace Showroom.Engine.Rendering;

/// <summary>A decoded image: RGBA8, rows from the top (as image files store them).</summary>
public readonly record struct DecodedImage(int Width, int Height, byte[] RgbaTopDown);

/// <summary>
/// Image decoding for textures, headless and in the window alike: PNG, JPEG, BMP, TGA, GIF (first frame)
/// and the other formats of StbImageSharp. The header is read first and the picture's size checked before
/// any pixel memory is taken, so a small file that declares a huge picture cannot take gigabytes. Bytes
/// that are not a usable image give a reason, never an exception.
/// </summary>
public static class ImageCodec
{
    /// <summary>Largest accepted side.</summary>
    public const int MaxSide = 8192;
    /// <summary>Largest accepted number of pixels (128 MB of RGBA).</summary>
    public const long MaxPixels = 32L * 1024 * 1024;

    public static bool TryDecode(byte[]? data, out DecodedImage image, out string? error)
    {
        image = default;
        if (data is null || data.Length < 8) { error = "no image data"; return false; }
        try
        {
            bool jpeg = data[0] == 0xFF && data[1] == 0xD8;
            if (jpeg && JpegProblem(data) is { } bad) { error = bad; return false; }
            ImageInfo? info;
            using (var header = new MemoryStream(data, writable: false)) info = ImageInfo.FromStream(header);
            if (info is not { } i) { error = "the bytes are not an image this program reads (PNG, JPEG, BMP, TGA, GIF)"; return false; }
            if (i.Width <= 0 || i.Height <= 0 || i.Width > MaxSide || i.Height > MaxSide || (long)i.Width * i.Height > MaxPixels)
            {
                error = $"the image declares {i.Width} x {i.Height} pixels; at most {MaxSide} on a side and {MaxPixels / (1024 * 1024)} million pixels are read";
                return false;
            }
            var result = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
            if (result is null || result.Width != i.Width || result.Height != i.Height || result.Data is null || result.Data.Length != result.Width * result.Height * 4)
            {
                error = "the image data could not be decoded";
                return false;
            }
            image = new DecodedImage(result.Width, result.Height, result.Data);
            error = null;
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            error = "the image data is corrupt: " + e.Message;
            return false;
        }
    }

    /// <summary>
    /// Walks a JPEG's segments up to the start of its picture data: every segment must fit in the bytes and
    /// a frame header and a scan must be there. The decoder does not stop on every truncated file, so the
    /// structure is checked here first.
    /// </summary>
    private static string? JpegProblem(byte[] d)
    {
        int pos = 2;
        bool frame = false;
        while (pos + 4 <= d.Length)
        {
            if (d[pos] != 0xFF) return "the JPEG data is damaged (a segment marker is missing)";
            byte marker = d[pos + 1];
            if (marker == 0xFF) { pos++; continue; } // fill byte
            if (marker is 0xD8 or 0x01 or (>= 0xD0 and <= 0xD7)) { pos += 2; continue; }
            int length = d[pos + 2] << 8 | d[pos + 3];
            if (length < 2 || pos + 2 + length > d.Length) return "the JPEG data is truncated";
            if (marker is >= 0xC0 and <= 0xCF and not (0xC4 or 0xC8 or 0xCC)) frame = true;
            if (marker == 0xDA) return frame ? null : "the JPEG data has no frame header";
            if (marker == 0xD9) break;
            pos += 2 + length;
        }
        return "the JPEG data is truncated";
    }

    /// <summary>Encodes RGBA8 rows (top first) as a PNG (used for screenshots and test fixtures).</summary>
    public static byte[] EncodePng(int width, int height, byte[] rgbaTopDown)
    {
        using var ms = new MemoryStream();
        ms.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        var hdr = new byte[13];
        WriteBE(hdr, 0, width); WriteBE(hdr, 4, height); hdr[8] = 8; hdr[9] = 6;
        Chunk(ms, "IHDR", hdr);
        using var z = new MemoryStream();
        using (var zs = new ZLibStream(z, CompressionLevel.Fastest, true))
            for (int y = 0; y < height; y++) { zs.WriteByte(0); zs.Write(rgbaTopDown, y * width * 4, width * 4); }
        Chunk(ms, "IDAT", z.ToArray());
        Chunk(ms, "IEND", Array.Empty<byte>());
        return ms.ToArray();
    }

    private static void WriteBE(byte[] b, int o, int v) { b[o] = (byte)(v >> 24); b[o + 1] = (byte)(v >> 16); b[o + 2] = (byte)(v >> 8); b[o + 3] = (byte)v; }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4]; WriteBE(len, 0, data.Length); s.Write(len);
        var td = new byte[4 + data.Length];
        System.Text.Encoding.ASCII.GetBytes(type, 0, 4, td, 0);
        Buffer.BlockCopy(data, 0, td, 4, data.Length);
        s.Write(td);
        var crc = new byte[4]; WriteBE(crc, 0, (int)Crc32(td)); s.Write(crc);
    }

    private static uint[]? s_crc;
    private static uint Crc32(byte[] data)
    {
        var t = s_crc ??= BuildCrc();
        uint c = 0xFFFFFFFF;
        foreach (var b in data) c = t[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFF;
    }
    private static uint[] BuildCrc()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++) { uint c = n; for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1; t[n] = c; }
        return t;
    }
}
