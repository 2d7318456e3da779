namespace Showroom.Engine.Rendering;

/// <summary>How the 3D picture's edges are smoothed.</summary>
public enum AntiAliasing
{
    /// <summary>Chosen by the GL driver: the edge filter under a software rasteriser, 4x multisampling on a GPU.</summary>
    Auto,
    /// <summary>No smoothing.</summary>
    Off,
    /// <summary>A post-process filter that finds contrast edges in the finished picture and blends along them (cheap per pixel).</summary>
    Fxaa,
    /// <summary>4x multisampling of the 3D target (what GPUs do best; costly for a software rasteriser).</summary>
    Msaa,
}
