using Showroom.Engine.Rendering;

namespace Showroom.Engine.Rendering
{
    /// <summary>Cameras serve world-space canvases directly (projection and picking rays).</summary>
    public partial class Camera : Showroom.Engine.Ui.IUiCamera { }
}

namespace Showroom.Engine.Ui
{
    internal static class CameraBridge
    {
        /// <summary>World-space canvases without their own camera use the main camera.</summary>
        internal static void Install() => Canvas.DefaultWorldCamera ??= static () => Camera.Main;
    }
}
