using Showroom.Engine.Animation;

/// <summary>A state hook: when its state has been left, it sets the bool "clipFinished", which sends the worker on.</summary>
public class ClipFinishedEvent : AnimatorStateHook
{
    private static readonly int s_clipFinished = Animator.StringToHash("clipFinished");

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => animator.SetBool(s_clipFinished, true);
}
