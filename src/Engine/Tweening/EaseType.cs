namespace Showroom.Engine.Tweening;

/// <summary>
/// The standard easing curves. Each maps the linear progress t in [0, 1] to the eased progress; every
/// curve gives 0 at t = 0 and 1 at t = 1. Back and elastic curves leave [0, 1] on the way; bounce curves
/// touch it several times. Scene files write the member names ("EaseInSine", "EaseOutBounce").
/// </summary>
public enum EaseType
{
    Linear,
    EaseInQuad, EaseOutQuad, EaseInOutQuad,
    EaseInCubic, EaseOutCubic, EaseInOutCubic,
    EaseInQuart, EaseOutQuart, EaseInOutQuart,
    EaseInQuint, EaseOutQuint, EaseInOutQuint,
    EaseInSine, EaseOutSine, EaseInOutSine,
    EaseInExpo, EaseOutExpo, EaseInOutExpo,
    EaseInCirc, EaseOutCirc, EaseInOutCirc,
    EaseInBack, EaseOutBack, EaseInOutBack,
    EaseInElastic, EaseOutElastic, EaseInOutElastic,
    EaseInBounce, EaseOutBounce, EaseInOutBounce,
}
