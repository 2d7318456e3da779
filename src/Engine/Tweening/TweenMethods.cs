using System.Reflection;

namespace Showroom.Engine.Tweening;

/// <summary>
/// Calls by method name: every component on an object that has an instance method of that name (public or
/// not, declared or inherited, overrides honoured) is called. Methods are bound once per component type
/// and name to typed delegates, so a call costs a dictionary look-up per component and allocates nothing.
/// </summary>
internal static class TweenMethods
{
    private static readonly Dictionary<(Type, string), Action<Component, float>?> s_withValue = new();
    private static readonly Dictionary<(Type, string), Action<Component>?> s_plain = new();
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;

    /// <summary>Calls <paramref name="method"/>(value) on every component of the object that has it; returns how many were reached.</summary>
    internal static int Send(SceneObject target, string method, float value)
    {
        int reached = 0;
        var comps = target.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            var call = WithValue(c.GetType(), method);
            if (call is null) continue;
            reached++;
            try { call(c, value); }
            catch (Exception e) { Lifecycle.ReportException(c, method, e); }
        }
        return reached;
    }

    /// <summary>Calls the parameterless <paramref name="method"/> on every component of the object that has it; returns how many were reached.</summary>
    internal static int Send(SceneObject target, string method)
    {
        int reached = 0;
        var comps = target.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            var call = Plain(c.GetType(), method);
            if (call is null) continue;
            reached++;
            try { call(c); }
            catch (Exception e) { Lifecycle.ReportException(c, method, e); }
        }
        return reached;
    }

    private static Action<Component, float>? WithValue(Type type, string method)
    {
        lock (s_withValue)
        {
            if (s_withValue.TryGetValue((type, method), out var d)) return d;
            var m = Find(type, method, typeof(float));
            d = m is null ? null : (Action<Component, float>)typeof(TweenMethods).GetMethod(nameof(BindValue), BindingFlags.NonPublic | BindingFlags.Static)!
                .MakeGenericMethod(m.DeclaringType!).Invoke(null, new object[] { m })!;
            s_withValue[(type, method)] = d;
            return d;
        }
    }

    private static Action<Component>? Plain(Type type, string method)
    {
        lock (s_plain)
        {
            if (s_plain.TryGetValue((type, method), out var d)) return d;
            var m = Find(type, method, null);
            d = m is null ? null : (Action<Component>)typeof(TweenMethods).GetMethod(nameof(BindPlain), BindingFlags.NonPublic | BindingFlags.Static)!
                .MakeGenericMethod(m.DeclaringType!).Invoke(null, new object[] { m })!;
            s_plain[(type, method)] = d;
            return d;
        }
    }

    private static MethodInfo? Find(Type type, string method, Type? parameter)
    {
        // Walk up so private methods of base classes count too; the most derived declaration wins.
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            var m = t.GetMethod(method, Flags | BindingFlags.DeclaredOnly, parameter is null ? Type.EmptyTypes : new[] { parameter });
            if (m is not null && m.ReturnType == typeof(void) && !m.IsGenericMethodDefinition) return m;
        }
        return null;
    }

    // Open-instance delegates over virtual methods dispatch to the override of the instance they are called on.
    private static Action<Component, float> BindValue<T>(MethodInfo m) where T : Component
    {
        var typed = m.CreateDelegate<Action<T, float>>();
        return (c, v) => typed((T)c, v);
    }

    private static Action<Component> BindPlain<T>(MethodInfo m) where T : Component
    {
        var typed = m.CreateDelegate<Action<T>>();
        return c => typed((T)c);
    }
}
