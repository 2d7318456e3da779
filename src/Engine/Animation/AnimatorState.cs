namespace Showroom.Engine.Animation;

/// <summary>
/// A named state of a layer. Its normalised time runs from 0 to 1 over one cycle (the length of its
/// motion, or <see cref="length"/> without one) times <see cref="speed"/>, and keeps counting cycles past 1.
/// </summary>
public sealed class AnimatorState
{
    public string name = "";
    /// <summary>Seconds for one cycle at speed 1 when the state has no motion.</summary>
    public float length = 1f;
    /// <summary>Multiplier on the time of this state; 0 holds it where <see cref="Animator.Play(string, int, float)"/> put it.</summary>
    public float speed = 1f;
    /// <summary>A float parameter that multiplies <see cref="speed"/> every frame (empty: none).</summary>
    public string speedParameter = "";
    /// <summary>The clip the state plays on the figure (<c>{"asset": "animations/walk"}</c>); none leaves the figure as it is.</summary>
    public AnimationClip? motion;
    /// <summary>Clips mixed by a parameter instead of one <see cref="motion"/>.</summary>
    public AnimatorBlendTree? blend;
    /// <summary>Tried in order after each time step; the first whose conditions (and exit time) hold is taken.</summary>
    public AnimatorTransition[] transitions = Array.Empty<AnimatorTransition>();
    /// <summary>Code run with the state (enter, update, exit).</summary>
    public AnimatorStateHook[] hooks = Array.Empty<AnimatorStateHook>();
    /// <summary>Raised when the layer enters this state (also the entry state when the animator is enabled).</summary>
    public CallbackList onEnter = new();
    /// <summary>Raised when the layer has left this state for another one.</summary>
    public CallbackList onExit = new();
}
