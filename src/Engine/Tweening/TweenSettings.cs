namespace Showroom.Engine.Tweening;

/// <summary>
/// How a tween runs and whom it tells. Calls by method name reach every component on the target object
/// that declares (or inherits) a method of that name: update methods take one float, completion methods
/// none. Delegates and method names can be combined; delegates run first. Keep the delegates cached
/// (a field, not a fresh lambda) where a tween starts often.
/// </summary>
public struct TweenSettings
{
    /// <summary>Name for <see cref="Tween.Stop(string)"/> and <see cref="Tween.IsRunning(string)"/>; several tweens may share one.</summary>
    public string? Name;
    /// <summary>Length in seconds (0 or less: it completes on its first update).</summary>
    public float Time;
    /// <summary>Seconds to wait before the first update.</summary>
    public float Delay;
    /// <summary>The easing curve (linear by default).</summary>
    public EaseType EaseType;
    /// <summary>Run on real time instead of game time, so a paused game (time scale 0) does not stop it (UI fades).</summary>
    public bool IgnoreTimeScale;

    /// <summary>Called with the current value on every update (a value tween's value; a scale tween's eased progress).</summary>
    public Action<float>? OnUpdate;
    /// <summary>Method called by name with the current value on every update.</summary>
    public string? OnUpdateMethod;
    /// <summary>Object whose components receive <see cref="OnUpdateMethod"/>; the tweened object when not set.</summary>
    public SceneObject? OnUpdateTarget;

    /// <summary>Called once after the last update (not when the tween is stopped).</summary>
    public Action? OnComplete;
    /// <summary>Parameterless method called by name after the last update.</summary>
    public string? OnCompleteMethod;
    /// <summary>Object whose components receive <see cref="OnCompleteMethod"/>; the tweened object when not set.</summary>
    public SceneObject? OnCompleteTarget;
}
