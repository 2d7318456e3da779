using System.Globalization;
using System.Text;

namespace Showroom.Engine.Animation;

public sealed partial class Animator
{
    /// <summary>
    /// Switches a layer to the named state (or sub-state machine, through its entry) at once, at
    /// <paramref name="normalizedTime"/> (0 = its start, 1 = the end of its first cycle). Layer -1 means
    /// the first layer that has the state. Negative infinity keeps the time when the state is already
    /// current and starts at 0 otherwise. Playing the current state only moves its time; a running
    /// cross-fade is dropped; every state left raises its exit, the new one its enter. An unknown state
    /// is reported and nothing changes.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Play(StringToHash(stateName), layer, normalizedTime, stateName);

    /// <inheritdoc cref="Play(string, int, float)"/>
    public void Play(int stateNameHash, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Play(stateNameHash, layer, normalizedTime, null);

    /// <summary>
    /// Cross-fades a layer to the named state (or sub-state machine, through its entry) over
    /// <paramref name="normalizedTransitionDuration"/> of the new state's cycle (so a reaction comes as fast
    /// whatever played before it), starting the new
    /// state at <paramref name="normalizedTimeOffset"/> (negative infinity: 0). The state that is left
    /// raises its exit when the fade ends. Asking for the state that plays already, or that is being
    /// faded to, changes nothing. A fade that is cut short by another one fades on from the pose the
    /// figure has at that moment; the states it played are left at once.
    /// </summary>
    public void CrossFade(string stateName, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity) =>
        CrossFade(StringToHash(stateName), normalizedTransitionDuration, layer, normalizedTimeOffset, false, stateName);

    /// <inheritdoc cref="CrossFade(string, float, int, float)"/>
    public void CrossFade(int stateNameHash, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity) =>
        CrossFade(stateNameHash, normalizedTransitionDuration, layer, normalizedTimeOffset, false, null);

    /// <summary>As <see cref="CrossFade(string, float, int, float)"/>, with the duration in game seconds.</summary>
    public void CrossFadeInFixedTime(string stateName, float seconds, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity) =>
        CrossFade(StringToHash(stateName), seconds, layer, normalizedTimeOffset, true, stateName);

    private void Play(int hash, int layer, float normalizedTime, string? name)
    {
        if (!FindNode(hash, ref layer, name, out int node)) return;
        if (!IsActiveAndEnabled) { WarnOnce(0x3C3C3C3C, "is not active; Play is ignored"); return; }
        ref var run = ref _run[layer];
        int version = ++run.version;
        int state = Resolve(layer, node, 0);
        if (state < 0 || _run[layer].version != version) return;
        run = ref _run[layer];
        bool playing = run.current == state || run.next == state;
        float keep = run.current == state ? run.currentTime : run.nextTime;
        float t = float.IsNegativeInfinity(normalizedTime) ? (playing ? keep : 0f) : normalizedTime;
        if (!float.IsFinite(t)) t = 0f;
        if (run.current == state && run.next < 0) { run.currentTime = t; return; }
        int oldCurrent = run.current, oldNext = run.next;
        run = new LayerRun { current = state, currentTime = t, next = -1, version = version + 1 };
        version = run.version;
        if (oldCurrent >= 0 && oldCurrent != state && !Exit(layer, oldCurrent, state, version)) return;
        if (oldNext >= 0 && oldNext != state && !Exit(layer, oldNext, state, version)) return;
        if (!playing) Enter(layer, state, t);
    }

    private void CrossFade(int hash, float duration, int layer, float offset, bool fixedTime, string? name)
    {
        if (!FindNode(hash, ref layer, name, out int node)) return;
        if (!IsActiveAndEnabled) { WarnOnce(0x3C3C3C3D, "is not active; CrossFade is ignored"); return; }
        if (!float.IsFinite(duration) || duration < 0f) duration = 0f;
        if (float.IsNegativeInfinity(offset) || !float.IsFinite(offset)) offset = 0f;
        int version = ++_run[layer].version;
        int state = Resolve(layer, node, 0);
        if (state < 0 || _run[layer].version != version) return;
        float seconds = fixedTime ? duration : duration * Length(layer, state);
        Begin(layer, state, seconds, offset);
    }

    private bool FindNode(int hash, ref int layer, string? name, out int node)
    {
        EnsureBuilt();
        node = AnimatorGraph.NoNode;
        if (layer < 0)
        {
            for (int l = 0; l < _graph.layers.Length; l++)
                if (_graph.layers[l].nodeByHash.TryGetValue(hash, out node)) { layer = l; return true; }
        }
        else if (layer < _graph.layers.Length && _graph.layers[layer].nodeByHash.TryGetValue(hash, out node)) return true;
        string what = name is null ? "with hash " + hash : "'" + name + "'";
        WarnOnce(hash ^ 0x5A5A5A5A, layer < 0 ? $"has no state {what}" : $"has no state {what} on layer {layer}");
        node = AnimatorGraph.NoNode;
        return false;
    }

    /// <summary>Whether a layer is cross-fading between two states.</summary>
    public bool IsInTransition(int layer)
    {
        EnsureBuilt();
        return layer >= 0 && layer < _run.Length && _run[layer].next >= 0;
    }

    /// <summary>
    /// The state a layer is in now (during a cross-fade the one faded from; after a cut-short fade the
    /// one faded to); a default value (hash 0) for an unknown layer or an inactive animator.
    /// </summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        EnsureBuilt();
        if (layer < 0 || layer >= _run.Length) return default;
        var run = _run[layer];
        if (run.current >= 0) return Info(layer, run.current, run.currentTime);
        return run.next >= 0 ? Info(layer, run.next, run.nextTime) : default;
    }

    /// <summary>The state a layer fades to; a default value (hash 0) when no cross-fade runs.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layer)
    {
        EnsureBuilt();
        if (layer < 0 || layer >= _run.Length || _run[layer].next < 0 || _run[layer].current < 0) return default;
        return Info(layer, _run[layer].next, _run[layer].nextTime);
    }

    /// <summary>How far a layer's cross-fade has come, 0..1; 0 when none runs.</summary>
    public float GetTransitionProgress(int layer)
    {
        EnsureBuilt();
        if (layer < 0 || layer >= _run.Length || _run[layer].next < 0) return 0f;
        var run = _run[layer];
        return run.fadeDuration > 0f ? MathUtil.Clamp01(run.fadeElapsed / run.fadeDuration) : 1f;
    }

    private AnimatorStateInfo Info(int layer, int state, float time)
    {
        var st = _graph.layers[layer].states[state];
        return new AnimatorStateInfo { NameHash = st.nameHash, NormalizedTime = time, Length = Length(layer, state), Speed = st.source.speed };
    }

    /// <summary>Name of the state a layer is in now (as <see cref="GetCurrentAnimatorStateInfo"/>); empty when there is none.</summary>
    public string GetCurrentStateName(int layer)
    {
        EnsureBuilt();
        if (layer < 0 || layer >= _run.Length) return "";
        var run = _run[layer];
        int state = run.current >= 0 ? run.current : run.next;
        return state >= 0 ? _graph.layers[layer].states[state].source.name : "";
    }

    /// <summary>The current state of every layer as text for logs: "Base Layer: shown @ 0.42", with "-> next (fade 50%)" during a cross-fade.</summary>
    public string DescribeState()
    {
        EnsureBuilt();
        if (_graph.layers.Length == 0) return "no layers";
        var sb = new StringBuilder();
        for (int l = 0; l < _graph.layers.Length; l++)
        {
            if (l > 0) sb.Append("; ");
            var layer = _graph.layers[l];
            var run = _run[l];
            sb.Append(layer.name).Append(": ");
            if (run.current < 0 && run.next < 0) { sb.Append("(stopped)"); continue; }
            if (run.current >= 0) sb.Append(layer.states[run.current].source.name).Append(" @ ").Append(run.currentTime.ToString("0.00", CultureInfo.InvariantCulture));
            else sb.Append("(pose)");
            if (run.next >= 0)
                sb.Append(" -> ").Append(layer.states[run.next].source.name).Append(" (fade ")
                  .Append(((int)MathF.Round(100f * GetTransitionProgress(l))).ToString(CultureInfo.InvariantCulture)).Append("%)");
        }
        return sb.ToString();
    }

    /// <summary>The object, the type and the current states, for logs.</summary>
    public override string ToString() => $"{Name} (Animator: {DescribeState()})";

    /// <summary>
    /// Frame step 7: advances every layer's states by <paramref name="dt"/> game seconds, ends cross-fades
    /// that are done (leaving their source), takes the first transition that holds from a state that is
    /// not fading (one per layer per frame), runs the update hooks, then poses the figure.
    /// </summary>
    internal void Advance(float dt)
    {
        for (int l = 0; l < _run.Length; l++)
        {
            ref var run = ref _run[l];
            if (run.current < 0 && run.next < 0) continue;
            int version = run.version;
            float before = run.currentTime;
            if (run.current >= 0) run.currentTime += dt * Rate(l, run.current);
            if (run.next >= 0)
            {
                run.nextTime += dt * Rate(l, run.next);
                run.fadeElapsed += dt;
                if (run.fadeElapsed >= run.fadeDuration) { FinishFade(l); if (_run[l].version != version + 1) continue; }
            }
            else if (!TakeTransition(l, before)) continue;
            UpdateHooks(l);
        }
        ApplyPose();
    }

    /// <summary>Looks for a transition out of the current state; false when hooks changed the layer meanwhile.</summary>
    private bool TakeTransition(int layer, float before)
    {
        ref var run = ref _run[layer];
        int version = run.version;
        var ts = _graph.layers[layer].states[run.current].transitions;
        for (int k = 0; k < ts.Length; k++)
        {
            var t = ts[k];
            if (t.hasExitTime && !ExitTimeReached(t.exitTime, before, run.currentTime)) continue;
            if (!Holds(t)) continue;
            ConsumeTriggers(t);
            float seconds = t.fixedDuration ? t.duration : t.duration * Length(layer, run.current);
            int state = Resolve(layer, t.target, 0);
            if (_run[layer].version != version) return false;
            if (state < 0) continue;
            Begin(layer, state, seconds, t.offset);
            return _run[layer].version == version + 1;
        }
        return true;
    }

    /// <summary>Below 1 the exit time comes once per cycle (when the time crosses it), from 1 on once the time has reached it.</summary>
    private static bool ExitTimeReached(float exitTime, float before, float now)
    {
        if (exitTime <= 0f) return true;
        if (exitTime >= 1f) return now >= exitTime;
        return MathF.Floor(before - exitTime) < MathF.Floor(now - exitTime);
    }

    /// <summary>Starts a fade (or a switch for a zero duration) to a resolved state.</summary>
    private void Begin(int layer, int state, float seconds, float offset)
    {
        ref var run = ref _run[layer];
        int version = ++run.version;
        if (run.next < 0)
        {
            if (run.current == state) return;
            int old = run.current;
            if (seconds <= 0f || old < 0)
            {
                run.current = state; run.currentTime = offset; run.next = -1;
                if (old >= 0 && !Exit(layer, old, state, version)) return;
                Enter(layer, state, offset);
                return;
            }
            run.next = state; run.nextTime = offset; run.fadeElapsed = 0f; run.fadeDuration = seconds; run.fromSnapshot = false;
            Enter(layer, state, offset);
            return;
        }
        if (run.next == state) return;
        // a fade cut short: freeze the pose the figure has now and fade on from it
        int oldCurrent = run.current, oldNext = run.next;
        bool playing = oldCurrent == state;
        float time = playing ? run.currentTime : offset;
        TakeSnapshot();
        if (seconds <= 0f) run = new LayerRun { current = state, currentTime = time, next = -1, version = version };
        else run = new LayerRun { current = -1, next = state, nextTime = time, fadeDuration = seconds, fromSnapshot = true, version = version };
        if (oldCurrent >= 0 && oldCurrent != state && !Exit(layer, oldCurrent, state, version)) return;
        if (oldNext != state && !Exit(layer, oldNext, state, version)) return;
        if (!playing) Enter(layer, state, time);
    }

    private void FinishFade(int layer)
    {
        ref var run = ref _run[layer];
        int old = run.current;
        run.current = run.next; run.currentTime = run.nextTime;
        run.next = -1; run.fromSnapshot = false; run.fadeElapsed = run.fadeDuration = 0f;
        int version = ++run.version;
        if (old >= 0) Exit(layer, old, run.current, version);
    }

    /// <summary>Turns a node into a state: a sub-state machine raises its enter hooks, then its entry picks the state.</summary>
    private int Resolve(int layer, int node, int depth)
    {
        if (node >= 0) return node;
        if (node == AnimatorGraph.NoNode || depth > 16) return -1;
        var lay = _graph.layers[layer];
        var m = lay.machines[~node];
        int version = _run[layer].version;
        for (int i = 0; i < m.hooks.Count; i++)
        {
            var h = m.hooks[i];
            try { h.OnStateMachineEnter(this, m.nameHash); }
            catch (Exception e) { HookFailed(h, "OnStateMachineEnter", e); }
        }
        if (_run[layer].version != version) return -1;
        for (int k = 0; k < m.entryTransitions.Length; k++)
        {
            var t = m.entryTransitions[k];
            if (!Holds(t)) continue;
            ConsumeTriggers(t);
            return Resolve(layer, t.target, depth + 1);
        }
        return Resolve(layer, m.entry, depth + 1);
    }

    private void Enter(int layer, int state, float time)
    {
        var st = _graph.layers[layer].states[state];
        var info = Info(layer, state, time);
        for (int i = 0; i < st.hooks.Count; i++)
        {
            var h = st.hooks[i];
            try { h.OnStateEnter(this, info, layer); }
            catch (Exception e) { HookFailed(h, "OnStateEnter", e); }
        }
        st.source.onEnter?.Invoke();
    }

    /// <summary>Raises the exit of a state that stopped playing (and of the sub-state machines left with it); false when that changed the layer.</summary>
    private bool Exit(int layer, int state, int towards, int version)
    {
        var lay = _graph.layers[layer];
        var st = lay.states[state];
        var info = Info(layer, state, 1f);
        for (int i = 0; i < st.hooks.Count; i++)
        {
            var h = st.hooks[i];
            try { h.OnStateExit(this, info, layer); }
            catch (Exception e) { HookFailed(h, "OnStateExit", e); }
        }
        st.source.onExit?.Invoke();
        for (int m = st.machine; m >= 0; m = lay.machines[m].parent)
        {
            if (towards >= 0 && Inside(lay, towards, m)) break;
            var machine = lay.machines[m];
            for (int i = 0; i < machine.hooks.Count; i++)
            {
                var h = machine.hooks[i];
                try { h.OnStateMachineExit(this, machine.nameHash); }
                catch (Exception e) { HookFailed(h, "OnStateMachineExit", e); }
            }
        }
        return _run[layer].version == version;
    }

    private static bool Inside(AnimatorGraph.Layer layer, int state, int machine)
    {
        for (int m = layer.states[state].machine; m >= 0; m = layer.machines[m].parent) if (m == machine) return true;
        return false;
    }

    private void UpdateHooks(int layer)
    {
        var run = _run[layer];
        int version = run.version;
        if (run.current >= 0) UpdateHooks(layer, run.current, run.currentTime);
        if (_run[layer].version == version && run.next >= 0) UpdateHooks(layer, run.next, run.nextTime);
    }

    private void UpdateHooks(int layer, int state, float time)
    {
        var hooks = _graph.layers[layer].states[state].hooks;
        if (hooks.Count == 0) return;
        var info = Info(layer, state, time);
        for (int i = 0; i < hooks.Count; i++)
        {
            var h = hooks[i];
            try { h.OnStateUpdate(this, info, layer); }
            catch (Exception e) { HookFailed(h, "OnStateUpdate", e); }
        }
    }

    private void HookFailed(AnimatorStateHook hook, string call, Exception e) =>
        Log.Error($"Animation: {e.GetType().Name} in {hook.GetType().Name}.{call} of the {Owner}: {e.Message}");

    /// <summary>Seconds of one cycle of a state: its motion's (a blend mixes its clips' lengths) or its own length.</summary>
    private float Length(int layer, int state)
    {
        var st = _graph.layers[layer].states[state];
        var m = st.motion;
        if (m is null) return st.source.length;
        if (m.clips.Length == 1) return m.clips[0].Length;
        float len = 0f;
        for (int i = 0; i < m.clips.Length; i++) len += BlendWeight(m, i) * m.clips[i].Length;
        return len;
    }

    /// <summary>Normalised time per game second.</summary>
    private float Rate(int layer, int state)
    {
        var st = _graph.layers[layer].states[state];
        float speed = st.source.speed;
        if (st.speedParameter >= 0) speed *= _floats[st.speedParameter];
        float len = Length(layer, state);
        if (len <= 1e-6f || !float.IsFinite(speed)) return 0f;
        return speed / len;
    }

    private bool Holds(AnimatorGraph.Transition t)
    {
        var cs = t.conditions;
        for (int i = 0; i < cs.Length; i++)
        {
            int p = cs[i].parameter;
            bool ok = cs[i].mode switch
            {
                AnimatorConditionMode.If => _bools[p],
                AnimatorConditionMode.IfNot => !_bools[p],
                AnimatorConditionMode.Greater => Number(p) > cs[i].threshold,
                AnimatorConditionMode.Less => Number(p) < cs[i].threshold,
                AnimatorConditionMode.Equals => _ints[p] == (int)MathF.Round(cs[i].threshold),
                AnimatorConditionMode.NotEqual => _ints[p] != (int)MathF.Round(cs[i].threshold),
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    private float Number(int p) => _graph.parameters[p].type == AnimatorParameterType.Int ? _ints[p] : _floats[p];

    private void ConsumeTriggers(AnimatorGraph.Transition t)
    {
        foreach (var c in t.conditions)
            if (_graph.parameters[c.parameter].type == AnimatorParameterType.Trigger) _bools[c.parameter] = false;
    }
}
