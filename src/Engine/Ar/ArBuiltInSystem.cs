/*
 * Registers a new AR system in the engine's system list, ignoring the options.
 */
namespace Showroom.Engine
{
    internal static partial class BuiltInSystems
    {
        static partial void AddAr(List<EngineSystem> list, EngineOptions options) => list.Add(new Ar.ArSystem());
    }
}
