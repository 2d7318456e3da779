/*
 * Adds a new PhysicsSystem to the engine's list of built-in systems.
 */
using Showroom.Engine.Physics;

namespace Showroom.Engine;

internal static partial class BuiltInSystems
{
    static partial void AddPhysics(List<EngineSystem> list, EngineOptions options) => list.Add(new PhysicsSystem());
}
