using Showroom.Engine;

/// <summary>Orbit limits of a free-look view camera, handed to the touch control when its view is entered.</summary>
public class FreeLookBoundaries : Behaviour
{
    /// <summary>Lower heading edge in degrees.</summary>
    public float minValue = 20f;
    /// <summary>Upper heading edge in degrees.</summary>
    public float maxValue = 340f;
    /// <summary>The band between the edges is forbidden instead of allowed.</summary>
    public bool invertRange;
    public float minClampY = 0f;
    public float maxClampY = 1f;
}
