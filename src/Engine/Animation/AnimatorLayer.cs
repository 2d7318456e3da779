namespace Showroom.Engine.Animation;

/// <summary>One state machine of a controller; every layer runs on its own and later layers pose the figure over earlier ones.</summary>
public sealed class AnimatorLayer
{
    public string name = "Base Layer";
    /// <summary>The state (or sub-state machine) the layer starts in when the animator is enabled; the first state when empty.</summary>
    public string entryState = "";
    public AnimatorState[] states = Array.Empty<AnimatorState>();
    /// <summary>Groups of states entered through their own entry.</summary>
    public AnimatorStateMachine[] stateMachines = Array.Empty<AnimatorStateMachine>();
}
