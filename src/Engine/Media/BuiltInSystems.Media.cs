/*
 * Appends a new video system to the caller's list, whatever the options say.
 */
namespace Showroom.Engine;

internal static partial class BuiltInSystems
{
    static partial void AddMedia(List<EngineSystem> list, EngineOptions options) => list.Add(new Media.VideoSystem());
}
