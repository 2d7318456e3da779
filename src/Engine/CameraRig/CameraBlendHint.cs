namespace Showroom.Engine.CameraRig;

/// <summary>How a virtual camera wants to be blended in when it becomes live (scene data).</summary>
public sealed class CameraBlendHint
{
    /// <summary><see cref="CameraBlendStyle.Default"/> uses the brain's default style and time.</summary>
    public CameraBlendStyle Style = CameraBlendStyle.Default;
    /// <summary>Seconds of real time; below 0 uses the brain's default time.</summary>
    public float Time = -1f;
}
