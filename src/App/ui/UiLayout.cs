using Showroom.Engine;
using Showroom.Engine.Ui;

/// <summary>
/// How the app's canvases arrange themselves on the screen there is: the canvas size in units (the screen
/// over its density scale), whether the device is mobile (controls grow to touch size) and whether panels
/// become bottom sheets (a phone held upright, or any canvas too narrow for side columns) instead of
/// columns at the sides. Canvas hosts compare <see cref="Current"/> with what they laid out last and
/// arrange again when it changed.
/// </summary>
public readonly record struct UiLayout(float Width, float Height, bool Mobile, bool Sheets, int DensityClass)
{
    /// <summary>Canvases narrower than this (units) put their panels into bottom sheets.</summary>
    public const float SideColumnsFrom = 960f;
    /// <summary>The smallest height of a control a finger hits reliably (units).</summary>
    public const float TouchSize = 48f;

    /// <summary>The layout for the screen now, from the scene's density scaler (desktop values without one).</summary>
    public static UiLayout Current
    {
        get
        {
            float scale = CanvasScaler.DeviceScaleFactor;
            float w = Screen.Width / scale, h = Screen.Height / scale;
            var dpi = ScaleScreenWithDPI.Instance;
            bool mobile = dpi && dpi!.isMobileDevice;
            bool sheets = w < SideColumnsFrom || (mobile && h > w);
            return new UiLayout(MathF.Round(w), MathF.Round(h), mobile, sheets, dpi ? dpi!.indexCurrentDPI : -1);
        }
    }

    /// <summary>The height of a control: its desktop height, or the touch size on mobile devices when that is larger.</summary>
    public float Control(float desktop) => Mobile ? MathF.Max(desktop, TouchSize) : desktop;

    public bool Portrait => Height > Width;
}
