using System.Numerics;

namespace Showroom.Engine.Rendering;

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
