using Showroom.Engine;
using Showroom.Engine.Animation;

/// <summary>Sets the int parameter <see cref="stateName"/> of its object's state machine to <see cref="stateId"/> every time it is enabled.</summary>
public class AnimatorSetStartState : Behaviour
{
    public string stateName = "State";
    public int stateHash;
    public int stateId;
    public Animator? animator;

    protected override void OnCreate()
    {
        animator = GetComponent<Animator>();
        stateHash = Animator.StringToHash(stateName);
    }

    protected override void OnEnable()
    {
        if (animator) animator!.SetInteger(stateHash, stateId);
    }
}
