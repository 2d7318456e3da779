using Showroom.Engine;
using Showroom.Engine.Physics;

/// <summary>
/// A chunk that breaks up after a number of hard collisions: each life gets a budget of
/// <see cref="maxCollisions"/> minus a random 0 to <see cref="randomValue"/> - 1, and the collision that
/// takes the count one past it breaks the chunk. Only impacts faster than <see cref="thresholdForce"/> count.
/// </summary>
public class Chunk_CollisionCount : Chunk
{
    public int maxCollisions = 15;
    public int randomValue = 3;
    public bool shallDebug;
    public float thresholdForce = 2f;
    public int currentMaxCollison = 20;
    public int collided;
    public Rigidbody? rb;

    protected override void OnStart() => rb = GetComponent<Rigidbody>();

    protected override void OnUpdate()
    {
        if (rb && rb!.IsSleeping()) rb.WakeUp();
        base.OnUpdate();
    }

    public override void ResetChunk()
    {
        currentMaxCollison = maxCollisions - RandomUtil.Range(0, randomValue);
        collided = 0;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        float m = collision.RelativeVelocity.Length();
        if (m > thresholdForce)
        {
            if (shallDebug) Log.Info(ToString() + " collided with " + collision.Collider + " and a realtive Velocity of " + m);
            collided++;
        }
        if (collided > currentMaxCollison) DeactivateChunk(false);
    }
}
