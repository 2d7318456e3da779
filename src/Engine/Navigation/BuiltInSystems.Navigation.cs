/*
 * Appends a new navigation system to the caller's list, whatever the options say.
 */
namespace Showroom.Engine;

internal static partial class BuiltInSystems
{
    static partial void AddNavigation(List<EngineSystem> list, EngineOptions options) => list.Add(new Navigation.NavigationSystem());
}
