using Showroom.Engine.Rendering;

namespace Showroom.Engine.Particles;

/// <summary>
/// The particle facility: it knows every enabled emitter, simulates them in step 7 of the frame (after
/// tweens and animation) and, in the drawing step, lists the emitters with live particles in the frame's
/// <see cref="DrawList.Particles"/> for the window's particle pass.
/// </summary>
public sealed class ParticleSystem : EngineSystem
{
    private readonly SwapRemoveList<ParticleEmitter> _emitters = new(static e => e.registryIndex, static (e, i) => e.registryIndex = i);
    private readonly List<ParticleEmitter> _ended = new();

    /// <summary>After tweens (100) and animation; in drawing, after the draw list is built (900).</summary>
    public override int Order => 950;

    public int EmitterCount => _emitters.Count;

    /// <summary>Live particles of every emitter.</summary>
    public int ParticleCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _emitters.Count; i++) n += _emitters[i].ParticleCount;
            return n;
        }
    }

    internal static ParticleSystem Instance => SystemCache<ParticleSystem>.Get();
    internal static ParticleSystem? TryInstance => SystemCache<ParticleSystem>.TryGet();

    internal void Register(ParticleEmitter e) => _emitters.Add(e);
    internal void Unregister(ParticleEmitter e) => _emitters.Remove(e);

    protected internal override void Update()
    {
        float dt = Time.DeltaTime, real = Time.UnscaledDeltaTime;
        _ended.Clear();
        for (int i = 0; i < _emitters.Count; i++)
        {
            var e = _emitters[i];
            try { if (e.Simulate(dt, real) && e.StopAction != ParticleStopAction.None) _ended.Add(e); }
            catch (Exception ex) { Lifecycle.ReportException(e, "Simulate", ex); }
        }
        // Stop actions change the registry; run them after the pass.
        for (int i = 0; i < _ended.Count; i++)
        {
            var e = _ended[i];
            if (!e || e.IsPlaying) continue;
            if (e.StopAction == ParticleStopAction.Deactivate) e.SceneObject.SetActive(false);
            else e.Enabled = false;
        }
    }

    protected internal override void Render()
    {
        var rs = RenderSystem.Active;
        if (rs is null) return;
        var list = rs.DrawList.Particles;
        for (int i = 0; i < _emitters.Count; i++)
            if (_emitters[i].ParticleCount > 0) list.Add(_emitters[i]);
    }

    protected internal override void Shutdown()
    {
        SystemCache<ParticleSystem>.Forget(this);
    }
}
