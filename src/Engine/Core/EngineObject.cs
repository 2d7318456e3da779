using System.Runtime.CompilerServices;

namespace Showroom.Engine;

/// <summary>
/// Base of every engine object (scene objects, components, assets). A destroyed object compares equal
/// to null and converts to false, while the reference itself stays valid: identity, hashing and the
/// name keep working, so destroyed objects can still be map keys.
/// </summary>
public abstract class EngineObject
{
    private static int s_nextInstanceId;
    private readonly int _instanceId = Interlocked.Increment(ref s_nextInstanceId);
    private string _name = "";

    /// <summary>True once the object has been destroyed (deferred destroys count once they took effect).</summary>
    public bool IsDestroyed { get; internal set; }

    public virtual string Name { get => _name; set => _name = value ?? ""; }

    /// <summary>A number unique to this object for the whole run.</summary>
    public int GetInstanceId() => _instanceId;

    /// <summary>The engine's presence test: false for null and for destroyed objects.</summary>
    public static implicit operator bool(EngineObject? o) => o is not null && !o.IsDestroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aAbsent = a is null || a.IsDestroyed;
        bool bAbsent = b is null || b.IsDestroyed;
        if (aAbsent || bAbsent) return aAbsent && bAbsent;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);
    public override int GetHashCode() => RuntimeHelpers.GetHashCode(this);

    /// <summary>Presence test for references typed as interfaces or object: engine objects count as absent once destroyed.</summary>
    public static bool IsAlive(object? o) => o switch
    {
        null => false,
        EngineObject e => !e.IsDestroyed,
        _ => true,
    };

    public override string ToString() => $"{Name} ({GetType().FullName})";

    // ---- conveniences that read like the engine API the app is written against ----

    /// <summary>Destroys the object at the end of the current frame (or after <paramref name="delay"/> game seconds).</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f) => EngineRuntime.Current.Destroy(obj, delay);

    /// <summary>Destroys the object at once, inside this call.</summary>
    public static void DestroyImmediate(EngineObject? obj) => EngineRuntime.Current.DestroyImmediate(obj);

    /// <summary>Keeps the root of this object alive across replacing scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj) => EngineRuntime.Current.Scenes.KeepAlive(obj);

    public static SceneObject Instantiate(SceneObject original) => Cloner.Instantiate(original, null, null, null, true);
    public static SceneObject Instantiate(SceneObject original, Transform? parent) => Cloner.Instantiate(original, parent, null, null, false);
    public static SceneObject Instantiate(SceneObject original, Transform? parent, bool worldPositionStays) => Cloner.Instantiate(original, parent, null, null, worldPositionStays);
    public static SceneObject Instantiate(SceneObject original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation) => Cloner.Instantiate(original, null, position, rotation, true);
    public static SceneObject Instantiate(SceneObject original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent) => Cloner.Instantiate(original, parent, position, rotation, true);

    public static T Instantiate<T>(T original) where T : Component => Cloner.InstantiateComponent(original, null, null, null, true);
    public static T Instantiate<T>(T original, Transform? parent) where T : Component => Cloner.InstantiateComponent(original, parent, null, null, false);
    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation) where T : Component => Cloner.InstantiateComponent(original, null, position, rotation, true);
    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent) where T : Component => Cloner.InstantiateComponent(original, parent, position, rotation, true);

    /// <summary>First component of type T (class or interface) on an active object in any loaded scene, kept-alive objects included.</summary>
    public static T? FindFirstObjectByType<T>(bool includeInactive = false) where T : class => EngineRuntime.Current.Scenes.FindFirst<T>(includeInactive);

    /// <summary>All components of type T on active objects (or all objects) in the loaded scenes, in hierarchy order.</summary>
    public static List<T> FindObjectsByType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        EngineRuntime.Current.Scenes.FindAll(list, includeInactive);
        return list;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the components of type T in the loaded scenes.</summary>
    public static void FindObjectsByType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        EngineRuntime.Current.Scenes.FindAll(results, includeInactive);
    }
}
