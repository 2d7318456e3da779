/*
 * Holds a component's link to its scene object and forwards layer, tag and component lookups to
 * that object. Attach sets the link, and the forwarding members need it: before that they throw,
 * while Name reads as empty and ignores writes. Lookups start from the owner, so a search can
 * return the very component it was called on.
 */
namespace Showroom.Engine;

/// <summary>A part attached to a scene object. Components with an enabled flag and lifecycle handlers derive from <see cref="Behaviour"/>.</summary>
public abstract class Component : EngineObject
{
    internal SceneObject sceneObject = null!;

    /// <summary>
    /// An override must call the base or set sceneObject itself, or the forwarding members have no
    /// owner to use.
    /// </summary>
    internal virtual void Attach(SceneObject owner) => sceneObject = owner;

    /// <summary>The object this component is attached to (stays readable after destruction).</summary>
    public SceneObject SceneObject => sceneObject;
    public Transform Transform => sceneObject.transform;

    /// <summary>Components share their object's name.</summary>
    public override string Name { get => sceneObject?.Name ?? ""; set { if (sceneObject is not null) sceneObject.Name = value; } }

    public int Layer => sceneObject.Layer;
    public string Tag => sceneObject.Tag;
    /// <summary>
    /// The comparison is ordinal and case-sensitive, so "Door" does not match "door".
    /// </summary>
    public bool CompareTag(string tag) => sceneObject.Tag == tag;

    public T? GetComponent<T>() where T : class => sceneObject.GetComponent<T>();
    public Component? GetComponent(Type type) => sceneObject.GetComponent(type);
    public bool TryGetComponent<T>(out T? component) where T : class => sceneObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => sceneObject.GetComponents<T>();
    public void GetComponents<T>(List<T> results) where T : class => sceneObject.GetComponents(results);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentsInChildren<T>(includeInactive);
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class => sceneObject.GetComponentsInChildren(results, includeInactive);
    /// <summary>
    /// Upward searches include inactive objects by default, whereas the downward ones above leave
    /// them out unless asked.
    /// </summary>
    public T? GetComponentInParent<T>(bool includeInactive = true) where T : class => sceneObject.GetComponentInParent<T>(includeInactive);
    public T[] GetComponentsInParent<T>(bool includeInactive = true) where T : class => sceneObject.GetComponentsInParent<T>(includeInactive);

    public override string ToString() => $"{Name} ({GetType().FullName})";
}
