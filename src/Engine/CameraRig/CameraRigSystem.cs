namespace Showroom.Engine.CameraRig;

/// <summary>
/// The camera-rig facility of a runtime: it knows the active virtual cameras and the brains, and at the
/// start of the late phase (before the behaviours' late update, on real time) advances every active
/// virtual camera, then lets each brain show the best of them.
/// </summary>
public sealed class CameraRigSystem : EngineSystem
{
    private static CameraRigSystem? s_active;
    private readonly List<VirtualCameraBase> _cameras = new();
    private readonly List<CameraBrain> _brains = new();
    private long _stamp;

    /// <summary>The rig of the current runtime.</summary>
    public static CameraRigSystem? Active => s_active is not null && ReferenceEquals(s_active.Runtime, EngineRuntime.TryCurrent) ? s_active : null;

    /// <summary>The active, enabled virtual cameras in the order they were activated.</summary>
    public IReadOnlyList<VirtualCameraBase> ActiveCameras => _cameras;

    protected internal override void Initialize() => s_active = this;
    protected internal override void Shutdown() { if (ReferenceEquals(s_active, this)) s_active = null; }

    internal void Register(VirtualCameraBase c)
    {
        c.activationStamp = ++_stamp;
        if (!_cameras.Contains(c)) _cameras.Add(c);
    }

    internal void Unregister(VirtualCameraBase c) => _cameras.Remove(c);
    internal void Register(CameraBrain b) { if (!_brains.Contains(b)) _brains.Add(b); }
    internal void Unregister(CameraBrain b) => _brains.Remove(b);

    /// <summary>The camera a brain would show now: highest priority, then the one activated last.</summary>
    public VirtualCameraBase? Best()
    {
        VirtualCameraBase? best = null;
        for (int i = 0; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            if (c.IsDestroyed || !c.IsActiveAndEnabled) continue;
            if (best is null || c.Priority > best.Priority || (c.Priority == best.Priority && c.activationStamp > best.activationStamp)) best = c;
        }
        return best;
    }

    internal bool IsLive(VirtualCameraBase c)
    {
        for (int i = 0; i < _brains.Count; i++) if (ReferenceEquals(_brains[i].LiveCamera, c)) return true;
        return false;
    }

    protected internal override void BeginLateUpdate()
    {
        if (_cameras.Count == 0) return;
        float dt = Time.UnscaledDeltaTime;
        for (int i = 0; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            if (c.IsDestroyed || !c.IsActiveAndEnabled) continue;
            try { c.Tick(dt); }
            catch (Exception e) { Log.Error($"CameraRig: {c.SceneObject.Path} [{c.GetType().Name}] failed to update: {e.Message}"); }
        }
        var best = Best();
        for (int i = 0; i < _brains.Count; i++)
        {
            var b = _brains[i];
            if (b.IsDestroyed || !b.IsActiveAndEnabled) continue;
            try { b.RigUpdate(dt, best); }
            catch (Exception e) { Log.Error($"CameraRig: brain {b.SceneObject.Path} failed: {e.Message}"); }
        }
    }
}
