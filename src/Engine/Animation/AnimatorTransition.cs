namespace Showroom.Engine.Animation;

/// <summary>
/// A way out of a state: to the state named <see cref="to"/> as soon as every condition holds. The
/// switch is immediate; a transition needs at least one condition.
/// </summary>
public sealed class AnimatorTransition
{
    /// <summary>Name of the destination state on the same layer.</summary>
    public string to = "";
    public AnimatorCondition[] conditions = Array.Empty<AnimatorCondition>();
}
