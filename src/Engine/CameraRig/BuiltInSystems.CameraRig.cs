/*
 * Appends a new camera rig system to the caller's list, ignoring the options.
 */
namespace Showroom.Engine;

internal static partial class BuiltInSystems
{
    static partial void AddCameraRig(List<EngineSystem> list, EngineOptions options) => list.Add(new CameraRig.CameraRigSystem());
}
