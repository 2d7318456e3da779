using System.Numerics;

namespace Showroom.Engine.Physics;

/// <summary>
/// A contact between two colliders, handed to OnCollisionEnter/Stay/Exit of the behaviours on the
/// receiving collider's object. Everything is seen from the receiver: <see cref="Collider"/> is the
/// other collider, normals point towards the receiver. The instance and its <see cref="Contacts"/> list
/// are reused for the next notification: copy what you want to keep.
/// </summary>
public partial class Collision
{
    internal readonly List<ContactPoint> contacts = new(4);

    /// <summary>The other collider.</summary>
    public Collider Collider { get; internal set; } = null!;

    /// <summary>The receiving collider (the one on, or under, the object whose handler runs).</summary>
    public Collider ThisCollider { get; internal set; } = null!;

    /// <summary>The other collider's object.</summary>
    public SceneObject SceneObject => Collider.SceneObject;

    /// <summary>The other collider's transform.</summary>
    public Transform Transform => Collider.Transform;

    /// <summary>The other side's rigid body; null when it is a static collider.</summary>
    public Rigidbody? Rigidbody { get; internal set; }

    /// <summary>
    /// Velocity of the other body relative to the receiver (metres per second). On enter it is the
    /// velocity at impact (before the solver separated them), later the current one.
    /// </summary>
    public Vector3 RelativeVelocity { get; internal set; }

    /// <summary>Contact points of this collision (empty on exit).</summary>
    public IReadOnlyList<ContactPoint> Contacts => contacts;

    public int ContactCount => contacts.Count;

    public ContactPoint GetContact(int index) => contacts[index];

    /// <summary>Fills <paramref name="results"/> (cleared first) with the contact points and returns their count.</summary>
    public int GetContacts(List<ContactPoint> results)
    {
        results.Clear();
        for (int i = 0; i < contacts.Count; i++) results.Add(contacts[i]);
        return contacts.Count;
    }
}
