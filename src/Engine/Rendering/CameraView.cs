using System.Numerics;

namespace Showroom.Engine.Rendering;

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
