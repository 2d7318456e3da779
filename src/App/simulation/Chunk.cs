using System.Numerics;
using Showroom.Engine;
using Showroom.Engine.Physics;

/// <summary>
/// One pooled physical piece of material. Size codes: 0 big, 1 small, 2 very small (3 is a particle
/// effect). Breaking up produces a piece of the next size at every <see cref="Chunk_SpawnPoint"/> of the
/// chunk, then deactivates it, which frees it in its pool. A timed break-up (<see cref="KillSize"/>) runs
/// as a timer in game time; like a routine of the chunk it ends when the chunk is deactivated.
/// </summary>
public class Chunk : Behaviour
{
    public int _size;
    public float minKillTime = 1f;
    public float maxKillTime = 2f;
    public bool killSwitch;

    /// <summary>Name of the chunk's scale-in tween ("ID" + the object's instance id), made once per pooled object.</summary>
    internal string ScaleTweenName => _scaleTweenName ??= "ID" + SceneObject.GetInstanceId();
    private string? _scaleTweenName;

    private Rigidbody? _body;
    private double _killAt = double.NaN;
    private List<Chunk_SpawnPoint>? _spawnPoints;

    /// <summary>The chunk's rigid body (found once).</summary>
    protected Rigidbody? Body => _body ??= GetComponent<Rigidbody>();

    /// <summary>Starts a timed break-up if the chunk has this size and none is pending.</summary>
    public void KillSize(int checkSize)
    {
        if (checkSize != _size || killSwitch) return;
        killSwitch = true;
        KillAfterCertainTime();
    }

    /// <summary>The timed break-up: after a random delay between the kill times, the chunk breaks if the switch is still set.</summary>
    public void KillAfterCertainTime()
    {
        float wait = (maxKillTime - minKillTime) * RandomUtil.Value + minKillTime;
        _killAt = Time.GameTime + (double)wait;
    }

    protected override void OnUpdate()
    {
        if (!double.IsNaN(_killAt) && Time.GameTime >= _killAt - 1e-9)
        {
            _killAt = double.NaN;
            if (killSwitch) DeactivateChunk(false);
        }
    }

    protected override void OnDisable() => _killAt = double.NaN;

    /// <summary>Breaks up (unless forced) and deactivates the chunk.</summary>
    public virtual void DeactivateChunk(bool forceDeactive)
    {
        if (!forceDeactive) SpawnPieces();
        var rb = Body;
        if (rb)
        {
            rb!.IsKinematic = false;
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
        }
        SceneObject.SetActive(false);
        StopAllRoutines();
        _killAt = double.NaN;
        killSwitch = false;
    }

    private void SpawnPieces()
    {
        var generator = InitalGenerator.Instance;
        if (!generator) return;
        if (_spawnPoints is null)
        {
            _spawnPoints = new List<Chunk_SpawnPoint>();
            GetComponentsInChildren(_spawnPoints, includeInactive: true);
        }
        for (int i = 0; i < _spawnPoints.Count; i++)
        {
            var p = _spawnPoints[i];
            if (!p || !p.SceneObject.ActiveInHierarchy) continue;
            generator!.SpawnChunk(_size + 1, p.Transform.Position, p.Transform.Rotation);
        }
    }

    /// <summary>Switches the rigid body from kinematic to dynamic (the end of the scale-in).</summary>
    public virtual void ActivatePhysics()
    {
        var rb = Body;
        if (rb) rb!.IsKinematic = false;
    }

    /// <summary>Called by the pool before the chunk is reused.</summary>
    public virtual void ResetChunk() { }
}
