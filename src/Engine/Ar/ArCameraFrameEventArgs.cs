namespace Showroom.Engine.Ar;

/// <summary>
/// One camera frame: its time (real seconds since start-up), the light estimate of the image (average
/// brightness 0..1 and the colour of the room's light) and the screen size it was made for.
/// </summary>
public readonly record struct ArCameraFrameEventArgs(double Timestamp, float AverageBrightness, int ScreenWidth, int ScreenHeight, Color LightColor);
