using System.Reflection;

namespace Showroom.Engine;

/// <summary>
/// A binding made in scene data: a target object or component, a method name and an optional constant
/// argument. Resolved once to a delegate; a target destroyed later is skipped when raised.
/// </summary>
public sealed class CallbackBinding
{
    public EngineObject? Target { get; }
    public string Method { get; }
    public object? Argument { get; }
    public bool HasArgument { get; }
    internal readonly MethodInfo? methodInfo;
    internal readonly bool takesParameter;

    public CallbackBinding(EngineObject? target, string method, object? argument, bool hasArgument, MethodInfo? info)
    {
        Target = target;
        Method = method;
        Argument = argument;
        HasArgument = hasArgument;
        methodInfo = info;
        takesParameter = info is not null && info.GetParameters().Length == 1;
    }

    /// <summary>Finds a public method (or property setter) with no parameter or one parameter that can take the value.</summary>
    public static MethodInfo? Resolve(Type targetType, string method, Type? argumentType, bool hasConstant)
    {
        var candidates = targetType.GetMethods(BindingFlags.Instance | BindingFlags.Public)
            .Where(m => m.Name == method || m.Name == "set_" + method).ToArray();
        if (hasConstant || argumentType is not null)
        {
            foreach (var m in candidates)
            {
                var ps = m.GetParameters();
                if (ps.Length != 1) continue;
                if (argumentType is null || ps[0].ParameterType.IsAssignableFrom(argumentType) || IsConvertible(argumentType, ps[0].ParameterType)) return m;
            }
        }
        if (!hasConstant)
            foreach (var m in candidates) if (m.GetParameters().Length == 0) return m;
        return null;
    }

    private static bool IsConvertible(Type from, Type to) =>
        (from == typeof(float) || from == typeof(int) || from == typeof(double) || from == typeof(bool)) &&
        (to == typeof(float) || to == typeof(int) || to == typeof(double) || to == typeof(bool));

    internal void Invoke(object? passedValue, bool hasPassed)
    {
        if (methodInfo is null || !EngineObject.IsAlive(Target)) return;
        object?[]? args = null;
        if (takesParameter)
        {
            var pt = methodInfo.GetParameters()[0].ParameterType;
            object? v = HasArgument ? Argument : hasPassed ? passedValue : (pt.IsValueType ? Activator.CreateInstance(pt) : null);
            if (v is not null && !pt.IsInstanceOfType(v)) v = Convert.ChangeType(v, pt, System.Globalization.CultureInfo.InvariantCulture);
            args = new[] { v };
        }
        try { methodInfo.Invoke(Target, args); }
        catch (TargetInvocationException e)
        {
            var inner = e.InnerException ?? e;
            if (Target is Component c) Lifecycle.ReportException(c, Method, inner);
            else Log.Error($"{inner.GetType().Name} in callback {Method} on {Target}: {inner.Message}");
        }
    }
}

/// <summary>Shared part of the callback lists: scene-data bindings and code listeners, raised in order (bindings first).</summary>
public abstract class CallbackListBase
{
    internal readonly List<CallbackBinding> bindings = new();

    public IReadOnlyList<CallbackBinding> Bindings => bindings;

    /// <summary>Adds a scene-data binding (the loader and code that builds scenes use this).</summary>
    public void AddBinding(CallbackBinding binding) => bindings.Add(binding);

    public void RemoveAllBindings() => bindings.Clear();

    /// <summary>The type of value the owner passes through (null for parameterless lists).</summary>
    public abstract Type? ValueType { get; }

    public abstract int ListenerCount { get; }
}

/// <summary>
/// An ordered list of parameterless callbacks: bindings from scene data plus listeners added in code.
/// Removing a listener removes one occurrence that matches target and method; a listener added twice
/// runs twice. Raising an empty list does nothing. An exception in one entry is logged and the rest run.
/// </summary>
public sealed class CallbackList : CallbackListBase
{
    private Action[] _listeners = Array.Empty<Action>();

    public override Type? ValueType => null;
    public override int ListenerCount => _listeners.Length;

    public void AddListener(Action listener)
    {
        if (listener is null) return;
        var a = new Action[_listeners.Length + 1];
        _listeners.CopyTo(a, 0);
        a[^1] = listener;
        _listeners = a;
    }

    public void RemoveListener(Action listener)
    {
        if (listener is null) return;
        int i = Array.IndexOf(_listeners, listener);
        if (i < 0) return;
        var a = new Action[_listeners.Length - 1];
        Array.Copy(_listeners, 0, a, 0, i);
        Array.Copy(_listeners, i + 1, a, i, _listeners.Length - i - 1);
        _listeners = a;
    }

    public void RemoveAllListeners() => _listeners = Array.Empty<Action>();

    public void Invoke()
    {
        for (int i = 0; i < bindings.Count; i++) bindings[i].Invoke(null, false);
        var ls = _listeners; // a listener that changes the list does not disturb this pass
        for (int i = 0; i < ls.Length; i++)
        {
            try { ls[i](); }
            catch (Exception e) { ReportListener(ls[i], e); }
        }
    }

    internal static void ReportListener(Delegate d, Exception e)
    {
        if (d.Target is Component c) Lifecycle.ReportException(c, d.Method.Name, e);
        else Log.Error($"{e.GetType().Name} in callback {d.Method.Name}: {e.Message}\n{e.StackTrace}");
    }
}

/// <summary>A callback list whose owner passes a value (a slider's value, a dropdown's index...).</summary>
public sealed class CallbackList<T> : CallbackListBase
{
    private Action<T>[] _listeners = Array.Empty<Action<T>>();

    public override Type? ValueType => typeof(T);
    public override int ListenerCount => _listeners.Length;

    public void AddListener(Action<T> listener)
    {
        if (listener is null) return;
        var a = new Action<T>[_listeners.Length + 1];
        _listeners.CopyTo(a, 0);
        a[^1] = listener;
        _listeners = a;
    }

    public void RemoveListener(Action<T> listener)
    {
        if (listener is null) return;
        int i = Array.IndexOf(_listeners, listener);
        if (i < 0) return;
        var a = new Action<T>[_listeners.Length - 1];
        Array.Copy(_listeners, 0, a, 0, i);
        Array.Copy(_listeners, i + 1, a, i, _listeners.Length - i - 1);
        _listeners = a;
    }

    public void RemoveAllListeners() => _listeners = Array.Empty<Action<T>>();

    public void Invoke(T value)
    {
        for (int i = 0; i < bindings.Count; i++) bindings[i].Invoke(value, true);
        var ls = _listeners;
        for (int i = 0; i < ls.Length; i++)
        {
            try { ls[i](value); }
            catch (Exception e) { CallbackList.ReportListener(ls[i], e); }
        }
    }
}
