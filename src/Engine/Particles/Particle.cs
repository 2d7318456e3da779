using System.Numerics;

namespace Showroom.Engine.Particles;

/// <summary>One live particle, in world space. Colour and size are this frame's, after their change over life.</summary>
internal struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public float Size;
    public float Rotation;
    public float Spin;
    public Color StartColor;
    public Color Color;
}
