namespace Showroom.Engine.Animation;

public sealed partial class Animator
{
    private List<(string node, AnimatorStateHook hook)>? _attached;

    /// <summary>
    /// Attaches a hook to the named state or sub-state machine of every layer that has it (components use
    /// this to follow a state from code). It stays attached through <see cref="Rebind"/>. False when no
    /// layer has that name.
    /// </summary>
    public bool AttachHook(string stateOrMachineName, AnimatorStateHook hook)
    {
        ArgumentNullException.ThrowIfNull(hook);
        EnsureBuilt();
        if (!AddHook(stateOrMachineName, hook))
        {
            WarnOnce(StringToHash(stateOrMachineName) ^ 0x7E7E7E7E, $"has no state '{stateOrMachineName}' to attach {hook.GetType().Name} to");
            return false;
        }
        (_attached ??= new()).Add((stateOrMachineName, hook));
        return true;
    }

    /// <summary>Removes a hook attached with <see cref="AttachHook"/>.</summary>
    public void DetachHook(AnimatorStateHook hook)
    {
        if (_attached is null) return;
        _attached.RemoveAll(x => ReferenceEquals(x.hook, hook));
        foreach (var l in _graph.layers)
        {
            foreach (var s in l.states) s.hooks.Remove(hook);
            foreach (var m in l.machines) m.hooks.Remove(hook);
        }
    }

    /// <summary>The first hook of type <typeparamref name="T"/> this animator runs (its own copy of hooks written in data), or null.</summary>
    public T? GetHook<T>() where T : AnimatorStateHook
    {
        EnsureBuilt();
        foreach (var l in _graph.layers)
        {
            foreach (var s in l.states) foreach (var h in s.hooks) if (h is T t) return t;
            foreach (var m in l.machines) foreach (var h in m.hooks) if (h is T t) return t;
        }
        return null;
    }

    private bool AddHook(string name, AnimatorStateHook hook)
    {
        int hash = StringToHash(name);
        bool found = false;
        foreach (var l in _graph.layers)
        {
            if (!l.nodeByHash.TryGetValue(hash, out int node)) continue;
            if (node >= 0) l.states[node].hooks.Add(hook);
            else l.machines[~node].hooks.Add(hook);
            found = true;
        }
        return found;
    }

    private void ReattachHooks()
    {
        if (_attached is null) return;
        foreach (var (node, hook) in _attached) AddHook(node, hook);
    }
}
