namespace Showroom.Engine.Animation;

/// <summary>
/// A named state of a layer. Its normalised time runs from 0 to 1 over <see cref="length"/> seconds
/// (times <see cref="speed"/>) and keeps counting cycles past 1.
/// </summary>
public sealed class AnimatorState
{
    public string name = "";
    /// <summary>Seconds for one cycle at speed 1 (what a clip on the state lasts).</summary>
    public float length = 1f;
    /// <summary>Multiplier on the time of this state; 0 holds it where <see cref="Animator.Play(string, int, float)"/> put it.</summary>
    public float speed = 1f;
    /// <summary>Tried in order after each time step; the first whose conditions hold is taken.</summary>
    public AnimatorTransition[] transitions = Array.Empty<AnimatorTransition>();
    /// <summary>Raised when the layer enters this state (also the entry state when the animator is enabled).</summary>
    public CallbackList onEnter = new();
    /// <summary>Raised when the layer leaves this state for another one.</summary>
    public CallbackList onExit = new();
}
