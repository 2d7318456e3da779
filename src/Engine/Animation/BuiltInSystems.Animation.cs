/*
 * Registers a new animation system in the engine's system list, ignoring the options.
 */
namespace Showroom.Engine;

internal static partial class BuiltInSystems
{
    static partial void AddAnimation(List<EngineSystem> list, EngineOptions options) => list.Add(new Animation.AnimationSystem());
}
