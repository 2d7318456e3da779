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
    /// <summary>Opaque shadow casters of every camera's scene (not culled by a camera), sorted for batching.</summary>
    public readonly List<DrawItem> ShadowCasters = new();
    public readonly List<DrawBatch> ShadowBatches = new();
    /// <summary>World bounds of every drawn mesh.</summary>
    public Bounds SceneBounds;
    /// <summary>World bounds of the shadow casters, for fitting the shadow map.</summary>
    public Bounds ShadowCasterBounds;
    public readonly List<LineItem> Lines = new();
    /// <summary>Emitters with live particles this frame (added by the particle facility after the meshes).</summary>
    public readonly List<Particles.ParticleEmitter> Particles = new();
    public KeyLight KeyLight;
    public Color AmbientSky, AmbientGround;
    public float AmbientIntensity, Exposure;
    public int FrameCount;

    /// <summary>Draw calls of the frame: every view's batches, plus the shadow pass when the key light casts shadows.</summary>
    public int DrawCalls
    {
        get
        {
            int n = 0;
            foreach (var v in Views) n += v.DrawCalls;
            if (KeyLight.Present && KeyLight.Shadows != LightShadows.None) n += ShadowBatches.Count;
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
        Views.Clear(); ShadowCasters.Clear(); ShadowBatches.Clear(); Lines.Clear(); Particles.Clear();
        SceneBounds = default; ShadowCasterBounds = default; KeyLight = default;
    }
}
