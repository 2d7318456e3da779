/*
 * Adds the UI system to the engine's list, after installing the camera bridge.
 */
using Showroom.Engine.Ui;

namespace Showroom.Engine;

internal static partial class BuiltInSystems
{
    static partial void AddUi(List<EngineSystem> list, EngineOptions options)
    {
        CameraBridge.Install();
        list.Add(new UiSystem());
    }
}
