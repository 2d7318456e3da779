using Showroom.Engine;
using Showroom.Engine.Ui;

/// <summary>
/// A simple scaler for one canvas: the scale factor follows the screen DPI against <see cref="referenceDPI"/>,
/// a little less than in proportion above it (by <see cref="smallScalePercentage"/>) and a little more below.
/// With <see cref="debug"/> it uses <see cref="debugDPI"/> and follows it every frame. A screen that does not
/// tell its DPI leaves the canvas at 1 (unscaled).
/// </summary>
public class CheckDPIAndSetScale : Behaviour
{
    public float referenceDPI = 256.0f;
    public float smallScalePercentage = 0.1f;
    public bool debug;
    public float debugDPI = 256.0f;
    public CanvasScaler? attachedCS;

    private bool _unknownReported;

    protected override void OnCreate()
    {
        attachedCS = GetComponent<CanvasScaler>();
        Apply(debug ? debugDPI : Screen.Dpi);
    }

    protected override void OnUpdate()
    {
        if (debug) Apply(debugDPI);
    }

    /// <summary>The scale factor for a DPI value; 1 when the DPI (or the reference) is unknown.</summary>
    public float ScaleFor(float dpi)
    {
        // An unknown density (0) would make the factor 0 and its correction infinite.
        if (!(dpi > 0f) || !(referenceDPI > 0f)) return 1f;
        float f = dpi / referenceDPI;
        return f >= 1f ? f - f * smallScalePercentage : f + (1f / f) * smallScalePercentage;
    }

    private void Apply(float dpi)
    {
        if (!(dpi > 0f) && !_unknownReported)
        {
            Log.Warning($"CheckDPIAndSetScale on '{SceneObject.Path}': the screen does not tell its DPI; the canvas stays unscaled");
            _unknownReported = true;
        }
        if (!attachedCS) return;
        attachedCS!.UiScaleMode = ScaleMode.ConstantPixelSize;
        attachedCS.ScaleFactor = ScaleFor(dpi);
    }
}
