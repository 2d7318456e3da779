using System.Numerics;

namespace Showroom.Engine.Rendering;

/// <summary>
/// A light. The 3D pass uses the brightest enabled directional light as the key light (with its shadows);
/// it shines along the object's forward (+Z) axis.
/// </summary>
public sealed class Light : Behaviour
{
    public LightType Type = LightType.Directional;
    public Color Color = Color.White;
    public float Intensity = 1f;
    public LightShadows Shadows = LightShadows.Soft;
    /// <summary>0 = shadows invisible, 1 = shadowed areas get no key light.</summary>
    public float ShadowStrength = 0.85f;
    public float Range = 10f;

    protected internal override void OnEnable() => RenderSystem.Active?.Register(this);
    protected internal override void OnDisable() => RenderSystem.Active?.Unregister(this);
}
