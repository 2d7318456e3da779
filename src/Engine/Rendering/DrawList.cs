using System.Numerics;

namespace Showroom.Engine.Rendering;

/// <summary>
/// The frame's drawing, built by the engine in the rendering step without touching the GPU: one view per
/// camera (by depth), the shadow casters of the key light, lines, and the look settings. The window's 3D
/// pass consumes it; headless tests inspect it.
/// </summary>
public sealed class DrawList
{
    private readonly List<CameraView> _pool = new();
    public readonly List<CameraView> Views = new();
    /// <summary>
    /// Opaque shadow casters that stand still (not culled by a camera), sorted for batching. They go into a
    /// cached map, drawn again only when <see cref="StaticShadowVersion"/> changes.
    /// </summary>
    public readonly List<DrawItem> StaticShadowCasters = new();
    public readonly List<DrawBatch> StaticShadowBatches = new();
    /// <summary>Opaque shadow casters that moved lately; drawn every frame into a small map fitted around them.</summary>
    public readonly List<DrawItem> DynamicShadowCasters = new();
    public readonly List<DrawBatch> DynamicShadowBatches = new();
    /// <summary>World bounds of every drawn mesh.</summary>
    public Bounds SceneBounds;
    /// <summary>World bounds of the still and of the moving shadow casters, for fitting their maps.</summary>
    public Bounds StaticShadowCasterBounds, DynamicShadowCasterBounds;
    /// <summary>Changes whenever the still casters or the key light changed, so the cached map must be drawn again.</summary>
    public int StaticShadowVersion;
    /// <summary>True in a frame in which <see cref="StaticShadowVersion"/> changed.</summary>
    public bool StaticShadowsChanged;

    /// <summary>Whether the key light casts shadows and anything casts them.</summary>
    public bool HasShadows => KeyLight.Present && KeyLight.Shadows != LightShadows.None && (StaticShadowCasters.Count > 0 || DynamicShadowCasters.Count > 0);
    public readonly List<LineItem> Lines = new();
    /// <summary>Emitters with live particles this frame (added by the particle facility after the meshes).</summary>
    public readonly List<Particles.ParticleEmitter> Particles = new();
    public KeyLight KeyLight;
    public Color AmbientSky, AmbientGround;
    public float AmbientIntensity, Exposure;
    public int FrameCount;

    /// <summary>
    /// Draw calls of the frame: every view's batches, plus, when the key light casts shadows, the moving
    /// casters' map and (only in a frame in which it has to be drawn again) the still casters' map.
    /// </summary>
    public int DrawCalls
    {
        get
        {
            int n = 0;
            foreach (var v in Views) n += v.DrawCalls;
            if (KeyLight.Present && KeyLight.Shadows != LightShadows.None)
            {
                n += DynamicShadowBatches.Count;
                if (StaticShadowsChanged) n += StaticShadowBatches.Count;
            }
            return n;
        }
    }

    /// <summary>The view of a camera this frame, or null.</summary>
    public CameraView? ViewOf(Camera cam)
    {
        foreach (var v in Views) if (ReferenceEquals(v.Camera, cam)) return v;
        return null;
    }

    internal CameraView RentView()
    {
        CameraView v;
        if (Views.Count < _pool.Count) v = _pool[Views.Count];
        else { v = new CameraView(); _pool.Add(v); }
        v.Reset();
        Views.Add(v);
        return v;
    }

    internal void Reset()
    {
        Views.Clear(); Lines.Clear(); Particles.Clear();
        StaticShadowCasters.Clear(); StaticShadowBatches.Clear(); DynamicShadowCasters.Clear(); DynamicShadowBatches.Clear();
        SceneBounds = default; StaticShadowCasterBounds = default; DynamicShadowCasterBounds = default; KeyLight = default;
        StaticShadowsChanged = false;
    }
}
