using System.Numerics;

namespace Showroom.Engine.Tweening;

/// <summary>
/// Runs the tweens in step 7 of the frame, after routines and repeated calls, in the order they were
/// started. A tween first advances in the frame after the one that started it, by that frame's game
/// time (or real time with <see cref="TweenSettings.IgnoreTimeScale"/>). A tween ends without its
/// completion calls when it is stopped, or when its object is destroyed or deactivated (like the
/// object's routines); it ends with them after the update that delivers exactly the final value.
/// Records are pooled: a steady frame allocates nothing.
/// </summary>
public sealed class TweenSystem : EngineSystem
{
    private readonly List<TweenRecord> _active = new();
    private readonly Stack<TweenRecord> _free = new();
    private bool _ticking;

    /// <summary>After the engine's routines, before animation (200) and particles.</summary>
    public override int Order => 100;

    /// <summary>Tweens still running (or waiting out their delay).</summary>
    public int RunningCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _active.Count; i++) if (!_active[i].done) n++;
            return n;
        }
    }

    internal TweenRecord Start(TweenKind kind, SceneObject obj, in TweenSettings settings)
    {
        var r = _free.Count > 0 ? _free.Pop() : new TweenRecord();
        r.generation++;
        r.done = false;
        r.kind = kind;
        r.obj = obj;
        r.settings = settings;
        r.elapsed = 0f;
        r.startFrame = Time.FrameCount;
        _active.Add(r);
        return r;
    }

    internal int Stop(string name)
    {
        int n = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            var r = _active[i];
            if (!r.done && string.Equals(r.settings.Name, name, StringComparison.Ordinal)) { r.done = true; n++; }
        }
        return n;
    }

    internal int StopUnder(Transform root)
    {
        int n = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            var r = _active[i];
            if (r.done || r.obj.IsDestroyed) continue;
            if (r.obj.Transform.IsChildOf(root)) { r.done = true; n++; }
        }
        return n;
    }

    internal int StopOf(SceneObject obj)
    {
        int n = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            var r = _active[i];
            if (!r.done && ReferenceEquals(r.obj, obj)) { r.done = true; n++; }
        }
        return n;
    }

    internal void StopAll()
    {
        for (int i = 0; i < _active.Count; i++) _active[i].done = true;
    }

    internal bool IsRunning(string name)
    {
        for (int i = 0; i < _active.Count; i++)
        {
            var r = _active[i];
            if (!r.done && string.Equals(r.settings.Name, name, StringComparison.Ordinal)) return true;
        }
        return false;
    }

    protected internal override void Update()
    {
        if (_active.Count == 0 || _ticking) return;
        _ticking = true;
        try
        {
            int frame = Time.FrameCount;
            float scaled = Time.DeltaTime, real = Time.UnscaledDeltaTime;
            // Tweens started by a callback join the list behind us and wait for the next frame.
            for (int i = 0; i < _active.Count; i++)
            {
                var r = _active[i];
                if (r.done || r.startFrame == frame) continue;
                if (r.obj.IsDestroyed || !r.obj.ActiveInHierarchy) { r.done = true; continue; }
                Advance(r, r.settings.IgnoreTimeScale ? real : scaled);
            }
        }
        finally { _ticking = false; }
        Compact();
    }

    private static void Advance(TweenRecord r, float dt)
    {
        ref var s = ref r.settings;
        r.elapsed += dt;
        float run = r.elapsed - MathF.Max(0f, s.Delay);
        if (run < 0f) return;
        bool last = !(s.Time > 0f) || run >= s.Time;
        float progress = last ? 1f : run / s.Time;
        float eased = last ? 1f : Easing.Evaluate(s.EaseType, progress);

        float value;
        if (r.kind == TweenKind.Scale)
        {
            r.obj.Transform.LocalScale = last ? r.scaleTo : r.scaleFrom + (r.scaleTo - r.scaleFrom) * eased;
            value = eased;
        }
        else value = last ? r.to : r.from + (r.to - r.from) * eased;

        if (s.OnUpdate is not null)
        {
            try { s.OnUpdate(value); }
            catch (Exception e) { ReportDelegate(r, s.OnUpdate, e); }
        }
        if (s.OnUpdateMethod is not null && !r.done)
        {
            var target = s.OnUpdateTarget is not null ? s.OnUpdateTarget : r.obj;
            if (target && TweenMethods.Send(target, s.OnUpdateMethod, value) == 0 && !r.warnedUpdate)
            {
                r.warnedUpdate = true;
                Log.Warning($"Tweening: no component on '{target.Path}' has a method {s.OnUpdateMethod}(float) (tween '{s.Name}')");
            }
        }
        if (!last || r.done) return; // a callback may have stopped it: then it does not complete

        r.done = true;
        if (s.OnComplete is not null)
        {
            try { s.OnComplete(); }
            catch (Exception e) { ReportDelegate(r, s.OnComplete, e); }
        }
        if (s.OnCompleteMethod is not null)
        {
            var target = s.OnCompleteTarget is not null ? s.OnCompleteTarget : r.obj;
            if (target && TweenMethods.Send(target, s.OnCompleteMethod) == 0)
                Log.Warning($"Tweening: no component on '{target.Path}' has a method {s.OnCompleteMethod}() (tween '{s.Name}')");
        }
    }

    private static void ReportDelegate(TweenRecord r, Delegate d, Exception e)
    {
        if (d.Target is Component c) Lifecycle.ReportException(c, d.Method.Name, e);
        else Log.Error($"{e.GetType().Name} in tween '{r.settings.Name}' on '{r.obj.Path}' [{d.Method.Name}]: {e.Message}\n{e.StackTrace}");
    }

    private void Compact()
    {
        int w = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            var r = _active[i];
            if (r.done) { r.Clear(); _free.Push(r); }
            else _active[w++] = r;
        }
        if (w < _active.Count) _active.RemoveRange(w, _active.Count - w);
    }

    protected internal override void Shutdown()
    {
        _active.Clear();
        _free.Clear();
    }
}
