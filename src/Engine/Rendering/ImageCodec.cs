using System.IO.Compression;

namespace Showroom.Engine.Rendering;

/// <summary>A decoded image: RGBA8, rows from the top (as image files store them).</summary>
public readonly record struct DecodedImage(int Width, int Height, byte[] RgbaTopDown);

/// <summary>
/// Image decoding for textures. PNG is decoded here (headless runs need it); other formats (JPEG) go to
/// the decoder the window layer registers. Bytes that are not an image give a reason, never an exception.
/// </summary>
public static class ImageCodec
{
    /// <summary>Decoder for formats this layer does not read itself (set by the window layer). Returns null when it cannot decode.</summary>
    public static Func<byte[], DecodedImage?>? ExternalDecoder { get; set; }

    /// <summary>Largest accepted side, so a corrupt header cannot ask for gigabytes.</summary>
    public const int MaxSide = 16384;

    public static bool TryDecode(byte[]? data, out DecodedImage image, out string? error)
    {
        image = default;
        if (data is null || data.Length < 8) { error = "no image data"; return false; }
        try
        {
            if (IsPng(data)) return DecodePng(data, out image, out error);
            bool jpeg = data[0] == 0xFF && data[1] == 0xD8 && data[2] == 0xFF;
            if (!jpeg) { error = "the bytes are neither PNG nor JPEG"; return false; }
            var ext = ExternalDecoder;
            if (ext is null) { error = "no JPEG decoder is available in this build"; return false; }
            var r = ext(data);
            if (r is null || r.Value.Width <= 0 || r.Value.Height <= 0 || r.Value.RgbaTopDown.Length != r.Value.Width * r.Value.Height * 4)
            { error = "the JPEG data could not be decoded"; return false; }
            image = r.Value; error = null; return true;
        }
        catch (Exception e)
        {
            error = "the image data is corrupt: " + e.Message;
            return false;
        }
    }

    private static bool IsPng(byte[] d) => d[0] == 0x89 && d[1] == 0x50 && d[2] == 0x4E && d[3] == 0x47 && d[4] == 0x0D && d[5] == 0x0A && d[6] == 0x1A && d[7] == 0x0A;

    private static int BE32(byte[] d, int o) => d[o] << 24 | d[o + 1] << 16 | d[o + 2] << 8 | d[o + 3];

    private static bool DecodePng(byte[] d, out DecodedImage image, out string? error)
    {
        image = default;
        int pos = 8, w = 0, h = 0, depth = 0, colorType = 0, interlace = 0;
        byte[]? palette = null, trns = null;
        using var idat = new MemoryStream();
        bool seenHeader = false, seenEnd = false;
        while (pos + 8 <= d.Length)
        {
            int len = BE32(d, pos);
            if (len < 0 || pos + 12 + (long)len > d.Length) { error = "PNG chunk runs past the end of the data"; return false; }
            string type = System.Text.Encoding.ASCII.GetString(d, pos + 4, 4);
            int data = pos + 8;
            switch (type)
            {
                case "IHDR":
                    if (len < 13) { error = "PNG header too short"; return false; }
                    w = BE32(d, data); h = BE32(d, data + 4); depth = d[data + 8]; colorType = d[data + 9]; interlace = d[data + 12];
                    seenHeader = true;
                    break;
                case "PLTE": palette = d.AsSpan(data, len).ToArray(); break;
                case "tRNS": trns = d.AsSpan(data, len).ToArray(); break;
                case "IDAT": idat.Write(d, data, len); break;
                case "IEND": seenEnd = true; break;
            }
            pos += 12 + len;
            if (seenEnd) break;
        }
        if (!seenHeader) { error = "PNG has no header"; return false; }
        if (w <= 0 || h <= 0 || w > MaxSide || h > MaxSide) { error = $"PNG size {w} x {h} is not supported"; return false; }
        if (interlace != 0) { error = "interlaced PNG is not supported"; return false; }
        int channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };
        if (channels == 0 || depth is not (1 or 2 or 4 or 8 or 16) || (depth < 8 && colorType is not (0 or 3)) || (colorType == 3 && depth == 16))
        { error = $"PNG colour type {colorType} with depth {depth} is not supported"; return false; }
        if (colorType == 3 && palette is null) { error = "PNG palette missing"; return false; }

        int bpp = Math.Max(1, channels * depth / 8); // bytes per complete pixel for filtering
        int stride = (w * channels * depth + 7) / 8;
        var raw = new byte[(long)(stride + 1) * h];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            int read = 0;
            while (read < raw.Length) { int n = z.Read(raw, read, raw.Length - read); if (n <= 0) break; read += n; }
            if (read < raw.Length) { error = "PNG image data is truncated"; return false; }
        }
        var cur = new byte[stride]; var prev = new byte[stride];
        var outp = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            int f = raw[y * (stride + 1)];
            Buffer.BlockCopy(raw, y * (stride + 1) + 1, cur, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                int v = cur[i];
                v += f switch { 0 => 0, 1 => a, 2 => b, 3 => (a + b) >> 1, 4 => Paeth(a, b, c), _ => throw new InvalidDataException($"unknown PNG filter {f}") };
                cur[i] = (byte)v;
            }
            for (int x = 0; x < w; x++)
            {
                int o = (y * w + x) * 4;
                byte r, g, bl, al = 255;
                switch (colorType)
                {
                    case 0: { int s = Sample(cur, x, depth); r = g = bl = (byte)s; if (trns is { Length: >= 2 } && Sample16(cur, x, depth) == (trns[0] << 8 | trns[1])) al = 0; break; }
                    case 2: r = Chan(cur, x * 3, depth); g = Chan(cur, x * 3 + 1, depth); bl = Chan(cur, x * 3 + 2, depth); break;
                    case 3:
                        {
                            int idx = SampleRaw(cur, x, depth);
                            if (idx * 3 + 2 >= palette!.Length) { r = g = bl = 0; }
                            else { r = palette[idx * 3]; g = palette[idx * 3 + 1]; bl = palette[idx * 3 + 2]; }
                            if (trns is not null && idx < trns.Length) al = trns[idx];
                            break;
                        }
                    case 4: r = g = bl = Chan(cur, x * 2, depth); al = Chan(cur, x * 2 + 1, depth); break;
                    default: r = Chan(cur, x * 4, depth); g = Chan(cur, x * 4 + 1, depth); bl = Chan(cur, x * 4 + 2, depth); al = Chan(cur, x * 4 + 3, depth); break;
                }
                outp[o] = r; outp[o + 1] = g; outp[o + 2] = bl; outp[o + 3] = al;
            }
            (cur, prev) = (prev, cur);
        }
        image = new DecodedImage(w, h, outp);
        error = null;
        return true;
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    // A channel at byte index (8-bit) or sample index (16-bit: high byte).
    private static byte Chan(byte[] row, int sample, int depth) => depth == 16 ? row[sample * 2] : row[sample];

    private static int SampleRaw(byte[] row, int x, int depth)
    {
        if (depth == 8) return row[x];
        if (depth == 16) return row[x * 2];
        int perByte = 8 / depth, shift = 8 - depth * (x % perByte + 1);
        return (row[x / perByte] >> shift) & ((1 << depth) - 1);
    }

    private static int Sample(byte[] row, int x, int depth)
    {
        int v = SampleRaw(row, x, depth);
        return depth >= 8 ? v : v * 255 / ((1 << depth) - 1);
    }

    private static int Sample16(byte[] row, int x, int depth) => depth == 16 ? row[x * 2] << 8 | row[x * 2 + 1] : SampleRaw(row, x, depth);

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
