using System.Numerics;

namespace Showroom.Engine.Rendering;

/// <summary>Where a ray met drawn geometry: the renderer, the world point and the distance along the ray.</summary>
public struct RendererHit
{
    public Renderer Renderer;
    public Vector3 Point;
    public float Distance;
}
