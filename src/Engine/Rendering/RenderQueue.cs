using System.Numerics;

namespace Showroom.Engine.Rendering;

/// <summary>Standard render queue values: opaque geometry first, transparent surfaces last (sorted back to front).</summary>
public static class RenderQueue
{
    public const int Background = 1000;
    public const int Geometry = 2000;
    public const int AlphaTest = 2450;
    /// <summary>Queues from here on are drawn after the opaque ones, back to front, without depth writes.</summary>
    public const int TransparentFirst = 2501;
    public const int Transparent = 3000;
    public const int Overlay = 4000;
}
