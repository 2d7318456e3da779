namespace Showroom.Engine;

/// <summary>
/// The current runtime's system of one type, kept after the first look-up, so that a facility's static
/// calls reach their system without searching the runtime's list each time. A new runtime is noticed
/// and looked up again.
/// </summary>
internal static class SystemCache<T> where T : EngineSystem, new()
{
    private static T? s_system;

    /// <summary>The current runtime's system, added to it when it has none.</summary>
    internal static T Get()
    {
        var rt = EngineRuntime.Current;
        if (s_system is not null && ReferenceEquals(s_system.Runtime, rt)) return s_system;
        return s_system = rt.GetSystem<T>() ?? rt.AddSystem(new T());
    }

    /// <summary>The running runtime's system, or null when no runtime runs or it has none (nothing is made).</summary>
    internal static T? TryGet()
    {
        var rt = EngineRuntime.TryCurrent;
        if (rt is null) return null;
        if (s_system is not null && ReferenceEquals(s_system.Runtime, rt)) return s_system;
        return s_system = rt.GetSystem<T>();
    }

    /// <summary>Drops the kept system if it is this one (a system that shuts down).</summary>
    internal static void Forget(T system)
    {
        if (ReferenceEquals(s_system, system)) s_system = null;
    }
}
