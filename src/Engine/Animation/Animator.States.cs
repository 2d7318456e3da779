using System.Globalization;
using System.Text;

namespace Showroom.Engine.Animation;

public sealed partial class Animator
{
    /// <summary>
    /// Switches a layer to the named state at once, at <paramref name="normalizedTime"/> (0 = its start,
    /// 1 = the end of its first cycle). Layer -1 means the first layer that has the state. Negative
    /// infinity keeps the time when the state is already current and starts at 0 otherwise. Playing the
    /// current state only moves its time; entering another one raises the old state's onExit and the new
    /// one's onEnter. An unknown state is reported and nothing changes.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Play(StringToHash(stateName), layer, normalizedTime, stateName);

    /// <inheritdoc cref="Play(string, int, float)"/>
    public void Play(int stateNameHash, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Play(stateNameHash, layer, normalizedTime, null);

    private void Play(int hash, int layer, float normalizedTime, string? name)
    {
        EnsureBuilt();
        int state = -1;
        if (layer < 0)
        {
            for (int l = 0; l < _graph.layers.Length && state < 0; l++)
                if (_graph.layers[l].stateByHash.TryGetValue(hash, out state)) layer = l;
                else state = -1;
        }
        else if (layer < _graph.layers.Length && !_graph.layers[layer].stateByHash.TryGetValue(hash, out state)) state = -1;
        if (state < 0)
        {
            string what = name is null ? "with hash " + hash : "'" + name + "'";
            WarnOnce(hash ^ 0x5A5A5A5A, layer < 0 ? $"has no state {what}" : $"has no state {what} on layer {layer}");
            return;
        }
        if (!IsActiveAndEnabled)
        {
            WarnOnce(0x3C3C3C3C, "is not active; Play is ignored");
            return;
        }
        bool same = _stateOfLayer[layer] == state;
        float t = float.IsNegativeInfinity(normalizedTime) ? (same ? _timeOfLayer[layer] : 0f) : normalizedTime;
        if (!float.IsFinite(t)) t = 0f;
        if (same) { _timeOfLayer[layer] = t; return; }
        SwitchTo(layer, state, t);
    }

    /// <summary>The state a layer is in now; a default value (hash 0) for an unknown layer or an inactive animator.</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        EnsureBuilt();
        if (layer < 0 || layer >= _stateOfLayer.Length || _stateOfLayer[layer] < 0) return default;
        var st = _graph.layers[layer].states[_stateOfLayer[layer]];
        return new AnimatorStateInfo { NameHash = st.nameHash, NormalizedTime = _timeOfLayer[layer], Length = st.source.length, Speed = st.source.speed };
    }

    /// <summary>Name of the state a layer is in now; empty when there is none.</summary>
    public string GetCurrentStateName(int layer)
    {
        EnsureBuilt();
        if (layer < 0 || layer >= _stateOfLayer.Length || _stateOfLayer[layer] < 0) return "";
        return _graph.layers[layer].states[_stateOfLayer[layer]].source.name;
    }

    /// <summary>The current state of every layer as text for logs: "Base Layer: shown @ 0.42".</summary>
    public string DescribeState()
    {
        EnsureBuilt();
        if (_graph.layers.Length == 0) return "no layers";
        var sb = new StringBuilder();
        for (int l = 0; l < _graph.layers.Length; l++)
        {
            if (l > 0) sb.Append("; ");
            sb.Append(_graph.layers[l].name).Append(": ");
            if (_stateOfLayer[l] < 0) sb.Append("(stopped)");
            else sb.Append(_graph.layers[l].states[_stateOfLayer[l]].source.name).Append(" @ ")
                   .Append(_timeOfLayer[l].ToString("0.00", CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    /// <summary>The object, the type and the current states, for logs.</summary>
    public override string ToString() => $"{Name} (Animator: {DescribeState()})";

    /// <summary>
    /// Frame step 7: advances every layer's time by <paramref name="dt"/> game seconds, then takes the
    /// first transition of the current state whose conditions hold (one transition per layer per frame).
    /// </summary>
    internal void Advance(float dt)
    {
        for (int l = 0; l < _stateOfLayer.Length; l++)
        {
            int s = _stateOfLayer[l];
            if (s < 0) continue;
            var st = _graph.layers[l].states[s];
            float len = st.source.length;
            if (len > 1e-6f && float.IsFinite(st.source.speed)) _timeOfLayer[l] += dt * st.source.speed / len;
            var ts = st.transitions;
            for (int k = 0; k < ts.Length; k++)
            {
                if (!Holds(ts[k])) continue;
                ConsumeTriggers(ts[k]);
                SwitchTo(l, ts[k].target, 0f);
                break;
            }
        }
    }

    private void SwitchTo(int layer, int state, float time)
    {
        var states = _graph.layers[layer].states;
        int old = _stateOfLayer[layer];
        _stateOfLayer[layer] = state;
        _timeOfLayer[layer] = time;
        if (old >= 0) states[old].source.onExit?.Invoke();
        // an onExit handler may have switched or disabled the layer; enter only if we are still the current state
        if (_stateOfLayer[layer] == state) states[state].source.onEnter?.Invoke();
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
