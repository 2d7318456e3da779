namespace Showroom.Desktop.Rendering;

/// <summary>
/// Something drawn into the 3D picture itself, for each camera view, after the view's own surfaces and
/// lines: the view's matrices, viewport and depth buffer are in place, so it is depth-tested against the
/// scene, drawn at the render scale and smoothed with the rest (particles). Registered with
/// <see cref="SceneRenderer.AddViewPass"/>; runs in ascending <see cref="Order"/>.
/// </summary>
public interface IViewPass
{
    int Order { get; }
    /// <summary>Once per frame, before the first view.</summary>
    void BeginFrame(Showroom.Engine.Rendering.DrawList list);
    /// <summary>Draws into the view now being drawn (inside the 3D mode, blending and depth state its own to set and restore).</summary>
    void DrawInView(Showroom.Engine.Rendering.DrawList list, Showroom.Engine.Rendering.CameraView view);
}
