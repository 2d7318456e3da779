using System.Collections.Concurrent;
using System.Reflection;

namespace Showroom.Engine;

/// <summary>
/// Activation, deactivation, enabling and destruction of components: the one place that decides when
/// OnCreate, OnEnable, OnDisable and OnDestroy run, and which behaviours join the per-frame lists.
/// </summary>
internal static class Lifecycle
{
    [Flags]
    internal enum Overrides { None = 0, Update = 1, Late = 2, Fixed = 4 }

    private static readonly ConcurrentDictionary<Type, Overrides> s_overrides = new();

    internal static Overrides OverridesOf(Type t) => s_overrides.GetOrAdd(t, static type =>
    {
        var o = Overrides.None;
        if (Declares(type, nameof(Behaviour.OnUpdate))) o |= Overrides.Update;
        if (Declares(type, nameof(Behaviour.OnLateUpdate))) o |= Overrides.Late;
        if (Declares(type, nameof(Behaviour.OnPhysicsStep))) o |= Overrides.Fixed;
        return o;
    });

    private static bool Declares(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }

    /// <summary>The object just became active in the hierarchy: run creation and enabling for it and its active children.</summary>
    internal static void Activate(SceneObject obj)
    {
        if (obj.IsDestroyed || !obj.live) return;
        var comps = obj.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (!obj.activeSelf || obj.IsDestroyed || !obj.ActiveInHierarchy) return;
            if (comps[i] is Behaviour b) ActivateBehaviour(b);
        }
        var children = obj.transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].sceneObject;
            if (child.activeSelf && !child.IsDestroyed) Activate(child);
            if (!obj.ActiveInHierarchy) return;
        }
    }

    /// <summary>A component was added to an active object.</summary>
    internal static void ActivateComponent(Component c)
    {
        if (c is Behaviour b) ActivateBehaviour(b);
    }

    private static void ActivateBehaviour(Behaviour b)
    {
        if (b.IsDestroyed) return;
        if (!b.created)
        {
            b.created = true;
            Invoke(b, static x => x.OnCreate(), "OnCreate");
            if (b.IsDestroyed || !b.sceneObject.ActiveInHierarchy) return;
        }
        if (b.Enabled && !b.enabledCalled) EnableBehaviour(b);
    }

    internal static void EnableBehaviour(Behaviour b)
    {
        if (b.enabledCalled) return;
        b.enabledCalled = true;
        var rt = EngineRuntime.Current;
        rt.Behaviours.Register(b);
        if (!b.started && !b.startPending) { b.startPending = true; rt.Behaviours.QueueStart(b); }
        Invoke(b, static x => x.OnEnable(), "OnEnable");
    }

    internal static void DisableBehaviour(Behaviour b)
    {
        if (!b.enabledCalled) return;
        b.enabledCalled = false;
        EngineRuntime.Current.Behaviours.Unregister(b);
        Invoke(b, static x => x.OnDisable(), "OnDisable");
    }

    /// <summary>The object stopped being active in the hierarchy: disable its components and end their routines, children included.</summary>
    internal static void Deactivate(SceneObject obj)
    {
        var comps = obj.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Behaviour b)
            {
                DisableBehaviour(b);
                EngineRuntime.Current.Routines.StopAll(b);
            }
        }
        var children = obj.transform.children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].sceneObject.activeSelf) Deactivate(children[i].sceneObject);
    }

    /// <summary>Destroys an object and its subtree at once: OnDisable, then OnDestroy of every created component.</summary>
    internal static void DestroyObject(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        // Children first take their leave, then the object itself; the transform is detached last.
        var children = obj.transform.children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            if (i >= children.Count) continue;
            DestroyObject(children[i].sceneObject);
        }
        var comps = obj.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && !b.IsDestroyed) DisableBehaviour(b);
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            FinishComponent(c);
        }
        obj.IsDestroyed = true;
        obj.transform.DetachForDestroy();
        obj.scene?.RemoveRoot(obj);
        obj.scene = null;
        obj.live = false;
    }

    /// <summary>Destroys one component at once.</summary>
    internal static void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Transform) { DestroyObject(c.sceneObject); return; }
        if (c is Behaviour b) DisableBehaviour(b);
        FinishComponent(c);
        c.sceneObject.components.Remove(c);
    }

    private static void FinishComponent(Component c)
    {
        if (c is Behaviour b)
        {
            var rt = EngineRuntime.Current;
            rt.Routines.StopAll(b);
            RepeatingCall.CancelAll(b);
            if (b.created) Invoke(b, static x => x.OnDestroy(), "OnDestroy");
            rt.Behaviours.Unregister(b);
        }
        c.IsDestroyed = true;
        if (c is IDestroyNotified n) n.OnDestroyedByEngine();
    }

    /// <summary>Runs one handler; an exception is logged with object path, component and handler, and the caller goes on.</summary>
    internal static void Invoke(Behaviour b, Action<Behaviour> handler, string handlerName)
    {
        try { handler(b); }
        catch (Exception e) { ReportException(b, handlerName, e); }
    }

    internal static void ReportException(Component c, string handlerName, Exception e)
    {
        string path = c.sceneObject is null ? "?" : c.sceneObject.Path;
        Log.Error($"{e.GetType().Name} in {path} [{c.GetType().Name}.{handlerName}]: {e.Message}\n{e.StackTrace}");
    }
}

/// <summary>Engine components that hold native or physics resources implement this to release them when destroyed.</summary>
internal interface IDestroyNotified
{
    void OnDestroyedByEngine();
}
