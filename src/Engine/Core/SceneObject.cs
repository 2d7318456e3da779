using System.Numerics;

namespace Showroom.Engine;

/// <summary>
/// An object in a scene: a name, a layer, an active flag, a transform and components. Objects made
/// with <c>new</c> join the active scene at once and are active.
/// </summary>
public sealed class SceneObject : EngineObject
{
    internal readonly List<Component> components = new(4);
    internal Transform transform;
    internal Scene? scene;
    internal bool live;          // lifecycle runs (false for template prototypes and while a loader builds)
    internal bool activeSelf = true;
    internal bool pendingDestroy;
    private int _layer;

    public SceneObject() : this("New Object") { }

    public SceneObject(string name) : this(name, EngineRuntime.Current.Scenes.ActiveSceneForNewObjects, !EngineRuntime.Current.Scenes.IsBuildingScene) { }

    public SceneObject(string name, params Type[] componentTypes) : this(name)
    {
        foreach (var t in componentTypes) AddComponent(t);
    }

    /// <summary>Builds an object that is not yet live (loader, cloner, templates): no lifecycle runs until it is placed.</summary>
    internal SceneObject(string name, Scene? scene, bool makeLive, bool rect = false)
    {
        Name = name;
        transform = rect ? CreateRectTransform() : new Transform();
        transform.Attach(this);
        components.Add(transform);
        if (scene is not null)
        {
            scene.AddRoot(this);
            this.scene = scene;
        }
        live = makeLive && scene is not null;
    }

    /// <summary>Set by the UI layer so the engine core can create rect transforms without referencing it.</summary>
    internal static Func<Transform>? RectTransformFactory;

    private static Transform CreateRectTransform() =>
        RectTransformFactory?.Invoke() ?? throw new InvalidOperationException("no rect transform type is registered");

    public Transform Transform => transform;

    /// <summary>Layer number 0..31; components added later keep reading it from here.</summary>
    public int Layer { get => _layer; set { value &= 31; if (_layer == value) return; _layer = value; LayerChanges++; } }

    /// <summary>Counts layer changes of all objects, so facilities that filter by layer rescan only after one.</summary>
    internal static int LayerChanges;

    public string Tag { get; set; } = "Untagged";

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and all its parents.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = transform; t is not null; t = t.parent)
                if (!t.sceneObject.activeSelf) return false;
            return true;
        }
    }

    /// <summary>The scene this object belongs to; null for templates (assets) and destroyed objects.</summary>
    public Scene? Scene => scene;

    /// <summary>True for the prototype objects of template assets, which belong to no scene and never run.</summary>
    public bool IsTemplate => scene is null && !IsDestroyed;

    /// <summary>
    /// Activates or deactivates the object. Activation runs OnCreate (first time) and OnEnable of its
    /// components inside this call; deactivation runs OnDisable and ends the routines of its components.
    /// </summary>
    public void SetActive(bool value)
    {
        if (IsDestroyed || activeSelf == value) return;
        bool wasActive = ActiveInHierarchy;
        activeSelf = value;
        if (!live) return;
        bool isActive = ActiveInHierarchy;
        if (isActive && !wasActive) Lifecycle.Activate(this);
        else if (!isActive && wasActive) Lifecycle.Deactivate(this);
    }

    public IReadOnlyList<Component> Components => components;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    /// <summary>Adds a component; on an active object its OnCreate and OnEnable run inside this call.</summary>
    public Component AddComponent(Type type)
    {
        if (IsDestroyed) throw new InvalidOperationException($"cannot add {type.Name} to destroyed object '{Name}'");
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a concrete component type");
        if (typeof(Transform).IsAssignableFrom(type))
        {
            if (type.IsInstanceOfType(transform)) return transform;
            throw new ArgumentException("an object has exactly one transform");
        }
        var c = (Component)Activator.CreateInstance(type)!;
        c.Attach(this);
        components.Add(c);
        if (live && ActiveInHierarchy) Lifecycle.ActivateComponent(c);
        return c;
    }

    internal void AddComponentUnlive(Component c)
    {
        c.Attach(this);
        components.Add(c);
    }

    public T? GetComponent<T>() where T : class
    {
        var list = components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => transform.FindInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        transform.CollectInChildren(list, includeInactive);
        return list.ToArray();
    }
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        transform.CollectInChildren(results, includeInactive);
    }
    public T? GetComponentInParent<T>(bool includeInactive = true) where T : class => transform.FindInParents<T>(includeInactive);
    public T[] GetComponentsInParent<T>(bool includeInactive = true) where T : class
    {
        var list = new List<T>();
        for (var t = transform; t is not null; t = t.parent)
            if (includeInactive || t.sceneObject.ActiveInHierarchy)
                foreach (var c in t.sceneObject.components)
                    if (c is T x && !c.IsDestroyed) list.Add(x);
        return list.ToArray();
    }

    /// <summary>The object's path from its root, "Root/Child/Leaf", used in logs.</summary>
    public string Path
    {
        get
        {
            var names = new List<string>();
            for (var t = transform; t is not null; t = t.parent) names.Add(t.sceneObject.Name);
            names.Reverse();
            return string.Join('/', names);
        }
    }

    public override string ToString() => $"{Name} (SceneObject)";

    /// <summary>Finds a live object by name in the loaded scenes (active objects only).</summary>
    public static SceneObject? Find(string name) => EngineRuntime.Current.Scenes.FindObjectByName(name);

    /// <summary>Finds the first active object with the tag in the loaded scenes.</summary>
    public static SceneObject? FindWithTag(string tag) => EngineRuntime.Current.Scenes.FindObjectByTag(tag);

    public SceneObject(string name, Vector3 position) : this(name) { transform.Position = position; }
}
