namespace Showroom.Engine;

/// <summary>
/// A platform facility that takes part in the frame (physics, rendering, UI, tweens, AR...). The frame
/// calls the hooks in the order written in <see cref="Frame"/>; systems run in ascending <see cref="Order"/>
/// within each hook. Override only the hooks you need.
/// </summary>
public abstract class EngineSystem
{
    /// <summary>Sort key within each hook (lower runs first).</summary>
    public virtual int Order => 0;

    protected internal EngineRuntime Runtime { get; internal set; } = null!;

    /// <summary>Called once when the system joins a runtime.</summary>
    protected internal virtual void Initialize() { }
    /// <summary>Step 1: read the backend's input into the engine state.</summary>
    protected internal virtual void PollInput() { }
    /// <summary>Step 5, once per physics step, after the behaviours' OnPhysicsStep: advance the world.</summary>
    protected internal virtual void PhysicsStep(float dt) { }
    /// <summary>Step 5, after <see cref="PhysicsStep"/>: deliver trigger and collision notifications.</summary>
    protected internal virtual void AfterPhysicsStep() { }
    /// <summary>Step 7, after routines: tweens, animation, navigation, particles.</summary>
    protected internal virtual void Update() { }
    /// <summary>Step 8, before the behaviours' OnLateUpdate (the camera rig places the main camera here).</summary>
    protected internal virtual void BeginLateUpdate() { }
    /// <summary>Step 8, after the behaviours' OnLateUpdate.</summary>
    protected internal virtual void LateUpdate() { }
    /// <summary>Step 9: UI layout and UI events.</summary>
    protected internal virtual void UiUpdate() { }
    /// <summary>Step 9: drawing (3D, then canvases).</summary>
    protected internal virtual void Render() { }
    /// <summary>Step 9, after end-of-frame routines and deferred destruction.</summary>
    protected internal virtual void EndFrame() { }
    /// <summary>The runtime is shutting down.</summary>
    protected internal virtual void Shutdown() { }
}
