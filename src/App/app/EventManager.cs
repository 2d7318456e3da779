using Showroom.Engine;

/// <summary>
/// Named global events with listener lists, kept by the one active EventManager of the loaded scenes.
/// The machine simulation switches production on and off everywhere through it.
/// </summary>
public class EventManager : Behaviour
{
    public enum Events { STOP_PRODUCING = 0, START_PRODUCING = 1 }

    private Dictionary<int, CallbackList>? eventDictionary;
    private static EventManager? eventManager;
    // The listeners in the order they were added, so they can be handed on (a callback list does not list them).
    private readonly Dictionary<int, List<Action>> _listeners = new();

    /// <summary>
    /// The EventManager in use: the remembered one while it lives, otherwise the first active one in the
    /// loaded scenes (null, with an error, when there is none).
    /// </summary>
    public static EventManager? Instance
    {
        get
        {
            if (!eventManager)
            {
                eventManager = FindFirstObjectByType<EventManager>();
                if (eventManager) eventManager!.Init();
                else Log.Error("EventManager: there needs to be one active EventManager component in the scene");
            }
            return eventManager;
        }
    }

    private void Init()
    {
        eventDictionary ??= new Dictionary<int, CallbackList>();
    }

    /// <summary>Adds a listener to the event; a listener added twice is called twice.</summary>
    public static void StartListening(int eventInt, Action listener)
    {
        var manager = Instance;
        if (!manager) return;
        var dictionary = manager!.eventDictionary!;
        if (dictionary.TryGetValue(eventInt, out var list)) list.AddListener(listener);
        else
        {
            list = new CallbackList();
            list.AddListener(listener);
            dictionary.Add(eventInt, list);
        }
        manager.Remember(eventInt, listener);
    }

    private void Remember(int eventInt, Action listener)
    {
        if (!_listeners.TryGetValue(eventInt, out var order)) _listeners[eventInt] = order = new List<Action>();
        order.Add(listener);
    }

    /// <summary>
    /// Removes one occurrence of the listener. Without a live remembered manager (scenes being torn down)
    /// this does nothing and looks for none.
    /// </summary>
    public static void StopListening(int eventInt, Action listener)
    {
        if (!eventManager) return;
        if (eventManager!.eventDictionary is not null && eventManager.eventDictionary.TryGetValue(eventInt, out var list))
        {
            list.RemoveListener(listener);
            if (eventManager._listeners.TryGetValue(eventInt, out var order)) order.Remove(listener);
        }
    }

    /// <summary>Calls every listener of the event in the order they were added.</summary>
    public static void TriggerEvent(int eventInt)
    {
        var manager = Instance;
        if (!manager) return;
        if (manager!.eventDictionary!.TryGetValue(eventInt, out var list)) list.Invoke();
    }

    /// <summary>
    /// The manager in use that goes while another one is loaded (an additive scene load) hands it the
    /// listeners whose owners still live: the new scene's machine subscribed here, and would otherwise
    /// never hear START_PRODUCING or STOP_PRODUCING again once the old scene is unloaded.
    /// </summary>
    protected override void OnDestroy()
    {
        if (!ReferenceEquals(eventManager, this) || _listeners.Count == 0) return;
        EventManager? next = null;
        foreach (var m in FindObjectsByType<EventManager>())
            if (!ReferenceEquals(m, this) && m.IsActiveAndEnabled) { next = m; break; }
        if (next is null) return;
        eventManager = next;
        next.Init();
        foreach (var (eventInt, order) in _listeners)
            foreach (var listener in order)
                if (!(listener.Target is EngineObject owner && owner.IsDestroyed)) StartListening(eventInt, listener);
        _listeners.Clear();
    }

    internal static void ResetStatics() => eventManager = null;
}
