using Showroom.Engine;

/// <summary>Speeds and sideways limits of one dolly view camera.</summary>
public class DollyAdditionalVariables : Behaviour
{
    public float minOffsetX = -5f;
    public float maxOffsetX = 5f;
    /// <summary>Mouse-wheel and key zoom factor.</summary>
    public float zoomSpeed = 1f;
    public float zoomSpeedTouch = 1f;
    /// <summary>Mouse and key travel factor.</summary>
    public float moveSpeed = 1f;
    public float moveSpeedTouch = 1f;
}
