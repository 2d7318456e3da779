using Showroom.Engine;
using Showroom.Engine.Physics;

/// <summary>
/// A conveyor belt: while the machine runs, whatever lies on it moves at the flow direction x
/// <see cref="speed"/> x physics step x activity (the belt overwrites the carried body's velocity,
/// vertical part included); when stopped it leaves them alone.
/// </summary>
public class AssemblyLineMachinePart : AbstractMovingMachinePart
{
    public float speed = 250f;

    protected override void OnCollisionEnter(Collision collision) => Carry(collision);
    protected override void OnCollisionStay(Collision collision) => Carry(collision);

    private void Carry(Collision collision)
    {
        if (!(ActiveFactor > 0f)) return;
        var body = collision.Rigidbody;
        if (!body) return;
        var generator = InitalGenerator.Instance;
        if (!generator) return;
        body!.Velocity = generator!.GetDirection() * (speed * Time.FixedDeltaTime * ActiveFactor);
    }
}
