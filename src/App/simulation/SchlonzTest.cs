using Showroom.Engine;
using Showroom.Engine.Animation;
using Showroom.Engine.Tweening;

/// <summary>
/// A stand-alone scrubber: after a 2 s pause it plays the state "SchlonzAnim" of its own animator from
/// start to end over 4 s (ease-in-out sine), by setting the state's normalised time on every tween update.
/// </summary>
public class SchlonzTest : Behaviour
{
    public Animator? schlonzAnimation;

    private static readonly int SchlonzAnimHash = Animator.StringToHash("SchlonzAnim");

    protected override void OnStart()
    {
        schlonzAnimation = GetComponent<Animator>();
        Log.Info(schlonzAnimation is null ? "SchlonzTest: no animator" : schlonzAnimation.ToString());
        Tween.Value(SceneObject, 0f, 1f, new TweenSettings
        {
            Name = "schlonzValue", Delay = 2f, OnUpdateTarget = SceneObject, Time = 4f,
            OnUpdateMethod = nameof(UpdateSchlonzValue), EaseType = EaseType.EaseInOutSine,
        });
    }

    public void UpdateSchlonzValue(float newValue)
    {
        if (schlonzAnimation) schlonzAnimation!.Play(SchlonzAnimHash, 0, newValue);
    }
}
