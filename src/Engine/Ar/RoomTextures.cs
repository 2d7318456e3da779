using Showroom.Engine.Rendering;

namespace Showroom.Engine.Ar;

/// <summary>
/// The textures of the simulated room's surfaces. A texture name from the room file is looked up as an
/// image under assets/textures (name + ".png"); when there is none, the well-known room names (oak-floor,
/// brick, plaster, wallpaper, walnut, painted-wood) are painted here in the surface's colour, and any other
/// name gets a speckled finish, so that every surface with visual features shows them in the camera image.
/// Textures are tileable; <see cref="PeriodOf"/> says how many metres one repeat covers.
/// </summary>
public static class RoomTextures
{
    public const int Size = 256;

    /// <summary>Metres covered by one repeat of the named texture.</summary>
    public static float PeriodOf(string? name) => Stem(name) switch
    {
        "oak-floor" => 1.2f,
        "brick" => 0.9f,
        "wallpaper" => 0.53f,
        "painted-wood" => 0.6f,
        "walnut" => 0.8f,
        _ => 1f,
    };

    /// <summary>
    /// The texture of a surface look: the image file when it exists, else a painted one in the colour
    /// (display colours, so the base colour of the material stays white), painted once and then taken from
    /// <paramref name="cache"/> (the shared one by default). Null when the look has no texture and no features
    /// (a plain painted wall).
    /// </summary>
    public static Texture2D? Create(RoomMaterial look, string? assetsRoot, RoomTextureCache? cache = null)
    {
        if (look.Texture is { Length: > 0 } name && assetsRoot is not null)
        {
            // The name comes from the room file: it may only name a picture under assets/textures.
            if (AssetPaths.Resolve("textures/" + name + ".png", out var file, assetsRoot) is { } outside)
                Log.Warning($"AR room view: texture {outside}; a painted one is used");
            else if (File.Exists(file))
            {
                var t = Texture2D.TryFromFile(file, out var err);
                if (t is not null) return t;
                Log.Warning($"AR room view: texture '{name}' could not be read ({err}); a painted one is used");
            }
        }
        if (string.IsNullOrEmpty(look.Texture) && look.FeatureDensity <= 0f) return null;
        string? kind = Stem(look.Texture);
        var c = look.Color;
        float features = look.FeatureDensity;
        string key = RoomTextureCache.KeyOf("room-texture", PaintVersion, kind, c.R, c.G, c.B, features, Size);
        return (cache ?? RoomTextureCache.Shared).Get(key, Size, "room/" + (kind ?? "speckle"), t => Paint(t, kind, c, features));
    }

    /// <summary>Version of the painting below: change it whenever a painted texture would come out differently, so cached copies are painted anew.</summary>
    public const int PaintVersion = 1;

    private static string? Stem(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        int slash = name.LastIndexOf('/');
        return (slash >= 0 ? name[(slash + 1)..] : name).ToLowerInvariant();
    }

    private static void Paint(Texture2D tex, string? kind, Color c, float features)
    {
        var px = tex.RawPixels;
        uint seed = Hash(StableHash(kind));
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float u = (x + 0.5f) / Size, v = (y + 0.5f) / Size;
                var (shade, tint) = kind switch
                {
                    "oak-floor" => Planks(u, v, seed, 6, 0.22f, 0.5f),
                    "walnut" => Planks(u, v, seed, 2, 0.3f, 0.9f),
                    "brick" => Brick(u, v, seed),
                    "plaster" => (0.93f + 0.07f * Fbm(u, v, 16, seed) + 0.04f * Noise(u, v, 64, seed + 3), 0f),
                    "wallpaper" => Wallpaper(u, v, seed),
                    "painted-wood" => Panels(u, v, seed),
                    _ => (0.85f + 0.15f * Fbm(u, v, 8, seed) - Speck(u, v, seed, Math.Clamp(features / 60f, 0.05f, 0.5f)), 0f),
                };
                // tint > 0 pulls towards a light neutral (mortar, grout)
                float r = Lerp(c.R * shade, 0.78f, tint), g = Lerp(c.G * shade, 0.76f, tint), b = Lerp(c.B * shade, 0.72f, tint);
                int i = (y * Size + x) * 4;
                px[i] = B(r); px[i + 1] = B(g); px[i + 2] = B(b); px[i + 3] = 255;
            }
    }

    // Boards along v (the surface's depth axis), with staggered ends, grain and dark joints.
    private static (float, float) Planks(float u, float v, uint seed, int boards, float grainStrength, float length)
    {
        float bu = u * boards;
        int board = (int)bu;
        float across = bu - board;
        float offset = Rand(seed, board) ;
        float along = v / length + offset;
        int piece = (int)MathF.Floor(along);
        float inPiece = along - piece;
        float tone = 0.82f + 0.22f * Rand(seed + 11, board * 31 + piece);
        float grain = Fbm(across * 0.15f + board * 0.37f, v * 0.5f, 4, seed + (uint)board) * 0.6f
                      + 0.4f * (0.5f + 0.5f * MathF.Sin((across * 9f + Fbm(u, v, 6, seed + 5) * 5f) * MathF.PI));
        float shade = tone * (1f - grainStrength * 0.5f + grainStrength * grain);
        float joint = MathF.Min(Edge(across, 0.02f), Edge(inPiece, 0.006f * boards / length));
        return (shade * (0.55f + 0.45f * joint), 0f);
    }

    // Running bond: 13 courses per repeat, 4 bricks per course, light mortar.
    private static (float, float) Brick(float u, float v, uint seed)
    {
        const int courses = 13, perCourse = 4;
        float cv = v * courses;
        int course = (int)cv;
        float inCourse = cv - course;
        float cu = u * perCourse + (course % 2) * 0.5f;
        int brick = (int)MathF.Floor(cu);
        float inBrick = cu - brick;
        bool mortar = inCourse < 0.16f || inBrick < 0.04f;
        if (mortar) return (0.9f + 0.1f * Noise(u, v, 64, seed), 0.85f);
        float tone = 0.72f + 0.3f * Rand(seed, course * 17 + ((brick % perCourse) + perCourse) % perCourse);
        float rough = 0.85f + 0.15f * Fbm(u, v, 32, seed + 9);
        return (tone * rough, 0f);
    }

    // Vertical stripes with a small repeated motif.
    private static (float, float) Wallpaper(float u, float v, uint seed)
    {
        float stripe = MathF.Sin(u * 8f * MathF.Tau) > 0.55f ? 0.86f : 1f;
        float mu = u * 4f % 1f - 0.5f, mv = v * 4f % 1f - 0.5f;
        float motif = mu * mu + mv * mv < 0.02f ? 0.78f : 1f;
        return (stripe * motif * (0.95f + 0.05f * Fbm(u, v, 16, seed)), 0f);
    }

    // Painted boards with grooves and a faint brush texture.
    private static (float, float) Panels(float u, float v, uint seed)
    {
        float pu = u * 3f % 1f;
        float groove = Edge(pu, 0.02f);
        float brush = 0.96f + 0.04f * Noise(u * 0.2f, v, 128, seed);
        return (brush * (0.7f + 0.3f * groove), 0f);
    }

    private static float Edge(float t, float w) => MathF.Min(Smooth(t / w), Smooth((1f - t) / w));
    private static float Smooth(float x) { x = Math.Clamp(x, 0f, 1f); return x * x * (3f - 2f * x); }
    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
    private static byte B(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

    private static float Speck(float u, float v, uint seed, float amount)
    {
        int cell = 48;
        int cx = (int)(u * cell), cy = (int)(v * cell);
        return Rand(seed + 101, cx * 977 + cy) > 1f - amount * 0.5f ? 0.25f : 0f;
    }

    // The same seed in every run (string hash codes differ from run to run), so a cached texture matches a painted one.
    private static uint StableHash(string? text)
    {
        if (text is null) return 7;
        uint h = 2166136261;
        foreach (char ch in text) { h ^= ch; h *= 16777619; }
        return h;
    }

    private static uint Hash(uint x) { x ^= x >> 16; x *= 0x7feb352d; x ^= x >> 15; x *= 0x846ca68b; x ^= x >> 16; return x; }
    private static float Rand(uint seed, int i) => (Hash(seed ^ Hash((uint)i)) & 0xFFFFFF) / 16777216f;

    // Value noise on a lattice that wraps at the texture edge (so the texture tiles).
    private static float Noise(float u, float v, int cells, uint seed)
    {
        float x = u * cells, y = v * cells;
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        fx = fx * fx * (3 - 2 * fx); fy = fy * fy * (3 - 2 * fy);
        float a = Lattice(x0, y0, cells, seed), b = Lattice(x0 + 1, y0, cells, seed);
        float c = Lattice(x0, y0 + 1, cells, seed), d = Lattice(x0 + 1, y0 + 1, cells, seed);
        return Lerp(Lerp(a, b, fx), Lerp(c, d, fx), fy);
    }

    private static float Lattice(int x, int y, int cells, uint seed)
    {
        x = ((x % cells) + cells) % cells; y = ((y % cells) + cells) % cells;
        return Rand(seed, x * 7919 + y);
    }

    private static float Fbm(float u, float v, int cells, uint seed)
        => Noise(u, v, cells, seed) * 0.57f + Noise(u, v, cells * 2, seed + 1) * 0.29f + Noise(u, v, cells * 4, seed + 2) * 0.14f;
}
