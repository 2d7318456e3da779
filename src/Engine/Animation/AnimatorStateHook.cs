namespace Showroom.Engine.Animation;

/// <summary>
/// Code that runs with a state or a sub-state machine of an animator. Written in the controller by type
/// name (<c>"hooks": [{"type": "MyHook", ...}]</c>) or attached by a component with
/// <see cref="Animator.AttachHook"/>; every animator gets its own copy of the hooks written in data.
/// All calls run inside the animator's frame step (step 7), in game time.
/// </summary>
public abstract class AnimatorStateHook
{
    /// <summary>The layer starts playing the state: at the start of the transition into it, or at once for a switch.</summary>
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
    /// <summary>Every frame the state plays (also while it fades in or out), after its time moved on.</summary>
    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
    /// <summary>The state stopped playing: at the end of the transition out of it (whether a condition or a code cross-fade started it), or at once for a switch.</summary>
    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
    /// <summary>The layer entered the sub-state machine through its entry, before the entry picks the state.</summary>
    public virtual void OnStateMachineEnter(Animator animator, int stateMachineNameHash) { }
    /// <summary>The layer moved from a state inside the sub-state machine to one outside it.</summary>
    public virtual void OnStateMachineExit(Animator animator, int stateMachineNameHash) { }

    /// <summary>The copy an animator runs; override when a hook holds references that must not be shared.</summary>
    protected internal virtual AnimatorStateHook CloneForAnimator() => (AnimatorStateHook)MemberwiseClone();
}
