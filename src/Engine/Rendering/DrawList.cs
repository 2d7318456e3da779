using System.Numerics;

namespace Showroom.Engine.Rendering;

/// <summary>One mesh draw: a sub-mesh with a material under a world matrix, with optional per-renderer overrides.</summary>
public struct DrawItem
{
    public Mesh Mesh;
    public int SubMesh;
    public Material Material;
    /// <summary>Local to world (row-vector convention, v * M).</summary>
    public Matrix4x4 World;
    public PropertyBlock? Block;
    public Renderer? Renderer;
    /// <summary>View depth of the bounds centre (transparent items are drawn far to near).</summary>
    public float Depth;
    public ulong SortKey;
    public bool ReceiveShadows;
}

/// <summary>
/// A run of consecutive items drawn in one call: same mesh, sub-mesh and material, and no overrides other
/// than a base colour, which travels per instance (instanced when Count > 1).
/// </summary>
public readonly record struct DrawBatch(int Start, int Count);

/// <summary>A debug or line-renderer segment in world space.</summary>
public struct LineItem
{
    public Vector3 A, B;
    public Color Color;
    /// <summary>World-space width; 0 draws a one-pixel line.</summary>
    public float Width;
    /// <summary>False draws on top of the scene.</summary>
    public bool DepthTest;
}

/// <summary>The key light as the 3D pass sees it.</summary>
public struct KeyLight
{
    public bool Present;
    /// <summary>Direction the light travels (world, normalised).</summary>
    public Vector3 Direction;
    public Color Color;
    public float Intensity;
    public LightShadows Shadows;
    public float ShadowStrength;
}

/// <summary>What one camera draws this frame: matrices, viewport, clear, and its sorted items.</summary>
public sealed class CameraView
{
    public Camera Camera = null!;
    public Matrix4x4 View, Projection, ViewProjection;
    public Vector3 Position, Forward;
    /// <summary>Viewport in target pixels from the bottom left.</summary>
    public Rect PixelRect;
    public CameraClearFlags ClearFlags;
    public Color BackgroundColor;
    public RenderTexture? Target;
    public readonly List<DrawItem> Opaque = new();
    public readonly List<DrawItem> Transparent = new();
    public readonly List<DrawBatch> OpaqueBatches = new();
    public readonly List<DrawBatch> TransparentBatches = new();

    /// <summary>Draw calls this view issues (one per batch).</summary>
    public int DrawCalls => OpaqueBatches.Count + TransparentBatches.Count;

    internal void Reset() { Opaque.Clear(); Transparent.Clear(); OpaqueBatches.Clear(); TransparentBatches.Clear(); Target = null; }
}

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
        Views.Clear(); ShadowCasters.Clear(); ShadowBatches.Clear(); Lines.Clear();
        SceneBounds = default; ShadowCasterBounds = default; KeyLight = default;
    }
}
