/*
 * Builds a runtime's list of engine systems by passing one list and the options through a fixed
 * sequence of partial hooks. Each hook may append its systems, so the call order in Create decides
 * the order of the result. A hook without an implementing body is removed by the compiler together
 * with its call, so that facility is left out with no error.
 */
namespace Showroom.Engine;

/// <summary>
/// The facilities every runtime gets. Each facility implements its own partial method in its folder,
/// so adding a facility touches no shared file.
/// </summary>
internal static partial class BuiltInSystems
{
    internal static List<EngineSystem> Create(EngineOptions options)
    {
        var list = new List<EngineSystem>();
        AddInput(list, options);
        AddPhysics(list, options);
        AddRendering(list, options);
        AddUi(list, options);
        AddAr(list, options);
        AddTweening(list, options);
        AddAnimation(list, options);
        AddNavigation(list, options);
        AddParticles(list, options);
        AddMedia(list, options);
        AddCameraRig(list, options);
        AddLocalization(list, options);
        return list;
    }

    /// <summary>
    /// A partial method without an access modifier must return void and cannot have out parameters,
    /// so a hook delivers its systems by adding to the shared list.
    /// </summary>
    static partial void AddInput(List<EngineSystem> list, EngineOptions options);
    static partial void AddPhysics(List<EngineSystem> list, EngineOptions options);
    static partial void AddRendering(List<EngineSystem> list, EngineOptions options);
    static partial void AddUi(List<EngineSystem> list, EngineOptions options);
    static partial void AddAr(List<EngineSystem> list, EngineOptions options);
    static partial void AddTweening(List<EngineSystem> list, EngineOptions options);
    static partial void AddAnimation(List<EngineSystem> list, EngineOptions options);
    static partial void AddNavigation(List<EngineSystem> list, EngineOptions options);
    static partial void AddParticles(List<EngineSystem> list, EngineOptions options);
    static partial void AddMedia(List<EngineSystem> list, EngineOptions options);
    static partial void AddCameraRig(List<EngineSystem> list, EngineOptions options);
    static partial void AddLocalization(List<EngineSystem> list, EngineOptions options);
}
