namespace Showroom.Engine.Animation;

/// <summary>
/// The description of a state machine as written in scene data: parameters and layers of states. It
/// holds no run-time state, so one description can drive many animators.
/// </summary>
public sealed class AnimatorController
{
    public AnimatorParameter[] parameters = Array.Empty<AnimatorParameter>();
    public AnimatorLayer[] layers = Array.Empty<AnimatorLayer>();
}
