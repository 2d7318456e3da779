namespace Showroom.Desktop;

/// <summary>
/// One drawing pass of the window, run inside BeginDrawing/EndDrawing in ascending <see cref="Order"/>:
/// the 3D scene (0), canvases (100), overlays such as the log line and the help (200).
/// </summary>
public interface IDesktopPass
{
    int Order { get; }
    void Draw(DesktopWindow window);
}
