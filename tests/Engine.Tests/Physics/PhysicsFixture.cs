/*
 * Builds the hosts, colliders and bodies that the physics tests share, and a behaviour that
 * records the callbacks an object receives. A test calls Host() first, then the builders, then
 * steps the host and reads the results. Builders without a Rigidbody return the collider, and
 * those with one return the body. PhysicsProbe is added to an object by the test before the step
 * whose callbacks it should count.
 */
using System.Numerics;
using Showroom.Engine.Hosting;
using Showroom.Engine.Physics;

namespace Showroom.Engine.Tests.Physics;

/// <summary>Small scene builders shaped like the app's uses; each test owns one host.</summary>
internal static class PhysicsFixture
{
    /// <summary>A headless host stepping exactly one physics step per frame, single-threaded and repeatable.</summary>
    public static HeadlessHost Host()
    {
        var host = new HeadlessHost { FrameSeconds = 0.02f };
        // These switches are static and outlive a host, so they are set again here; a test that
        // wants other values sets them after this call.
        Showroom.Engine.Physics.Physics.MultiThreaded = false;
        Showroom.Engine.Physics.Physics.Deterministic = true;
        return host;
    }

    /// <summary>
    /// With no Rigidbody on the object the collider is static. Size is the full edge length: a box
    /// 1 high at y = -0.5 has its top at y = 0.
    /// </summary>
    public static BoxCollider StaticBox(string name, Vector3 position, Vector3 size, int layer = 0)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        return c;
    }

    /// <summary>A square of two triangles through <paramref name="centre"/>, facing <paramref name="normal"/>.</summary>
    public static MeshCollider Plane(string name, Vector3 centre, Vector3 normal, float size, int layer = 0)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = centre;
        // The mesh below lies flat around the local origin and faces local up, so this rotation
        // alone turns it to the wanted normal.
        o.Transform.Rotation = QuaternionUtil.FromToRotation(Vector3.UnitY, normal);
        var c = o.AddComponent<MeshCollider>();
        float h = size * 0.5f;
        // The corner order makes both triangles face local up. Reversing it would turn the square
        // over, and rays from the normal's side would then miss. Both triangles share the diagonal
        // from (-h, -h) to (h, h); for size 4, h is 2.
        c.SetMesh(new[] { new Vector3(-h, 0, -h), new Vector3(-h, 0, h), new Vector3(h, 0, h), new Vector3(h, 0, -h) },
                  new[] { 0, 1, 2, 0, 2, 3 });
        return c;
    }

    /// <summary>
    /// Returns the body, so a caller that needs the collider takes it with GetComponent.
    /// </summary>
    public static Rigidbody DynamicBox(string name, Vector3 position, Vector3 size, float mass = 1f, int layer = 0)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        o.AddComponent<BoxCollider>().Size = size;
        var rb = o.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }

    /// <summary>
    /// Mass is left at the Rigidbody's default, unlike the box builder, which sets it.
    /// </summary>
    public static Rigidbody DynamicSphere(string name, Vector3 position, float radius)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.AddComponent<SphereCollider>().Radius = radius;
        return o.AddComponent<Rigidbody>();
    }
}

/// <summary>Counts what a collider's object is told, and keeps the last contacts in a reused list.</summary>
internal sealed class PhysicsProbe : Behaviour
{
    public int TriggerEnters, TriggerStays, TriggerExits, CollisionEnters, CollisionStays, CollisionExits;
    /// <summary>
    /// Refilled by each enter or stay and left alone on exit, so after a separation it still holds
    /// the contacts of the last touch.
    /// </summary>
    public readonly List<ContactPoint> LastContacts = new();
    public readonly List<Collider> TriggerOthers = new();
    public Collider? LastOther;
    public SceneObject? LastOtherObject;
    /// <summary>
    /// The enter velocity is written on enter alone; the last one is overwritten by each stay as
    /// well.
    /// </summary>
    public Vector3 LastRelativeVelocity, EnterRelativeVelocity;
    /// <summary>
    /// Runs inside the trigger callback, after the counter and list are updated, so a test can
    /// change the scene in the middle of delivery.
    /// </summary>
    public Action<Collider>? OnEnterTrigger { get; set; }

    protected internal override void OnTriggerEnter(Collider other) { TriggerEnters++; TriggerOthers.Add(other); OnEnterTrigger?.Invoke(other); }
    protected internal override void OnTriggerStay(Collider other) => TriggerStays++;
    protected internal override void OnTriggerExit(Collider other) => TriggerExits++;

    protected internal override void OnCollisionEnter(Collision c) { CollisionEnters++; EnterRelativeVelocity = c.RelativeVelocity; Record(c); }
    protected internal override void OnCollisionStay(Collision c) { CollisionStays++; Record(c); }
    /// <summary>
    /// Updates the other collider but not the object, contacts or velocity, which keep their values
    /// from the last touch.
    /// </summary>
    protected internal override void OnCollisionExit(Collision c) { CollisionExits++; LastOther = c.Collider; }

    private void Record(Collision c)
    {
        c.GetContacts(LastContacts);
        LastOther = c.Collider;
        LastOtherObject = c.SceneObject;
        LastRelativeVelocity = c.RelativeVelocity;
    }
}
