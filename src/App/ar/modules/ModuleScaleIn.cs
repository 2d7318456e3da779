using System.Collections;
using System.Numerics;
using Showroom.Engine;

/// <summary>
/// A module appears with a short scale-in instead of a pop: each time its object becomes active,
/// <see cref="target"/> (the module's visual part; colliders stay outside it so picking and bounds keep
/// their true size) grows from nearly nothing to its authored scale with a slight overshoot.
/// </summary>
public class ModuleScaleIn : Behaviour
{
    public Transform? target;
    /// <summary>Seconds (game time).</summary>
    public float duration = 0.4f;

    private Vector3 _authored;
    private bool _captured;
    private IEnumerator? _running;

    /// <summary>Whether the scale-in is still running.</summary>
    public bool IsRunning { get; private set; }

    protected override void OnEnable()
    {
        if (!target) return;
        if (!_captured) { _authored = target!.LocalScale; _captured = true; }
        if (duration <= 0f) { target!.LocalScale = _authored; return; }
        target!.LocalScale = _authored * 0.001f;
        _running = Grow();
        StartRoutine(_running);
    }

    protected override void OnDisable()
    {
        // The routine ends with the object; the model must not be left small for the next showing.
        if (target && _captured) target!.LocalScale = _authored;
        IsRunning = false;
    }

    private IEnumerator Grow()
    {
        IsRunning = true;
        float t = 0f;
        while (t < duration)
        {
            yield return null;
            t += Time.DeltaTime;
            if (!target) yield break;
            target!.LocalScale = _authored * MathF.Max(0.001f, EaseOutBack(MathF.Min(1f, t / duration)));
        }
        IsRunning = false;
    }

    /// <summary>Ease-out with a slight overshoot (about 10 %) before settling at 1.</summary>
    internal static float EaseOutBack(float x)
    {
        const float c1 = 1.70158f, c3 = c1 + 1f;
        float u = x - 1f;
        return 1f + c3 * u * u * u + c1 * u * u;
    }
}
