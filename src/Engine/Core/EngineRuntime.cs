namespace Showroom.Engine;

/// <summary>Options for a runtime: the clock, where the assets are, and which systems join.</summary>
public sealed class EngineOptions
{
    public IClock? Clock { get; set; }
    /// <summary>Folder that holds build.json, scenes/, templates/, materials/, ... Defaults to ./assets next to the program.</summary>
    public string? AssetsRoot { get; set; }
    /// <summary>Extra systems (backends, test probes) to add beside the engine's own.</summary>
    public List<EngineSystem> ExtraSystems { get; } = new();
    /// <summary>Whether the runtime is headless (no window); drawing systems may skip work.</summary>
    public bool Headless { get; set; } = true;
}

/// <summary>
/// One running engine: time, scenes, behaviours, routines, systems. The app and every scene test use
/// exactly one current runtime; creating a new one replaces the current one (tests make a fresh one per test).
/// </summary>
public sealed class EngineRuntime : IDisposable
{
    private static EngineRuntime? s_current;

    /// <summary>The current runtime; creates a headless one on first use so plain code can make objects.</summary>
    public static EngineRuntime Current => s_current ??= new EngineRuntime(new EngineOptions());
    internal static EngineRuntime? TryCurrent => s_current;

    internal readonly TimeState TimeState;
    internal readonly BehaviourRegistry Behaviours = new();
    internal readonly RoutineScheduler Routines;
    internal readonly List<RepeatingCall> Repeating = new();
    public SceneManagerState Scenes { get; }
    private readonly List<EngineSystem> _systems = new();
    internal EngineSystem[] SystemsInOrder = Array.Empty<EngineSystem>();
    private readonly List<(EngineObject obj, double at)> _destroyQueue = new();
    private readonly List<(EngineObject obj, double at)> _destroyScratch = new();

    public EngineOptions Options { get; }
    public string AssetsRoot { get; }
    public bool Headless => Options.Headless;
    public bool QuitRequested { get; private set; }

    public EngineRuntime(EngineOptions options)
    {
        Options = options;
        s_current?.Dispose();
        s_current = this;
        TimeState = new TimeState(options.Clock ?? new RealClock());
        Routines = new RoutineScheduler(this);
        AssetsRoot = options.AssetsRoot ?? AssetPaths.DefaultRoot();
        Scenes = new SceneManagerState(this);
        EngineStatics.RunResetHooks();
        foreach (var s in BuiltInSystems.Create(options)) AddSystem(s);
        foreach (var s in options.ExtraSystems) AddSystem(s);
    }

    /// <summary>Adds a system; it is initialised at once.</summary>
    public T AddSystem<T>(T system) where T : EngineSystem
    {
        system.Runtime = this;
        _systems.Add(system);
        SystemsInOrder = _systems.OrderBy(s => s.Order).ToArray();
        system.Initialize();
        return system;
    }

    public T? GetSystem<T>() where T : EngineSystem
    {
        foreach (var s in _systems) if (s is T t) return t;
        return null;
    }

    /// <summary>Runs one frame (see <see cref="Frame"/>).</summary>
    public void RunFrame() => Frame.Run(this);

    /// <summary>Asks the app to end after this frame.</summary>
    public void RequestQuit() => QuitRequested = true;

    internal void Destroy(EngineObject? obj, float delay)
    {
        if (obj is null || obj.IsDestroyed) return;
        if (obj is SceneObject so) so.pendingDestroy = true;
        _destroyQueue.Add((obj, TimeState.time + Math.Max(0f, delay)));
    }

    internal void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        switch (obj)
        {
            case SceneObject so: Lifecycle.DestroyObject(so); break;
            case Component c: Lifecycle.DestroyComponent(c); break;
            default: obj.IsDestroyed = true; if (obj is IDestroyNotified n) n.OnDestroyedByEngine(); break;
        }
    }

    /// <summary>End of frame: destroys what is due (delayed destroys wait for their game time).</summary>
    internal void ProcessDestroyQueue()
    {
        if (_destroyQueue.Count == 0) return;
        _destroyScratch.Clear();
        _destroyScratch.AddRange(_destroyQueue);
        _destroyQueue.Clear();
        foreach (var (obj, at) in _destroyScratch)
        {
            if (at > TimeState.time + 1e-9) { _destroyQueue.Add((obj, at)); continue; }
            DestroyImmediate(obj);
        }
    }

    public void Dispose()
    {
        foreach (var s in _systems)
        {
            try { s.Shutdown(); } catch (Exception e) { Log.Error($"{s.GetType().Name}.Shutdown: {e.Message}"); }
        }
        _systems.Clear();
        SystemsInOrder = Array.Empty<EngineSystem>();
        if (ReferenceEquals(s_current, this)) s_current = null;
    }
}

/// <summary>Engine-level static state that must start fresh with each runtime (tests) registers a reset here.</summary>
public static class EngineStatics
{
    private static readonly List<Action> s_resets = new();
    public static void RegisterReset(Action reset) { lock (s_resets) s_resets.Add(reset); }
    internal static void RunResetHooks() { Action[] a; lock (s_resets) a = s_resets.ToArray(); foreach (var r in a) r(); }
}
