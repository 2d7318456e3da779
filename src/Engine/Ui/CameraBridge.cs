using Showroom.Engine.Rendering;

namespace Showroom.Engine.Rendering
{
    /// <summary>Cameras serve world-space canvases directly (projection and picking rays).</summary>
    public partial class Camera : Showroom.Engine.Ui.IUiCamera
    {
        /// <summary>World-space canvases re-project when this changes: the pose, the lens or the pixel size.</summary>
        public int ViewVersion => HashCode.Combine(Transform.Version, FieldOfView, OrthographicSize, Orthographic, PixelWidth, PixelHeight);
    }
}

namespace Showroom.Engine.Ui
{
    internal static class CameraBridge
    {
        /// <summary>World-space canvases without their own camera use the main camera.</summary>
        internal static void Install() => Canvas.DefaultWorldCamera ??= static () => Camera.Main;
    }
}
