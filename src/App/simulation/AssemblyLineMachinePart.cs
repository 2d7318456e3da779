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
    /// <summary>
    /// Carry along the belt's own x axis instead of the generator's flow direction: for a belt that can be
    /// placed apart from the generator (an AR module turned its own way). Off, as a belt of one rigid machine.
    /// </summary>
    public bool ownDirection;

    protected override void OnCollisionEnter(Collision collision) => Carry(collision);
    protected override void OnCollisionStay(Collision collision) => Carry(collision);

    private void Carry(Collision collision)
    {
        if (!(ActiveFactor > 0f)) return;
        var body = collision.Rigidbody;
        if (!body) return;
        System.Numerics.Vector3 direction;
        if (ownDirection) direction = Transform.Right;
        else
        {
            var generator = InitalGenerator.Instance;
            if (!generator) return;
            direction = generator!.GetDirection();
        }
        body!.Velocity = direction * (speed * Time.FixedDeltaTime * ActiveFactor);
    }
}
