using Showroom.Engine;
using Showroom.Engine.Physics;

/// <summary>
/// A chunk that never sleeps and cannot be removed or broken between the moment its physics is switched
/// on and the next physics step (such a request is dropped, not repeated).
/// </summary>
public class Chunk_NoSleep : Chunk
{
    public Rigidbody? rb;
    public bool sameFrame;

    protected override void OnStart() => rb = GetComponent<Rigidbody>();

    protected override void OnUpdate()
    {
        if (rb && rb!.IsSleeping()) rb.WakeUp();
        base.OnUpdate();
    }

    protected override void OnPhysicsStep() => sameFrame = false;

    public override void ActivatePhysics()
    {
        sameFrame = true;
        base.ActivatePhysics();
    }

    public override void DeactivateChunk(bool forceDeactive)
    {
        if (sameFrame) return;
        base.DeactivateChunk(forceDeactive);
    }
}
