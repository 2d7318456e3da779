using Showroom.Engine;
using Showroom.Engine.Animation;

/// <summary>A sub-state machine hook: on entry it picks the idle variant, the int "idleInt", from 0 to <see cref="idleModes"/> - 2.</summary>
public class RandomIdleBehaviour : AnimatorStateHook
{
    public int idleModes = 5;

    private static readonly int s_idleInt = Animator.StringToHash("idleInt");

    public override void OnStateMachineEnter(Animator animator, int stateMachineNameHash) =>
        animator.SetInteger(s_idleInt, RandomUtil.Range(0, idleModes - 1));
}
