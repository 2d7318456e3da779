/*
 * Adds a new particle system to the caller's list, ignoring the options.
 */
namespace Showroom.Engine;

internal static partial class BuiltInSystems
{
    static partial void AddParticles(List<EngineSystem> list, EngineOptions options) => list.Add(new Particles.ParticleSystem());
}
