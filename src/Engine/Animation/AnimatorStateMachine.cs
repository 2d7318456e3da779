namespace Showroom.Engine.Animation;

/// <summary>
/// A group of states inside a layer, entered by its name like a state: entering it raises its hooks'
/// OnStateMachineEnter, then the first entry transition whose conditions hold picks the state (or
/// <see cref="entryState"/>). State names are unique across the whole layer, sub-state machines included.
/// </summary>
public sealed class AnimatorStateMachine
{
    public string name = "";
    /// <summary>The state (or nested sub-state machine) entered when no entry transition holds; the first state when empty.</summary>
    public string entryState = "";
    /// <summary>Tried in order on entry; each needs conditions (exit times and durations do not apply here).</summary>
    public AnimatorTransition[] entryTransitions = Array.Empty<AnimatorTransition>();
    public AnimatorState[] states = Array.Empty<AnimatorState>();
    public AnimatorStateMachine[] stateMachines = Array.Empty<AnimatorStateMachine>();
    public AnimatorStateHook[] hooks = Array.Empty<AnimatorStateHook>();
}
