using System.Collections;
using Showroom.Engine;
using Showroom.Engine.Ar;
using Showroom.Engine.Ui;

/// <summary>
/// Finds out once per run whether the device can run AR and whether its AR services are installed,
/// asks for the installation when they are missing, and announces when AR is not available
/// (<see cref="ArNotAvailable"/>, which removes the AR-only UI). Progress texts go to <see cref="ArInfo"/>.
/// The check uses the scene's AR session when one is given and a temporary one of its own otherwise;
/// only its own session is reset and removed afterwards. An installation that was refused or failed
/// counts as AR not available, for the rest of the run.
/// </summary>
public class CheckArAvailability : Behaviour
{
    public const string textStateInfo = "ARSession.state: ";

    /// <summary>Carrier of the AR session used for the check (scene data); made, and removed again, when missing.</summary>
    public SceneObject? arSessionObj;
    [NotSerialized] public ArSession? arSession;
    [NotSerialized] public bool isARSupported;
    [NotSerialized] public bool stateChangedHoked;
    /// <summary>References for an information panel (scene data, not used).</summary>
    public SceneObject? createdInfoGo;
    public TextGraphic? infoPanelText;

    /// <summary>Every progress text of the check.</summary>
    public static event Action<string>? ArInfo;
    /// <summary>Raised once when AR turns out not to be available.</summary>
    public static event Action? ArNotAvailable;
    /// <summary>The check still has to run (it runs once per run of the app).</summary>
    public static bool shouldCheck = true;
    /// <summary>AR is not available in this run.</summary>
    public static bool ArIsNotAvailable;
    /// <summary>Why AR is not available (None while it is, or before the answer).</summary>
    public static ArUnavailableReason NotAvailableReason { get; private set; }

    private bool _ownSession, _installing, _running;
    private static ArInstallOperation? s_install;

    /// <summary>How far the requested installation of the AR services is (0..1; 0 when none was asked for).</summary>
    public static float InstallProgress => s_install is { } op ? op.Progress : 0f;
    private Action<ArSessionStateChangedEventArgs>? _stateChanged;

    /// <summary>Puts the class-level state back to its start-up values (tests).</summary>
    internal static void ResetStatics()
    {
        ArInfo = null;
        ArNotAvailable = null;
        shouldCheck = true;
        ArIsNotAvailable = false;
        NotAvailableReason = ArUnavailableReason.None;
        s_install = null;
    }

    protected override void OnStart()
    {
        if (!shouldCheck) return;
        _running = true;
        StartRoutine(CheckAvailability());
    }

    protected override void OnDestroy()
    {
        StopAllRoutines();
        Unhook();
        // A check cut short (its scene unloaded) is left to the next scene's check.
        if (_running && _ownSession && arSessionObj) Destroy(arSessionObj!);
    }

    private IEnumerator CheckAvailability()
    {
        yield return WaitEndOfFrame.Instance;
        if (!arSessionObj)
        {
            arSessionObj = new SceneObject("AR Session (availability check)");
            arSession = arSessionObj.AddComponent<ArSession>();
            _ownSession = true;
            yield return new WaitRealSeconds(1f);
        }
        else if (!arSession) arSession = arSessionObj!.GetComponent<ArSession>();

        if (Application.IsEditor)
        {
            Info("AR is not supported inside the authoring tool: the device is not capable");
            NextStep(false);
            yield break;
        }
        var state = ArSession.State;
        string text = textStateInfo + state;
        Info(text);
        if (state == ArSessionState.CheckingAvailability)
        {
            Send("Still Checking Availability...");
            _stateChanged ??= ARSessionStateChanged;
            ArSession.StateChanged += _stateChanged;
            stateChangedHoked = true;
            yield break;
        }
        ARSessionStateChanged(new ArSessionStateChangedEventArgs(state));
    }

    /// <summary>Session state changes while the check waits; reads the session's current state.</summary>
    public void ARSessionStateChanged(ArSessionStateChangedEventArgs _)
    {
        if (!_running) return;
        Log.Info("Inside ARSessionStateChanged delegate...");
        switch (ArSession.State)
        {
            case ArSessionState.CheckingAvailability:
                Send("Still Checking Availability...");
                break;
            case ArSessionState.NeedsInstall:
                Send("Supported, not installed, requesting installation");
                BeginInstall();
                break;
            case ArSessionState.Installing:
                Info("Supported, apk installing");
                BeginInstall();
                break;
            case ArSessionState.Ready:
                Info("Supported and installed");
                NextStep(true);
                break;
            case ArSessionState.SessionInitializing:
                Info("Supported, apk installed. SessionInitializing...");
                NextStep(true);
                break;
            case ArSessionState.SessionTracking:
                Info("Supported, apk installed. SessionTracking...");
                NextStep(true);
                break;
            default:
                Info("Unsupported, Device Not Capable");
                NextStep(false);
                break;
        }
    }

    private void BeginInstall()
    {
        // One install request: the install routine owns the outcome, so the state changes it causes
        // (Installing, then Ready) do not start another request or end the check twice.
        if (_installing) return;
        _installing = true;
        Unhook();
        StartRoutine(InstallArServices());
    }

    private IEnumerator InstallArServices()
    {
        var op = ArSession.Install();
        s_install = op;
        yield return new WaitFor(op);
        bool installed = op.Status is ArInstallStatus.Success or ArInstallStatus.NotNeeded;
        if (!installed) Info($"AR services not installed ({op.Status}): AR is not available");
        NextStep(installed, installed ? ArUnavailableReason.None : ArUnavailableReason.ServicesNotInstalled);
    }

    public void NextStep(bool IsARSupported) => NextStep(IsARSupported, ArUnavailableReason.DeviceNotCapable);

    private void NextStep(bool supported, ArUnavailableReason reason)
    {
        if (!_running) return;
        _running = false;
        Unhook();
        isARSupported = supported;
        // Only the check's own session is temporary; a session of the scene stays as it is.
        if (_ownSession && arSessionObj)
        {
            if (arSession) arSession!.Reset();
            Destroy(arSessionObj!);
        }
        if (!supported)
        {
            ArIsNotAvailable = true;
            NotAvailableReason = reason;
            Showroom.App.AppEvents.Raise(ArNotAvailable);
        }
        shouldCheck = false;
    }

    private void Unhook()
    {
        if (!stateChangedHoked || _stateChanged is null) return;
        ArSession.StateChanged -= _stateChanged;
        stateChangedHoked = false;
    }

    private static void Info(string text)
    {
        Log.Info(text);
        Send(text);
    }

    private static void Send(string text) => Showroom.App.AppEvents.Raise(ArInfo, text);
}
