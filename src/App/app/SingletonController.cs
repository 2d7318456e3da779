using Showroom.Engine;

namespace Tavrin.SingletonControllerPackage;

/// <summary>
/// Registry of the one instance per component type, keyed by the component's exact run-time type.
/// Entries outlive scenes; participants add themselves on creation (through
/// <see cref="SingletonControllerLogic.AwakeSkipCode"/>) and remove themselves on destruction.
/// </summary>
public static class SingletonController
{
    private static readonly Dictionary<Type, Component> InstanceDictionary = new(10);

    /// <summary>
    /// The instance of T: the registered one, else an active T in the loaded scenes (even one whose
    /// creation has not run yet; it registers itself when it does), else a more derived registered one,
    /// else a new object named after T holding a new T.
    /// </summary>
    public static T Instance<T>() where T : Component
    {
        var type = typeof(T);
        if (InstanceDictionary.TryGetValue(type, out var registered)) return (T)registered;

        var inScene = EngineObject.FindFirstObjectByType<T>();
        if (inScene is not null) return inScene;

        if (WalkRelatedTypes(type, logDerived: false) is { } derived) return (T)derived;

        var obj = new SceneObject(type.ToString());
        return (T)obj.AddComponent(type);
    }

    /// <summary>Registers the component under its run-time type unless that type already has an entry.</summary>
    public static void AddInstance<T>(T component) where T : Component
    {
        if (component is null) return;
        InstanceDictionary.TryAdd(component.GetType(), component);
    }

    /// <summary>Removes the entry of the component's run-time type, whichever instance it holds.</summary>
    public static bool RemoveInstance<T>(T component) where T : Component
    {
        if (component is null) return false;
        return InstanceDictionary.Remove(component.GetType());
    }

    /// <summary>
    /// The registered instance the component has to yield to (same type, or a more derived type found
    /// first in the map's order), or the component itself after registering it. A registered instance
    /// of a base type is destroyed and replaced.
    /// </summary>
    public static T GetSetInstance<T>(T component) where T : Component
    {
        var type = component.GetType();
        if (InstanceDictionary.TryGetValue(type, out var existing)) return (T)existing;

        if (WalkRelatedTypes(type, logDerived: true) is { } derived) return (T)derived;

        InstanceDictionary[type] = component;
        return component;
    }

    /// <summary>
    /// Walks the registry in the map's own order: a key that derives from <paramref name="type"/> wins and
    /// its instance is returned (logged when asked); a key that <paramref name="type"/> derives from has its
    /// instance destroyed by the duplicate rule and its entry removed, and the walk stops.
    /// </summary>
    private static Component? WalkRelatedTypes(Type type, bool logDerived)
    {
        Type? replacedKey = null;
        foreach (var pair in InstanceDictionary)
        {
            if (pair.Key.IsSubclassOf(type))
            {
                if (logDerived) Log.Error(string.Format("Key: {0} is Subclass of {1}", pair.Key, type));
                return pair.Value;
            }
            if (type.IsSubclassOf(pair.Key))
            {
                SingletonControllerHelpers.KillComponent(pair.Value);
                replacedKey = pair.Key;
                break;
            }
        }
        if (replacedKey is not null)
        {
            InstanceDictionary.Remove(replacedKey);
            Log.Error(string.Format("Comp: {0} is Subclass of {1}", type, replacedKey));
        }
        return null;
    }

    /// <summary>Whether a component of exactly this type is registered (diagnostics and tests).</summary>
    internal static bool TryGetRegistered(Type type, out Component component) => InstanceDictionary.TryGetValue(type, out component!);

    internal static void Clear() => InstanceDictionary.Clear();
}
