using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using Showroom.Engine.Rendering;

namespace Showroom.Engine.Ar;

/// <summary>
/// Keeps the simulated room's painted textures so they are painted once, not on every start of the AR
/// scene: in memory for the run (the same texture objects, so their GPU copies stay too), and on disk in
/// the user's cache folder for later runs. A texture is found by a hash of everything that decides its
/// pixels (the painter's version, the look's kind, colour and feature density, the size), so the file
/// name carries nothing from the room file itself. Each file holds a small header and a hash of its
/// pixels; a file that is short, foreign or damaged is ignored and painted over; files are written
/// atomically. A cache that cannot be read or written costs the painting, never the room.
/// </summary>
public sealed class RoomTextureCache
{
    private const uint Magic = 0x58545253; // "SRTX"
    private const int HeaderBytes = 4 + 4 + 4 + 4 + 32;
    private const int FormatVersion = 1;

    private static readonly object s_sharedLock = new();
    private static RoomTextureCache? s_shared;

    private readonly object _lock = new();
    private readonly Dictionary<string, Texture2D> _memory = new(StringComparer.Ordinal);
    private bool _warned;

    static RoomTextureCache() => EngineStatics.RegisterReset(static () => { lock (s_sharedLock) s_shared = null; });

    /// <param name="folder">Folder for the files; null keeps them in memory only.</param>
    public RoomTextureCache(string? folder) { Folder = folder; }

    /// <summary>The app's cache: room-textures in the user's cache folder.</summary>
    public static RoomTextureCache Shared
    {
        get { lock (s_sharedLock) return s_shared ??= new RoomTextureCache(Path.Combine(AssetPaths.CacheFolder(), "room-textures")); }
    }

    public string? Folder { get; }
    /// <summary>Counts since this cache was made: found in memory, read from disk, painted.</summary>
    public int MemoryHits { get; private set; }
    public int DiskHits { get; private set; }
    public int Painted { get; private set; }

    /// <summary>
    /// The texture for a key: from memory, else from the disk, else made by <paramref name="paint"/> (which
    /// fills a new texture's pixels) and kept in both.
    /// </summary>
    public Texture2D Get(string key, int size, string name, Action<Texture2D> paint)
    {
        lock (_lock)
        {
            if (_memory.TryGetValue(key, out var known) && !known.IsDestroyed && known.Width == size) { MemoryHits++; return known; }
        }
        var tex = new Texture2D(size, size) { Name = name, FilterMode = FilterMode.Trilinear };
        string? file = Folder is null ? null : Path.Combine(Folder, key + ".rgba");
        if (file is not null && TryRead(file, size, tex.RawPixels)) { lock (_lock) DiskHits++; }
        else
        {
            paint(tex);
            lock (_lock) Painted++;
            if (file is not null) Write(file, size, tex.RawPixels);
        }
        tex.Apply();
        lock (_lock) _memory[key] = tex;
        return tex;
    }

    /// <summary>A file-name-safe key (hex SHA-256) of the parts that decide a texture's pixels.</summary>
    public static string KeyOf(params object?[] parts)
    {
        var sb = new StringBuilder();
        foreach (var p in parts)
        {
            string text = p switch
            {
                null => "~",
                float f => BitConverter.SingleToInt32Bits(f).ToString("x8"),
                IFormattable fm => fm.ToString(null, System.Globalization.CultureInfo.InvariantCulture),
                _ => p.ToString() ?? "",
            };
            // length-prefixed, so ("ab", "c") and ("a", "bc") differ
            sb.Append(text.Length).Append(':').Append(text).Append('|');
        }
        return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(sb.ToString()))).ToLowerInvariant();
    }

    private bool TryRead(string file, int size, byte[] into)
    {
        if (!File.Exists(file)) return false;
        int expected = HeaderBytes + size * size * 4;
        if (!DataFile.TryReadBytesWithReason(file, expected, out var bytes, out var reason))
        {
            Warn($"AR room view: cached texture {file} {reason}; painting it again");
            return false;
        }
        var span = bytes.AsSpan();
        if (bytes.Length != expected || BinaryPrimitives.ReadUInt32LittleEndian(span) != Magic || BinaryPrimitives.ReadInt32LittleEndian(span[4..]) != FormatVersion
            || BinaryPrimitives.ReadInt32LittleEndian(span[8..]) != size || BinaryPrimitives.ReadInt32LittleEndian(span[12..]) != size)
        {
            Warn($"AR room view: cached texture {file} is not one this version wrote; painting it again");
            return false;
        }
        var pixels = span[HeaderBytes..];
        if (!SHA256.HashData(pixels).AsSpan().SequenceEqual(span.Slice(16, 32)))
        {
            Warn($"AR room view: cached texture {file} is damaged; painting it again");
            return false;
        }
        pixels.CopyTo(into);
        return true;
    }

    private void Write(string file, int size, byte[] pixels)
    {
        var bytes = new byte[HeaderBytes + pixels.Length];
        var span = bytes.AsSpan();
        BinaryPrimitives.WriteUInt32LittleEndian(span, Magic);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], FormatVersion);
        BinaryPrimitives.WriteInt32LittleEndian(span[8..], size);
        BinaryPrimitives.WriteInt32LittleEndian(span[12..], size);
        SHA256.HashData(pixels).CopyTo(span.Slice(16, 32));
        pixels.CopyTo(span[HeaderBytes..]);
        if (!AtomicFile.TryWrite(file, bytes, out var error))
            Warn($"AR room view: cannot keep a painted texture in {file} ({error}); it is painted again next time");
    }

    // One warning per cache: a read-only or broken cache folder would otherwise repeat it for every texture.
    private void Warn(string message)
    {
        lock (_lock) { if (_warned) return; _warned = true; }
        Log.Warning(message);
    }
}
