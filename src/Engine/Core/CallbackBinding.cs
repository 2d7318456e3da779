/*
 * Ties a named method on a target to its reflected MethodInfo and calls it when a callback list is
 * raised. Resolve picks the method from the target's type, the constructor keeps it with the
 * optional constant, and Invoke chooses the argument, converts it and makes the call. CallbackList
 * passes no value and CallbackList<T> passes its own, but a constant in the binding wins over
 * both.
 */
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
    /// <summary>
    /// Null when no method was resolved; Invoke then returns without doing anything.
    /// </summary>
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
        // Property setters are methods named "set_X", so a binding that names X also finds the
        // setter of property X.
        var candidates = targetType.GetMethods(BindingFlags.Instance | BindingFlags.Public)
            .Where(m => m.Name == method || m.Name == "set_" + method).ToArray();
        // One-parameter methods are tried first and the first acceptable one wins. Without a
        // constant the search falls back to a parameterless method; with one it returns null, so
        // the constant is not silently dropped.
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

    /// <summary>
    /// Accepts the pairs that Convert.ChangeType handles in Invoke. Converting float to int rounds
    /// halves to the even number, so 2.5 arrives as 2 and 3.5 as 4.
    /// </summary>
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
            // Reflection wraps what the target throws, so the inner exception is the one worth
            // reporting.
            var inner = e.InnerException ?? e;
            if (Target is Component c) Lifecycle.ReportException(c, Method, inner);
            else Log.Error($"{inner.GetType().Name} in callback {Method} on {Target}: {inner.Message}");
        }
    }
}
