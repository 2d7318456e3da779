/*
 * Calls the trigger and collision handlers of an object's behaviours. PhysicsSystem queues events
 * during and after a step, then delivers them through SendTrigger and SendCollision, which skip
 * inactive behaviours and those whose type overrides no handler of that group. That per-type
 * answer is found by reflection in Declares and cached in s_handles. An exception from a handler
 * goes to Lifecycle, and the loop moves on to the next behaviour.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Showroom.Engine.Physics;

/// <summary>Delivers trigger and collision notifications to the behaviours of an object, one guarded call each.</summary>
internal static class PhysicsHandlers
{
    [Flags]
    private enum Handles { None = 0, Collision = 1, Trigger = 2 }

    private static readonly ConcurrentDictionary<Type, Handles> s_handles = new();

    /// <summary>
    /// Racing threads may both run the factory for a type, which is harmless because the result
    /// depends on the type alone.
    /// </summary>
    private static Handles Of(Type type) => s_handles.GetOrAdd(type, static t =>
    {
        var h = Handles.None;
        // One override sets the flag for the whole group: a type with only OnCollisionExit is also
        // called for enter and stay.
        if (Declares(t, nameof(Behaviour.OnCollisionEnter), typeof(Collision)) || Declares(t, nameof(Behaviour.OnCollisionStay), typeof(Collision))
            || Declares(t, nameof(Behaviour.OnCollisionExit), typeof(Collision))) h |= Handles.Collision;
        if (Declares(t, nameof(Behaviour.OnTriggerEnter), typeof(Collider)) || Declares(t, nameof(Behaviour.OnTriggerStay), typeof(Collider))
            || Declares(t, nameof(Behaviour.OnTriggerExit), typeof(Collider))) h |= Handles.Trigger;
        return h;
    });

    private static bool Declares(Type type, string name, Type arg)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, new[] { arg });
        // The lookup includes inherited methods, so an override in an intermediate base class
        // counts, while Behaviour's own declaration does not.
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }

    internal static bool ObjectHandlesCollisions(SceneObject obj)
    {
        var comps = obj.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && (Of(b.GetType()) & Handles.Collision) != 0) return true;
        return false;
    }

    internal static void SendTrigger(SceneObject obj, PhysicsEventKind kind, Collider other)
    {
        // Tested at delivery because an earlier handler may have destroyed or deactivated the
        // object since the event was queued.
        if (obj.IsDestroyed || !obj.ActiveInHierarchy) return;
        var comps = obj.components;
        int n = comps.Count;
        // Behaviours appended by a handler lie beyond n and miss this event; the second test keeps
        // the index valid if the list shrinks.
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.IsActiveAndEnabled || (Of(b.GetType()) & Handles.Trigger) == 0) continue;
            try
            {
                switch (kind)
                {
                    case PhysicsEventKind.TriggerEnter: b.OnTriggerEnter(other); break;
                    case PhysicsEventKind.TriggerStay: b.OnTriggerStay(other); break;
                    default: b.OnTriggerExit(other); break;
                }
            }
            catch (Exception e) { Lifecycle.ReportException(b, Name(kind), e); }
        }
    }

    /// <summary>
    /// PhysicsSystem refills one Collision instance for each delivery, so its contents hold only
    /// during the call.
    /// </summary>
    internal static void SendCollision(SceneObject obj, PhysicsEventKind kind, Collision collision)
    {
        if (obj.IsDestroyed || !obj.ActiveInHierarchy) return;
        var comps = obj.components;
        int n = comps.Count;
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.IsActiveAndEnabled || (Of(b.GetType()) & Handles.Collision) == 0) continue;
            try
            {
                switch (kind)
                {
                    case PhysicsEventKind.CollisionEnter: b.OnCollisionEnter(collision); break;
                    case PhysicsEventKind.CollisionStay: b.OnCollisionStay(collision); break;
                    default: b.OnCollisionExit(collision); break;
                }
            }
            catch (Exception e) { Lifecycle.ReportException(b, Name(kind), e); }
        }
    }

    private static string Name(PhysicsEventKind kind) => kind switch
    {
        PhysicsEventKind.TriggerEnter => "OnTriggerEnter",
        PhysicsEventKind.TriggerStay => "OnTriggerStay",
        PhysicsEventKind.TriggerExit => "OnTriggerExit",
        PhysicsEventKind.CollisionEnter => "OnCollisionEnter",
        PhysicsEventKind.CollisionStay => "OnCollisionStay",
        _ => "OnCollisionExit",
    };
}

/// <summary>
/// Order matters: DispatchEvents treats values up to TriggerExit (2) as triggers and the rest as
/// collisions.
/// </summary>
internal enum PhysicsEventKind : byte { TriggerEnter, TriggerStay, TriggerExit, CollisionEnter, CollisionStay, CollisionExit }
