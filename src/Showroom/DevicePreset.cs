namespace Showroom;

/// <summary>
/// A device the desktop window can play (--device), so each layout can be seen and tested on one computer:
/// the window's size (its orientation follows), the screen density the app is told and whether it is a
/// mobile device. The sizes fit a 1920 x 1200 screen.
/// </summary>
public sealed record DevicePreset(string Name, int Width, int Height, int Dpi, bool Mobile)
{
    /// <summary>A 6.2-inch phone held upright: 432 x 936 at 166 dpi (a 360 x 780 point screen).</summary>
    public static readonly DevicePreset Phone = new("phone", 432, 936, 166, true);
    /// <summary>A 10.9-inch tablet held sideways: 1180 x 820 at 132 dpi.</summary>
    public static readonly DevicePreset Tablet = new("tablet", 1180, 820, 132, true);
    /// <summary>A 27-inch monitor: 1920 x 1080 at 82 dpi.</summary>
    public static readonly DevicePreset Desktop = new("desktop", 1920, 1080, 82, false);

    public const int MinDpi = 40, MaxDpi = 1200;

    /// <summary>The screen diagonal in inches.</summary>
    public double DiagonalInches => Math.Sqrt((double)Width * Width + (double)Height * Height) / Dpi;
}
