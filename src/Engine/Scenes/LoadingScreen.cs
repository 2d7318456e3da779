namespace Showroom.Engine;

/// <summary>
/// The loading screen: shown from the moment a scene switch is asked for until the new scene has loaded,
/// and while the scene manager has loads to do, so the user sees the product's name and a progress bar
/// instead of the old scene frozen or an empty frame. The window draws it; headless runs keep the state.
/// </summary>
public static class LoadingScreen
{
    private static readonly object s_lock = new();
    private static string? s_target;
    private static double s_since;
    private static float s_requested;

    /// <summary>Longest time the screen waits for a scene that never arrives (a failed load it was not told of).</summary>
    public const double GiveUpSeconds = 15;

    static LoadingScreen() => EngineStatics.RegisterReset(static () => { lock (s_lock) s_target = null; });

    /// <summary>The product name shown large (the app sets it).</summary>
    public static string Title { get; set; } = "Showroom";

    /// <summary>Optional words per scene name ("3D" -> "3D viewer"); the scene name is shown otherwise.</summary>
    public static Func<string, string>? DescribeScene { get; set; }

    /// <summary>Shows the screen until the scene <paramref name="sceneName"/> has loaded (or its load failed).</summary>
    public static void Begin(string sceneName)
    {
        lock (s_lock)
        {
            s_target = sceneName;
            s_since = Notices.Now;
            s_requested = 0f;
        }
    }

    /// <summary>The scene the screen waits for, or null.</summary>
    public static string? Target { get { lock (s_lock) return s_target; } }

    /// <summary>Whether the screen shows now.</summary>
    public static bool Visible
    {
        get
        {
            var rt = EngineRuntime.TryCurrent;
            bool loads = rt is not null && rt.Scenes.HasLoadsToDo;
            lock (s_lock)
            {
                if (s_target is not null && !loads && Notices.Now - s_since > GiveUpSeconds) s_target = null;
                return s_target is not null || loads;
            }
        }
    }

    /// <summary>Progress 0..1 of the load the screen waits for (the asynchronous load's own progress when there is one).</summary>
    public static float Progress
    {
        get
        {
            var rt = EngineRuntime.TryCurrent;
            float p = rt?.Scenes.LoadProgress ?? -1f;
            lock (s_lock)
            {
                if (s_target is not null) s_requested = MathF.Max(s_requested, 0.1f); // asked for
                if (p >= 0f) s_requested = MathF.Max(s_requested, p);
                return s_requested;
            }
        }
    }

    /// <summary>"Loading the 3D viewer" and the like, for the screen's second line.</summary>
    public static string Caption
    {
        get
        {
            string? name = Target ?? EngineRuntime.TryCurrent?.Scenes.LoadingSceneName;
            if (name is null) return "Loading";
            return "Loading " + (DescribeScene?.Invoke(name) ?? name);
        }
    }

    /// <summary>Called by the scene manager when a scene has loaded.</summary>
    internal static void SceneLoaded(string name)
    {
        lock (s_lock) if (s_target == name) { s_target = null; s_requested = 0f; }
    }

    /// <summary>Called by the scene manager when a load could not be done: the screen does not wait for it.</summary>
    internal static void LoadFailed(string name)
    {
        bool waited;
        lock (s_lock)
        {
            waited = s_target == name;
            if (waited) { s_target = null; s_requested = 0f; }
        }
        // The user asked for this scene and sees the old one stay: say so in words, the log has the details.
        if (waited) Notices.Error($"{Describe(name)} could not be loaded; the log says why.");
    }

    private static string Describe(string name)
    {
        string d = DescribeScene?.Invoke(name) ?? $"The scene '{name}'";
        return d.Length > 0 ? char.ToUpperInvariant(d[0]) + d[1..] : d;
    }
}
