namespace Showroom.Engine.Animation;

/// <summary>Advances every active, enabled <see cref="Animator"/> once per frame in step 7, in game time.</summary>
public sealed class AnimationSystem : EngineSystem
{
    internal static AnimationSystem? Active => EngineRuntime.TryCurrent?.GetSystem<AnimationSystem>();

    private readonly SwapRemoveList<Animator> _animators = new(static a => a.systemIndex, static (a, i) => a.systemIndex = i);

    /// <summary>Animators currently advanced each frame.</summary>
    public int Count => _animators.Count;

    internal void Register(Animator a) => _animators.Add(a);
    internal void Unregister(Animator a) => _animators.Remove(a);

    private Animator[] _pass = Array.Empty<Animator>();

    protected internal override void Update()
    {
        float dt = Time.DeltaTime;
        // a state hook may enable or disable animators: walk a copy, skip those no longer running
        int n = _animators.Count;
        if (_pass.Length < n) _pass = new Animator[Math.Max(n, _pass.Length * 2)];
        for (int i = 0; i < n; i++) _pass[i] = _animators[i];
        for (int i = 0; i < n; i++)
        {
            var a = _pass[i];
            _pass[i] = null!;
            if (a.systemIndex < 0) continue;
            try { a.Advance(dt); }
            catch (Exception e) { Log.Error($"Animation: {e.GetType().Name} in the animator on '{a.SceneObject.Path}': {e.Message}"); }
        }
    }
}
