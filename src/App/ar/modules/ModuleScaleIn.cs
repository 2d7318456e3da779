using System.Numerics;
using Showroom.Engine;
using Showroom.Engine.Tweening;

/// <summary>
/// A module appears with a short scale-in instead of a pop: each time its object becomes active,
/// <see cref="target"/> (the module's visual part; colliders stay outside it so picking and bounds keep
/// their true size) grows from nearly nothing to its authored scale with a slight overshoot.
/// </summary>
public class ModuleScaleIn : Behaviour
{
    /// <summary>Scale the visual part starts from, as a fraction of its authored scale.</summary>
    public const float StartFraction = 0.001f;

    public Transform? target;
    /// <summary>Seconds (game time).</summary>
    public float duration = 0.4f;

    private Vector3 _authored;
    private bool _captured;
    private TweenHandle _tween;

    /// <summary>Whether the scale-in is still running.</summary>
    public bool IsRunning => _tween.IsRunning;

    protected override void OnEnable()
    {
        if (!target) return;
        if (!_captured) { _authored = target!.LocalScale; _captured = true; }
        if (duration <= 0f) { target!.LocalScale = _authored; return; }
        target!.LocalScale = _authored * StartFraction;
        _tween = Tween.Scale(target.SceneObject, _authored, new TweenSettings { Time = duration, EaseType = EaseType.EaseOutBack });
    }

    protected override void OnDisable()
    {
        // The tween ends with the object; the model must not be left small for the next showing.
        if (_tween.IsRunning) _tween.Stop();
        if (target && _captured) target!.LocalScale = _authored;
    }
}
