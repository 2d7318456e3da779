using System.Numerics;
using Showroom.Engine;
using Showroom.Engine.Physics;

/// <summary>
/// Marks where other bodies touch this plane: per touching body one marker at each contact point and
/// one at the centre of the box around them, all turned along that body's right with the plane's up as
/// up. Markers are copies of <see cref="collisionObject"/>, made as needed under the plane (so they go
/// with it) and reused; the markers of a body that has since been destroyed go with that body.
/// </summary>
public class ArPlaneOnCollision : Behaviour
{
    public SceneObject? collisionObject;
    [NotSerialized] public Dictionary<SceneObject, List<Transform>> collideWith = new(8);
    [NotSerialized] public List<ContactPoint> contactPointList = new(8);
    private readonly List<SceneObject> _gone = new(4);

    protected override void OnCollisionEnter(Collision collision) => OnContact(collision);
    protected override void OnCollisionStay(Collision collision) => OnContact(collision);

    private void OnContact(Collision collision)
    {
        if (!collisionObject) return;
        var other = collision.SceneObject;
        // The marker steps need a contact point: a report without one changes nothing.
        if (!other || collision.ContactCount == 0) return;
        if (!collideWith.TryGetValue(other, out var list))
        {
            ForgetDestroyedBodies();
            list = new List<Transform>(4) { NewMarker() };
            collideWith[other] = list;
        }
        AddFull(collision, other, list);
    }

    /// <summary>Markers 0..n-1 at the n contacts, marker n at the centre of their box, the rest off.</summary>
    internal void AddFull(Collision collision, SceneObject other, List<Transform> list)
    {
        int n = collision.GetContacts(contactPointList);
        var box = new Bounds(contactPointList[0].Point, Vector3.Zero);
        for (int j = 0; j < n; j++)
        {
            if (j >= list.Count) list.Add(NewMarker());
            var p = contactPointList[j].Point;
            box.Encapsulate(p);
            var marker = list[j];
            marker.SceneObject.SetActive(true);
            marker.Position = p;
        }
        var look = QuaternionUtil.LookRotation(other.Transform.Right, Transform.Up);
        for (int i = 0; i < list.Count; i++) list[i].Rotation = look;
        if (list.Count <= n) list.Add(NewMarker());
        var centre = list[n];
        centre.Position = box.Center;
        centre.LocalScale = Vector3.One;
        centre.Rotation = Quaternion.Identity;
        for (int i = n + 1; i < list.Count; i++) list[i].SceneObject.SetActive(false);
    }

    private Transform NewMarker() => Instantiate(collisionObject!, Transform.Position, Quaternion.Identity, Transform).Transform;

    /// <summary>Bodies destroyed since they touched the plane take their markers with them.</summary>
    private void ForgetDestroyedBodies()
    {
        _gone.Clear();
        foreach (var (body, _) in collideWith) if (!body) _gone.Add(body);
        foreach (var body in _gone)
        {
            foreach (var marker in collideWith[body]) if (marker) Destroy(marker.SceneObject);
            collideWith.Remove(body);
        }
    }
}
