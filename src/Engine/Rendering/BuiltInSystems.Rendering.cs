/*
 * Appends a new render system to the list without reading the options.
 */
namespace Showroom.Engine;

internal static partial class BuiltInSystems
{
    static partial void AddRendering(List<EngineSystem> list, EngineOptions options) => list.Add(new Rendering.RenderSystem());
}
