using Showroom.Engine;
using Showroom.Engine.Tweening;

/// <summary>
/// Every animated part of the machine follows <see cref="ActiveFactor"/>, which ramps from 0 (stopped) to
/// 1 (running) on START_PRODUCING and back on STOP_PRODUCING. A ramp starts from wherever the factor
/// stands, so a stop during the ramp up turns back smoothly. The ramp is a named value tween whose
/// updates reach <see cref="IncLineSpeed"/> / <see cref="DecLineSpeed"/> by name on the part's object.
/// </summary>
public abstract class AbstractMovingMachinePart : Behaviour
{
    public float startTime = 1.25f;
    public float stopTime = 0.5f;
    public EaseType TweenTypeStart = EaseType.EaseInSine;
    public EaseType TweenTypeStop = EaseType.EaseOutBounce;
    public string tweenName = "";
    public bool isActive;
    public float ActiveFactor;

    private Action? _start, _stop;

    protected override void OnCreate()
    {
        tweenName = "MachinePart" + SceneObject.GetInstanceId();
        _start = StartMachinePart;
        _stop = StopMachinePart;
        EventManager.StartListening((int)EventManager.Events.START_PRODUCING, _start);
        EventManager.StartListening((int)EventManager.Events.STOP_PRODUCING, _stop);
    }

    // The part takes its listeners along when it goes, so a later scene's manager never calls a dead part.
    protected override void OnDestroy()
    {
        if (_start is null) return;
        EventManager.StopListening((int)EventManager.Events.START_PRODUCING, _start);
        EventManager.StopListening((int)EventManager.Events.STOP_PRODUCING, _stop!);
    }

    public void StartMachinePart()
    {
        isActive = true;
        Ramp(1f, "IncLineSpeed", startTime, TweenTypeStart);
    }

    public void StopMachinePart()
    {
        isActive = false;
        Ramp(0f, "DecLineSpeed", stopTime, TweenTypeStop);
    }

    private void Ramp(float to, string onUpdate, float time, EaseType ease)
    {
        Tween.Stop(tweenName);
        Tween.Value(SceneObject, ActiveFactor, to, new TweenSettings
        {
            Name = tweenName, OnUpdateTarget = SceneObject, OnUpdateMethod = onUpdate, Time = time, EaseType = ease,
        });
    }

    /// <summary>Ramp-up update: the activity follows the tween value.</summary>
    public virtual void IncLineSpeed(float newValue) => ActiveFactor = newValue;

    /// <summary>Ramp-down update: the activity follows the tween value.</summary>
    public virtual void DecLineSpeed(float newValue) => ActiveFactor = newValue;
}
