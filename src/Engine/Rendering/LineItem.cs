using System.Numerics;

namespace Showroom.Engine.Rendering;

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
