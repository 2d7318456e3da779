/*
 * Adds a new localization system to the given list, whatever the options.
 */
namespace Showroom.Engine;

internal static partial class BuiltInSystems
{
    static partial void AddLocalization(List<EngineSystem> list, EngineOptions options) => list.Add(new Localization.LocalizationSystem());
}
