using System.Collections;
using Showroom.Engine.Physics;

namespace Showroom.Engine;

/// <summary>
/// A component with an enabled flag and lifecycle handlers. The handlers run on the main thread, inside
/// the frame (see <see cref="Frame"/> for the order):
/// OnCreate (once, when the object first becomes active), OnEnable, OnStart (once, before the first
/// update, only while active and enabled), OnPhysicsStep, OnUpdate, OnLateUpdate, trigger and collision
/// handlers (after the physics step), OnDisable, OnDestroy (for every component whose OnCreate ran).
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    internal bool created, started, enabledCalled, startPending;
    internal int updateIndex = -1, lateIndex = -1, fixedIndex = -1;
    internal List<Routine>? routines;
    internal List<RepeatingCall>? repeating;

    /// <summary>
    /// The enabled flag. Disabling stops the per-frame calls (and runs OnDisable) but not the routines;
    /// enabling runs OnEnable, and OnStart before the next update if the component never started.
    /// </summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value || IsDestroyed) return;
            _enabled = value;
            if (!created || !sceneObject.live || !sceneObject.ActiveInHierarchy) return;
            if (value) Lifecycle.EnableBehaviour(this);
            else Lifecycle.DisableBehaviour(this);
        }
    }

    /// <summary>Sets the flag of a component that is not live yet (copies and loaders), without handlers.</summary>
    internal void SetEnabledFlagUnlive(bool value) => _enabled = value;

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && enabledCalled && !IsDestroyed;

    /// <summary>Whether OnStart has run.</summary>
    public bool HasStarted => started;

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnUpdate() { }
    protected internal virtual void OnLateUpdate() { }
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionStay(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    // ---- routines ----

    /// <summary>
    /// Starts a routine owned by this component. It runs synchronously up to its first wait, inside this
    /// call. It ends when the routine finishes, is stopped, or the object is deactivated or destroyed;
    /// disabling the component does not end it. On an inactive object nothing runs and a finished
    /// handle is returned (with a warning).
    /// </summary>
    public Routine StartRoutine(IEnumerator routine) => EngineRuntime.Current.Routines.Start(this, routine);

    /// <summary>Stops one routine of this component (by its handle); unknown or finished handles are ignored.</summary>
    public void StopRoutine(Routine? routine) => EngineRuntime.Current.Routines.Stop(this, routine);

    /// <summary>Stops the routine of this component that runs the given iterator.</summary>
    public void StopRoutine(IEnumerator? iterator) => EngineRuntime.Current.Routines.Stop(this, iterator);

    /// <summary>Stops every routine of this component.</summary>
    public void StopAllRoutines() => EngineRuntime.Current.Routines.StopAll(this);

    // ---- repeated and delayed calls by method name (game time) ----

    /// <summary>Calls the named parameterless method after <paramref name="delay"/> game seconds.</summary>
    public void Invoke(string methodName, float delay) => RepeatingCall.Schedule(this, methodName, delay, -1f);

    /// <summary>Calls the named method after <paramref name="delay"/> and then every <paramref name="rate"/> game seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float rate) => RepeatingCall.Schedule(this, methodName, delay, rate);

    public void CancelInvoke() => RepeatingCall.CancelAll(this);
    public void CancelInvoke(string methodName) => RepeatingCall.Cancel(this, methodName);
    public bool IsInvoking(string methodName) => RepeatingCall.IsScheduled(this, methodName);
}
