namespace Showroom.Engine.CameraRig;

/// <summary>How the live camera passes to a new one.</summary>
public enum CameraBlendStyle
{
    /// <summary>Whatever the brain's default is.</summary>
    Default,
    /// <summary>Jump at once.</summary>
    Cut,
    /// <summary>Slow start, slow end (cubic).</summary>
    EaseInOut,
    /// <summary>Constant speed.</summary>
    Linear,
}
