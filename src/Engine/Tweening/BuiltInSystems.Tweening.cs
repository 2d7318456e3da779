/*
 * Appends a new TweenSystem to the caller's list; without this body, calls compile away.
 */
namespace Showroom.Engine;

internal static partial class BuiltInSystems
{
    static partial void AddTweening(List<EngineSystem> list, EngineOptions options) => list.Add(new Tweening.TweenSystem());
}
