using Raylib_cs;
using Showroom.Desktop.Ui;
using Showroom.Engine.Media;
using ERenderTexture = Showroom.Engine.Rendering.RenderTexture;
using ETexture = Showroom.Engine.Rendering.Texture;

namespace Showroom.Desktop.Media;

/// <summary>
/// Puts the video players' pictures on the GPU: first in the window's drawing step (before the scene and the
/// canvases), each enabled player whose picture changed since the last frame has it copied into a texture
/// of the picture's size, which stands for the player's target texture when the UI draws it. A target
/// that was released gets its GPU memory freed, and a new texture with the next picture.
/// </summary>
public sealed unsafe class VideoTextures : IDesktopPass, ITextureProvider, IDisposable
{
    private sealed class Entry { public Texture2D Gpu; public long Sequence; }

    private readonly Dictionary<ETexture, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<ETexture> _dead = new();

    /// <summary>Before the 3D scene (0) and the canvases (100).</summary>
    public int Order => -100;

    /// <summary>Pictures copied to the GPU so far (for tests and benchmarks).</summary>
    public long Uploads { get; private set; }

    /// <summary>Adds the uploader to the window and lets the UI pass draw its textures.</summary>
    public static VideoTextures Register(DesktopWindow window, UiPass ui)
    {
        var v = new VideoTextures();
        window.AddPass(v);
        ui.AddTextureProvider(v);
        return v;
    }

    public void Draw(DesktopWindow window) => UploadPictures();

    /// <summary>Copies every changed picture of the enabled players to its texture (drawing thread, GL context current).</summary>
    public void UploadPictures()
    {
        FreeReleased();
        var players = VideoSystem.Instance?.ActivePlayers;
        if (players is null) return;
        for (int i = 0; i < players.Count; i++)
        {
            var p = players[i];
            var key = p.Texture;
            if (key is null || !key || p.FrameSequence == 0) continue;
            if (key is ERenderTexture rt && !rt.IsCreated) continue;
            if (!p.TryGetFrame(out var pixels, out int w, out int h)) continue;
            if (!_entries.TryGetValue(key, out var e)) { e = new Entry(); _entries[key] = e; }
            if (e.Sequence == p.FrameSequence && e.Gpu.Id != 0) continue;
            if (e.Gpu.Id == 0 || e.Gpu.Width != w || e.Gpu.Height != h)
            {
                if (e.Gpu.Id != 0) Raylib.UnloadTexture(e.Gpu);
                e.Gpu = Create(w, h);
            }
            fixed (byte* src = pixels) Raylib.UpdateTexture(e.Gpu, src);
            e.Sequence = p.FrameSequence;
            Uploads++;
        }
    }

    public bool TryGetTexture(ETexture texture, out Texture2D gpu)
    {
        if (_entries.TryGetValue(texture, out var e) && e.Gpu.Id != 0 && !(texture is ERenderTexture rt && !rt.IsCreated)) { gpu = e.Gpu; return true; }
        gpu = default;
        return false;
    }

    private static Texture2D Create(int w, int h)
    {
        uint id = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
        var t = new Texture2D { Id = id, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(t, TextureWrap.Clamp);
        return t;
    }

    private void FreeReleased()
    {
        if (_entries.Count == 0) return;
        _dead.Clear();
        foreach (var kv in _entries)
            if (kv.Key.IsDestroyed || (kv.Key is ERenderTexture rt && !rt.IsCreated)) _dead.Add(kv.Key);
        for (int i = 0; i < _dead.Count; i++)
        {
            var e = _entries[_dead[i]];
            if (e.Gpu.Id != 0) Raylib.UnloadTexture(e.Gpu);
            _entries.Remove(_dead[i]);
        }
    }

    public void Dispose()
    {
        if (Raylib.IsWindowReady()) foreach (var e in _entries.Values) if (e.Gpu.Id != 0) Raylib.UnloadTexture(e.Gpu);
        _entries.Clear();
    }
}
