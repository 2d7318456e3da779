namespace Showroom.Engine.Animation;

/// <summary>
/// A way out of a state to the state (or sub-state machine) named <see cref="to"/>: taken when every
/// condition holds and, with <see cref="hasExitTime"/>, once the state's normalised time passed
/// <see cref="exitTime"/>. It needs a condition or an exit time. With a <see cref="duration"/> the two
/// states cross-fade; the old state is left (its exit raised) when the fade ends.
/// </summary>
public sealed class AnimatorTransition
{
    /// <summary>Name of the destination state or sub-state machine on the same layer.</summary>
    public string to = "";
    public AnimatorCondition[] conditions = Array.Empty<AnimatorCondition>();
    /// <summary>Whether the transition waits for <see cref="exitTime"/>.</summary>
    public bool hasExitTime;
    /// <summary>Normalised time of the source state: below 1 it is met once in every cycle, from 1 on once and for good.</summary>
    public float exitTime = 1f;
    /// <summary>Length of the cross-fade: a fraction of the source state's cycle, or seconds with <see cref="fixedDuration"/>; 0 switches at once.</summary>
    public float duration;
    public bool fixedDuration;
    /// <summary>Normalised time at which the destination starts.</summary>
    public float offset;
}
