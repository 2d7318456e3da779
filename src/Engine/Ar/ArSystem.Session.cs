/*
 * Drives the session state machine: availability check, optional install, then a session that
 * initializes and tracks. CheckAvailability and Install hand out operation objects that
 * UpdateSession completes by counting down real time in the system's Update. Registering or
 * removing a session component goes through OnSessionsChanged, which starts or stops the session.
 * The good and bad timers and _everTracked are reset in StartSession and then advanced by the
 * tracking code. Simulated permission requests are answered here too, after a short delay.
 */
namespace Showroom.Engine.Ar;

public sealed partial class ArSystem
{
    /// <summary>
    /// Set while a check is running and cleared when it completes, so repeated callers share one
    /// operation.
    /// </summary>
    private ArAvailabilityOperation? _check;
    private float _checkLeft;
    private ArInstallOperation? _install;
    private float _installLeft;
    /// <summary>
    /// True once this session has tracked; it selects Relocalizing over Initializing and keeps the
    /// camera pose frozen after a loss.
    /// </summary>
    private bool _everTracked;
    /// <summary>
    /// Unbroken seconds of good or bad conditions, compared with the start and loss delays in
    /// UpdateTracking.
    /// </summary>
    private float _goodSeconds, _badSeconds;

    /// <summary>
    /// Holds granted names other than the camera, whose answer comes straight from the options.
    /// </summary>
    private readonly HashSet<string> _permissionGranted = new();
    private readonly HashSet<string> _permissionAnswered = new();
    private readonly List<(string name, Action<string, bool>? answered, float left)> _permissionPending = new();

    public ArSessionState SessionState { get; private set; }
    public NotTrackingReason NotTrackingReason { get; private set; }

    /// <summary>A session runs (an enabled <see cref="ArSession"/> and AR Ready): SessionInitializing or SessionTracking.</summary>
    public bool IsSessionRunning => SessionState is ArSessionState.SessionInitializing or ArSessionState.SessionTracking;

    public int PermissionRequests { get; private set; }

    private void SetState(ArSessionState s)
    {
        // Setting the same state again raises no event, so a reset during initialization goes
        // unannounced.
        if (SessionState == s) return;
        SessionState = s;
        if (s == ArSessionState.Unsupported) NotTrackingReason = NotTrackingReason.Unsupported;
        // Raised last, so handlers read the new SessionState.
        ArSession.RaiseStateChanged(s);
    }

    internal ArAvailabilityOperation CheckAvailability()
    {
        switch (SessionState)
        {
            case ArSessionState.None:
                _check = new ArAvailabilityOperation();
                _checkLeft = _options.Availability == ArAvailabilityMode.SlowCheck ? _options.SlowCheckSeconds : _options.CheckSeconds;
                SetState(ArSessionState.CheckingAvailability);
                return _check;
            case ArSessionState.CheckingAvailability when _check is not null:
                return _check;
            default:
                // Past the check, every state except Unsupported and NeedsInstall is reported as
                // Ready, including Installing and a running session.
                var known = SessionState is ArSessionState.Unsupported or ArSessionState.NeedsInstall ? SessionState : ArSessionState.Ready;
                return new ArAvailabilityOperation { IsDone = true, Result = known };
        }
    }

    internal ArInstallOperation Install()
    {
        switch (SessionState)
        {
            case ArSessionState.NeedsInstall:
                // Progress and completion come from UpdateSession; the caller polls the returned
                // object.
                _install = new ArInstallOperation { Status = ArInstallStatus.Pending };
                _installLeft = _options.InstallSeconds;
                SetState(ArSessionState.Installing);
                return _install;
            case ArSessionState.Installing when _install is not null:
                return _install;
            case ArSessionState.Ready or ArSessionState.SessionInitializing or ArSessionState.SessionTracking:
                return new ArInstallOperation { IsDone = true, Progress = 1f, Status = ArInstallStatus.NotNeeded };
            default:
                Log.Warning($"AR: install requested in state {SessionState}; nothing to install");
                return new ArInstallOperation { IsDone = true, Progress = 1f, Status = ArInstallStatus.Failed };
        }
    }

    private void OnSessionsChanged()
    {
        if (sessions.Count > 0)
        {
            // From None the session does not start yet: UpdateSession starts it when the check
            // ends in Ready. While checking or installing nothing is needed here, since completion
            // looks at sessions.Count itself.
            if (SessionState == ArSessionState.None) CheckAvailability();
            else if (SessionState == ArSessionState.Ready) StartSession();
        }
        else if (IsSessionRunning)
        {
            // Losing the last session keeps the trackables but marks them Limited. Back in Ready,
            // the next session starts without another check.
            SetState(ArSessionState.Ready);
            NotTrackingReason = NotTrackingReason.None;
            MarkTrackables(TrackingState.Limited);
        }
    }

    private void StartSession()
    {
        // Trackables are left alone here; ResetSession clears them beforehand when a clean start
        // is wanted.
        _everTracked = false;
        _goodSeconds = _badSeconds = 0f;
        NotTrackingReason = NotTrackingReason.Initializing;
        TrackedCameraPose = _devicePose;
        SetState(ArSessionState.SessionInitializing);
    }

    private void UpdateSession(float dt)
    {
        if (_check is not null && SessionState == ArSessionState.CheckingAvailability)
        {
            _checkLeft -= dt;
            if (_checkLeft <= 0f)
            {
                // The field is cleared and the operation completed before SetState, so a state
                // handler already sees the finished result.
                var op = _check;
                _check = null;
                var result = _options.Availability switch
                {
                    ArAvailabilityMode.Unsupported => ArSessionState.Unsupported,
                    ArAvailabilityMode.NeedsInstall => ArSessionState.NeedsInstall,
                    _ => ArSessionState.Ready,
                };
                op.Result = result;
                op.IsDone = true;
                SetState(result);
                // A session registered during the check was left waiting and starts here.
                if (result == ArSessionState.Ready && sessions.Count > 0) StartSession();
            }
        }
        if (_install is not null && SessionState == ArSessionState.Installing)
        {
            _installLeft -= dt;
            // With 4 s configured and 1 s left, progress is 0.75; a configured time of zero or
            // less skips the division.
            _install.Progress = _options.InstallSeconds <= 0f ? 1f : Math.Clamp(1f - _installLeft / _options.InstallSeconds, 0f, 1f);
            if (_installLeft <= 0f)
            {
                var op = _install;
                _install = null;
                op.Status = _options.InstallRefused ? ArInstallStatus.Refused : ArInstallStatus.Success;
                op.Progress = 1f;
                op.IsDone = true;
                // Refusal returns to NeedsInstall, from which Install can be called again.
                if (_options.InstallRefused) SetState(ArSessionState.NeedsInstall);
                else
                {
                    SetState(ArSessionState.Ready);
                    if (sessions.Count > 0) StartSession();
                }
            }
        }
    }

    /// <summary>Clears every trackable and, while a session runs, starts tracking anew.</summary>
    internal void ResetSession()
    {
        // Removals are queued rather than raised; the managers report them in a later step of
        // Update.
        ClearTrackables(raiseNow: false);
        if (IsSessionRunning) StartSession();
    }

    private void ClearTrackables(bool raiseNow)
    {
        foreach (var p in allPlanes)
        {
            // The flag lets raycasts, anchors and plane detection skip a plane that others still
            // reference.
            p.removed = true;
            p.TrackingState = TrackingState.None;
            var m = p.manager;
            if (m is null) continue;
            m.planes.Remove(p);
            m.byId.Remove(p.TrackableId);
            // Taken out of the pending lists before joining removedList, so one report does not
            // list the plane both as changed and as removed.
            m.added.Remove(p);
            m.updated.Remove(p);
            m.removedList.Add(p);
        }
        allPlanes.Clear();
        if (raiseNow) for (int i = 0; i < planeManagers.Count; i++) planeManagers[i].RaiseChanged();
        foreach (var t in _trackers) t.Clear();
        foreach (var m in pointCloudManagers)
        {
            foreach (var c in m.clouds)
            {
                // Emptied before being dropped, so code still holding the cloud sees no stale
                // points. UpdatePointClouds creates a new cloud once the list is empty.
                c.TrackingState = TrackingState.None;
                c.positions.Clear(); c.identifiers.Clear(); c.confidences.Clear();
            }
            m.clouds.Clear();
        }
        // Walks backwards because Unregister removes the entry from this same list; it also queues
        // the anchor for the removed event.
        for (int i = anchors.Count - 1; i >= 0; i--) Unregister(anchors[i]);
        _visibleFeatures = 0;
    }

    private void MarkTrackables(TrackingState state)
    {
        foreach (var p in allPlanes) p.TrackingState = state;
        foreach (var a in anchors) a.TrackingState = state;
        foreach (var m in pointCloudManagers) foreach (var c in m.clouds) c.TrackingState = state;
    }

    // ---- permissions ----

    internal bool HasPermission(string name) =>
        name == Permission.Camera ? !_options.CameraPermissionDenied : _permissionGranted.Contains(name);

    internal void RequestPermission(string name, Action<string, bool>? answered)
    {
        PermissionRequests++;
        // The answer comes from UpdatePermissions at least 0.3 s of real time later, not from
        // inside this call.
        _permissionPending.Add((name ?? "", answered, 0.3f));
    }

    private void UpdatePermissions(float dt)
    {
        for (int i = 0; i < _permissionPending.Count; i++)
        {
            var (name, cb, left) = _permissionPending[i];
            left -= dt;
            // The tuple is a copy, so the reduced time must be written back.
            if (left > 0f) { _permissionPending[i] = (name, cb, left); continue; }
            // Removed before the callback runs, with the index stepped back so the next entry is
            // not skipped. A callback may request again: the new entry is appended and the index
            // loop copes with it.
            _permissionPending.RemoveAt(i--);
            bool granted = name == Permission.Camera ? !_options.CameraPermissionDenied : name.Length > 0;
            if (granted && name != Permission.Camera) _permissionGranted.Add(name);
            _permissionAnswered.Add(name);
            if (cb is null) continue;
            // A throwing callback is logged so that the remaining requests still get their
            // answers.
            try { cb(name, granted); }
            catch (Exception e) { Log.Error($"AR: permission callback for '{name}' threw {e.GetType().Name}: {e.Message}"); }
        }
    }
}
