using System.Reflection;

namespace Showroom.Engine;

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
