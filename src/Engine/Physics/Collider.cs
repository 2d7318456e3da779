using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Showroom.Engine.Physics;

/// <summary>
/// Base of all colliders. A collider belongs to the nearest enabled <see cref="Rigidbody"/> on its
/// object or above it; without one it is static (it still follows its transform: moving it moves it in
/// the world, and a collider turned inside the physics step pushes and carries what lies on it).
/// Its layer is its object's <see cref="SceneObject.Layer"/>, read whenever it matters.
/// </summary>
public abstract partial class Collider : Behaviour, IDestroyNotified
{
    [Serialized] private bool _isTrigger;

    internal PhysicsBody? owner;          // the body whose shapes include ours (null while out of the world)
    internal PhysicsBody? staticBody;     // our own body while no rigid body carries us
    internal readonly List<RigidBodyShape> inner = new(1);   // shapes in this collider's own frame
    internal readonly List<Vector3> innerOffset = new(1);    // their placement in our frame (sim units)
    internal readonly List<Quaternion> innerRotation = new(1);
    internal readonly List<RigidBodyShape> placed = new(1);  // what the owner body holds
    internal Vector3 innerScale = new(float.NaN);
    internal int geometryVersion, builtGeometryVersion = -1;
    internal Vector3 placedPosition = new(float.NaN);        // relative pose used for 'placed' (sim units)
    internal Quaternion placedRotation;
    internal int syncedVersion = int.MinValue;
    internal int cachedLayer;
    internal volatile bool inWorld;                         // read by broad-phase filters on worker threads
    internal volatile bool triggerFlag;
    private int _listenerCount = -1;
    private bool _listensCollisions;

    /// <summary>A trigger reports overlaps (OnTriggerEnter/Stay/Exit) and pushes nothing.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger == value) return; _isTrigger = value; triggerFlag = value; GeometryChanged(); }
    }

    /// <summary>The rigid body that carries this collider, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            if (!IsActiveAndEnabled) return null;
            PhysicsSystem.TryInstance?.Flush();
            return owner is { rigidbody: { } rb } ? rb : null;
        }
    }

    /// <summary>World-space axis-aligned bounds of the collider as its transform stands now; zero while disabled or inactive.</summary>
    public Bounds Bounds
    {
        get
        {
            if (!IsActiveAndEnabled) return default;
            GetLocalBounds(out var c, out var e);
            var local = new Bounds { Center = c, Extents = e };
            return local.Transformed(Transform.LocalToWorldMatrix);
        }
    }

    /// <summary>The closest point of the world bounds to <paramref name="position"/>.</summary>
    public Vector3 ClosestPointOnBounds(Vector3 position) => Bounds.ClosestPoint(position);

    /// <summary>Bounds in the collider's own (unscaled) frame.</summary>
    internal abstract void GetLocalBounds(out Vector3 center, out Vector3 extents);

    /// <summary>
    /// Builds the shapes of this collider in its own frame, in simulation units, for the given world scale.
    /// Each gets an offset and a rotation within the collider's frame.
    /// </summary>
    internal abstract void BuildShapes(Vector3 scale, bool forDynamicBody);

    /// <summary>
    /// Gives the shapes built by <see cref="BuildShapes"/> the size they would have at a new world scale,
    /// in place (they are off their body while this runs), with their offsets in <see cref="innerOffset"/>.
    /// False when this collider cannot, and new shapes are built instead.
    /// </summary>
    internal virtual bool ResizeShapes(Vector3 scale, bool forDynamicBody) => false;

    /// <summary>True for shapes that must be baked into the owner's frame (triangle meshes).</summary>
    internal virtual bool BakesIntoBody(bool forDynamicBody) => false;

    /// <summary>Builds shapes already placed in the owner's frame (only when <see cref="BakesIntoBody"/> says so).</summary>
    internal virtual void BuildBakedShapes(Matrix4x4 colliderToBodySim, List<RigidBodyShape> into) { }

    internal void AddInner(RigidBodyShape shape, Vector3 offset, Quaternion rotation)
    {
        inner.Add(shape); innerOffset.Add(offset); innerRotation.Add(rotation);
    }

    /// <summary>Non-finite sizes and centres are refused with an error naming the object; the old value stays.</summary>
    protected bool Accept(Vector3 v, string member)
    {
        if (float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z)) return true;
        Log.Error($"Physics: {GetType().Name}.{member} on '{SceneObject.Path}' refused: {v} is not finite");
        return false;
    }

    protected bool Accept(float v, string member)
    {
        if (float.IsFinite(v)) return true;
        Log.Error($"Physics: {GetType().Name}.{member} on '{SceneObject.Path}' refused: {v} is not finite");
        return false;
    }

    /// <summary>Size, centre or trigger flag changed: the owner rebuilds its shapes before the next step or query.</summary>
    protected void GeometryChanged()
    {
        geometryVersion++;
        if (owner is not null) owner.MarkDirty();
    }

    /// <summary>Whether a behaviour on this collider's object (or its body's object) handles collisions.</summary>
    internal bool ListensToCollisions
    {
        get
        {
            var obj = SceneObject;
            int count = obj.Components.Count;
            if (owner is { rigidbody: { } rb } && !ReferenceEquals(rb.SceneObject, obj)) count += rb.SceneObject.Components.Count << 8;
            if (count != _listenerCount)
            {
                _listenerCount = count;
                _listensCollisions = PhysicsHandlers.ObjectHandlesCollisions(obj)
                    || (owner is { rigidbody: { } r } && PhysicsHandlers.ObjectHandlesCollisions(r.SceneObject));
            }
            return _listensCollisions;
        }
    }

    internal void ForgetListenerCache() => _listenerCount = -1;

    protected internal override void OnEnable()
    {
        triggerFlag = _isTrigger;
        PhysicsSystem.TryInstance?.ColliderStateChanged(this);
    }

    protected internal override void OnDisable() => PhysicsSystem.TryInstance?.ColliderDisabled(this);

    void IDestroyNotified.OnDestroyedByEngine() => PhysicsSystem.TryInstance?.ColliderDestroyed(this);
}
