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
    }

    /// <summary>
    /// Removes one occurrence of the listener. Without a live remembered manager (scenes being torn down)
    /// this does nothing and looks for none.
    /// </summary>
    public static void StopListening(int eventInt, Action listener)
    {
        if (!eventManager) return;
        if (eventManager!.eventDictionary is not null && eventManager.eventDictionary.TryGetValue(eventInt, out var list))
            list.RemoveListener(listener);
    }

    /// <summary>Calls every listener of the event in the order they were added.</summary>
    public static void TriggerEvent(int eventInt)
    {
        var manager = Instance;
        if (!manager) return;
        if (manager!.eventDictionary!.TryGetValue(eventInt, out var list)) list.Invoke();
    }

    internal static void ResetStatics() => eventManager = null;
}
