/*
 * Calls the handlers one by one, each in its own try block, because invoking the combined delegate
 * would stop at the first exception.
 */
using Showroom.Engine;

namespace Showroom.App;

/// <summary>Raises plain code events so that one failing subscriber is logged and the others still run.</summary>
internal static class AppEvents
{
    internal static void Raise(Action? handlers)
    {
        if (handlers is null) return;
        foreach (var h in Delegate.EnumerateInvocationList(handlers))
        {
            try { h(); }
            catch (Exception e) { Report(h, e); }
        }
    }

    internal static void Raise<T>(Action<T>? handlers, T value)
    {
        if (handlers is null) return;
        // Delegates are immutable, so a handler that subscribes or unsubscribes here affects only
        // later raises.
        foreach (var h in Delegate.EnumerateInvocationList(handlers))
        {
            try { h(value); }
            catch (Exception e) { Report(h, e); }
        }
    }

    private static void Report(Delegate h, Exception e)
    {
        // A static method or a lambda's closure is no Component, so only type and method name
        // identify it.
        string where = h.Target is Component c && c.SceneObject is not null ? c.SceneObject.Path + " " : "";
        Log.Error($"{e.GetType().Name} in event handler {where}[{h.Method.DeclaringType?.Name}.{h.Method.Name}]: {e.Message}\n{e.StackTrace}");
    }
}
