/// <summary>Scene data: one density class, from its lowest DPI up to the next class's.</summary>
public class TargetDPIAndScale
{
    /// <summary>The lowest DPI of the class.</summary>
    public int dpi;
    /// <summary>The canvas scale factor of the class.</summary>
    public float scale = 1.0f;

    public TargetDPIAndScale() { }
    public TargetDPIAndScale(int dpi, float scale) { this.dpi = dpi; this.scale = scale; }
}
