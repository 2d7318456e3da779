namespace Showroom.Engine.Tweening;

/// <summary>
/// The easing curves as plain functions of progress. Back curves overshoot by the classic factor
/// 1.70158 (x 1.525 for the in-out form); elastic curves use a period of 0.3 (0.45 for in-out) with an
/// amplitude of 1.
/// </summary>
public static class Easing
{
    private const float BackOvershoot = 1.70158f;
    private const float HalfPi = MathF.PI * 0.5f;
    private const float TwoPi = MathF.PI * 2f;

    /// <summary>
    /// The eased progress for linear progress <paramref name="t"/>. Values outside [0, 1] are clamped;
    /// NaN reads as 0.
    /// </summary>
    public static float Evaluate(EaseType type, float t)
    {
        if (!(t > 0f)) return 0f;
        if (t >= 1f) return 1f;
        switch (type)
        {
            case EaseType.Linear: return t;
            case EaseType.EaseInQuad: return t * t;
            case EaseType.EaseOutQuad: return -t * (t - 2f);
            case EaseType.EaseInOutQuad: return InOut(t, static x => x * x);
            case EaseType.EaseInCubic: return t * t * t;
            case EaseType.EaseOutCubic: { float u = t - 1f; return u * u * u + 1f; }
            case EaseType.EaseInOutCubic: return InOut(t, static x => x * x * x);
            case EaseType.EaseInQuart: return t * t * t * t;
            case EaseType.EaseOutQuart: { float u = t - 1f; return 1f - u * u * u * u; }
            case EaseType.EaseInOutQuart: return InOut(t, static x => x * x * x * x);
            case EaseType.EaseInQuint: return t * t * t * t * t;
            case EaseType.EaseOutQuint: { float u = t - 1f; return u * u * u * u * u + 1f; }
            case EaseType.EaseInOutQuint: return InOut(t, static x => x * x * x * x * x);
            case EaseType.EaseInSine: return 1f - MathF.Cos(t * HalfPi);
            case EaseType.EaseOutSine: return MathF.Sin(t * HalfPi);
            case EaseType.EaseInOutSine: return -0.5f * (MathF.Cos(MathF.PI * t) - 1f);
            case EaseType.EaseInExpo: return MathF.Pow(2f, 10f * (t - 1f));
            case EaseType.EaseOutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case EaseType.EaseInOutExpo: return InOut(t, static x => MathF.Pow(2f, 10f * (x - 1f)));
            case EaseType.EaseInCirc: return 1f - MathF.Sqrt(1f - t * t);
            case EaseType.EaseOutCirc: { float u = t - 1f; return MathF.Sqrt(1f - u * u); }
            case EaseType.EaseInOutCirc: return InOut(t, static x => 1f - MathF.Sqrt(1f - x * x));
            case EaseType.EaseInBack: return BackIn(t, BackOvershoot);
            case EaseType.EaseOutBack: return 1f - BackIn(1f - t, BackOvershoot);
            case EaseType.EaseInOutBack: return InOut(t, static x => BackIn(x, BackOvershoot * 1.525f));
            case EaseType.EaseInElastic: return ElasticIn(t, 0.3f);
            case EaseType.EaseOutElastic: return 1f - ElasticIn(1f - t, 0.3f);
            case EaseType.EaseInOutElastic: return InOut(t, static x => ElasticIn(x, 0.45f));
            case EaseType.EaseInBounce: return 1f - BounceOut(1f - t);
            case EaseType.EaseOutBounce: return BounceOut(t);
            case EaseType.EaseInOutBounce: return t < 0.5f ? (1f - BounceOut(1f - 2f * t)) * 0.5f : BounceOut(2f * t - 1f) * 0.5f + 0.5f;
            default: return t;
        }
    }

    /// <summary>Interpolates from <paramref name="from"/> to <paramref name="to"/> along the curve (unclamped, so overshoots show).</summary>
    public static float Interpolate(EaseType type, float from, float to, float t) => from + (to - from) * Evaluate(type, t);

    // The in-out forms run the in curve over the first half and its mirror over the second half.
    private static float InOut(float t, Func<float, float> easeIn) =>
        t < 0.5f ? 0.5f * easeIn(2f * t) : 1f - 0.5f * easeIn(2f - 2f * t);

    private static float BackIn(float t, float s) => t * t * ((s + 1f) * t - s);

    private static float ElasticIn(float t, float period)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        float s = period / 4f;
        float u = t - 1f;
        return -(MathF.Pow(2f, 10f * u) * MathF.Sin((u - s) * TwoPi / period));
    }

    private static float BounceOut(float t)
    {
        const float k = 7.5625f;
        if (t < 1f / 2.75f) return k * t * t;
        if (t < 2f / 2.75f) { t -= 1.5f / 2.75f; return k * t * t + 0.75f; }
        if (t < 2.5f / 2.75f) { t -= 2.25f / 2.75f; return k * t * t + 0.9375f; }
        t -= 2.625f / 2.75f;
        return k * t * t + 0.984375f;
    }
}
