namespace Showroom.Engine.Ar;

/// <summary>
/// The AR session. The session state is class-level and lasts for the run (scene loads keep it). An
/// enabled session component starts the availability check when nothing is known yet, and runs the
/// session (SessionInitializing, then SessionTracking) once AR is Ready; when the last one is disabled
/// or destroyed the state goes back to Ready. State changes are raised through <see cref="StateChanged"/>
/// after <see cref="State"/> holds the new value, inside the call that caused them or in the AR update.
/// </summary>
public sealed class ArSession : Behaviour
{
    /// <summary>The current session state.</summary>
    public static ArSessionState State => ArSystem.Current?.SessionState ?? ArSessionState.None;

    /// <summary>Why the session is not tracking right now (None while tracking or before a session runs; Unsupported on unsupported devices).</summary>
    public static NotTrackingReason NotTrackingReason => ArSystem.Current?.NotTrackingReason ?? NotTrackingReason.None;

    private static Action<ArSessionStateChangedEventArgs>? s_stateChanged;

    /// <summary>Raised on every state change.</summary>
    public static event Action<ArSessionStateChangedEventArgs>? StateChanged
    {
        add => s_stateChanged += value;
        remove => s_stateChanged -= value;
    }

    static ArSession() => EngineStatics.RegisterReset(static () => s_stateChanged = null);

    internal static void RaiseStateChanged(ArSessionState state)
    {
        var handlers = s_stateChanged;
        if (handlers is null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action<ArSessionStateChangedEventArgs>)d)(new ArSessionStateChangedEventArgs(state)); }
            catch (Exception e) { Log.Error($"AR: StateChanged handler {d.Method.Name} threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
        }
    }

    /// <summary>
    /// Starts the availability check (None: the state becomes CheckingAvailability at once) or joins the
    /// running one; when the answer is already known the operation is done at once.
    /// </summary>
    public static ArAvailabilityOperation CheckAvailability() => System.CheckAvailability();

    /// <summary>Asks for the AR services to be installed (state NeedsInstall: Installing, then Ready or back to NeedsInstall if refused).</summary>
    public static ArInstallOperation Install() => System.Install();

    private static ArSystem System => ArSystem.Current ?? throw new InvalidOperationException("AR: no AR system in this runtime");

    /// <summary>Clears every trackable (planes reported removed, point cloud and anchors dropped) and starts tracking anew.</summary>
    public void Reset() => ArSystem.Current?.ResetSession();

    protected internal override void OnEnable() => ArSystem.Current?.Register(this);
    protected internal override void OnDisable() => ArSystem.Current?.Unregister(this);
}
