using System.Numerics;

namespace Showroom.Engine.Tweening;

/// <summary>
/// Named value and scale tweens. A tween belongs to the object it is started on: it ends (without its
/// completion calls) when that object is destroyed or deactivated, and <see cref="StopOf"/> ends all of
/// them. Tweens run in game time unless <see cref="TweenSettings.IgnoreTimeScale"/> is set; see
/// <see cref="TweenSystem"/> for when they update.
/// </summary>
public static class Tween
{
    private static TweenSystem System => SystemCache<TweenSystem>.Get();

    /// <summary>
    /// Tweens a plain value from <paramref name="from"/> to <paramref name="to"/>; the value reaches the
    /// update calls of <paramref name="settings"/>, and the last update delivers exactly <paramref name="to"/>.
    /// </summary>
    public static TweenHandle Value(SceneObject obj, float from, float to, in TweenSettings settings)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var r = System.Start(TweenKind.Value, obj, settings);
        r.from = from;
        r.to = to;
        return new TweenHandle(r);
    }

    /// <summary>
    /// Tweens the object's local scale from what it is now to <paramref name="to"/> (overshooting with
    /// back and elastic curves); the last update sets exactly <paramref name="to"/>. Update calls receive
    /// the eased progress.
    /// </summary>
    public static TweenHandle Scale(SceneObject obj, Vector3 to, in TweenSettings settings)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var r = System.Start(TweenKind.Scale, obj, settings);
        r.scaleFrom = obj.Transform.LocalScale;
        r.scaleTo = to;
        return new TweenHandle(r);
    }

    /// <summary>Stops every running tween with this name, without completion calls; returns how many.</summary>
    public static int Stop(string name) => string.IsNullOrEmpty(name) ? 0 : System.Stop(name);

    /// <summary>Stops the tweens started on this object, without completion calls; returns how many.</summary>
    public static int StopOf(SceneObject obj) => obj is null ? 0 : System.StopOf(obj);

    /// <summary>Stops the tweens started on an object or anything below it, without completion calls; returns how many.</summary>
    public static int StopUnder(Transform root) => root is null ? 0 : System.StopUnder(root);

    /// <summary>Stops every tween, without completion calls.</summary>
    public static void StopAll() => System.StopAll();

    /// <summary>Whether a tween with this name is running (or waiting out its delay).</summary>
    public static bool IsRunning(string name) => !string.IsNullOrEmpty(name) && System.IsRunning(name);

    /// <summary>Number of running tweens.</summary>
    public static int RunningCount => System.RunningCount;
}
