namespace Showroom.Engine.Animation;

/// <summary>
/// A controller compiled for fast per-frame use: names turned into indices, transitions checked once.
/// Problems in the description are reported once, naming the animator's object.
/// </summary>
internal sealed class AnimatorGraph
{
    internal readonly struct Condition
    {
        internal readonly int parameter;
        internal readonly AnimatorConditionMode mode;
        internal readonly float threshold;
        internal Condition(int parameter, AnimatorConditionMode mode, float threshold) { this.parameter = parameter; this.mode = mode; this.threshold = threshold; }
    }

    internal sealed class Transition
    {
        internal int target;
        internal Condition[] conditions = Array.Empty<Condition>();
    }

    internal sealed class State
    {
        internal AnimatorState source = null!;
        internal int nameHash;
        internal Transition[] transitions = Array.Empty<Transition>();
    }

    internal sealed class Layer
    {
        internal string name = "";
        internal State[] states = Array.Empty<State>();
        internal int entry = -1;
        internal readonly Dictionary<int, int> stateByHash = new();
    }

    internal readonly AnimatorParameter[] parameters;
    internal readonly int[] parameterHashes;
    internal readonly Dictionary<int, int> parameterByHash = new();
    internal readonly Layer[] layers;

    internal static readonly AnimatorGraph Empty = new(null, "");

    internal AnimatorGraph(AnimatorController? controller, string owner)
    {
        var ps = controller?.parameters ?? Array.Empty<AnimatorParameter>();
        var kept = new List<AnimatorParameter>();
        foreach (var p in ps)
        {
            if (p is null || string.IsNullOrEmpty(p.name)) { Log.Warning($"Animation: {owner} has a parameter without a name; it is ignored"); continue; }
            int h = Animator.StringToHash(p.name);
            if (parameterByHash.ContainsKey(h)) { Log.Warning($"Animation: {owner} defines parameter '{p.name}' twice; the first one is used"); continue; }
            parameterByHash[h] = kept.Count;
            kept.Add(p);
        }
        parameters = kept.ToArray();
        parameterHashes = new int[parameters.Length];
        for (int i = 0; i < parameters.Length; i++) parameterHashes[i] = Animator.StringToHash(parameters[i].name);

        var ls = controller?.layers ?? Array.Empty<AnimatorLayer>();
        var layerList = new List<Layer>();
        foreach (var l in ls)
        {
            if (l is null) continue;
            layerList.Add(BuildLayer(l, owner));
        }
        layers = layerList.ToArray();
    }

    private Layer BuildLayer(AnimatorLayer src, string owner)
    {
        var layer = new Layer { name = src.name ?? "" };
        var states = new List<State>();
        foreach (var s in src.states ?? Array.Empty<AnimatorState>())
        {
            if (s is null || string.IsNullOrEmpty(s.name)) { Log.Warning($"Animation: {owner} layer '{layer.name}' has a state without a name; it is ignored"); continue; }
            int h = Animator.StringToHash(s.name);
            if (layer.stateByHash.ContainsKey(h)) { Log.Warning($"Animation: {owner} layer '{layer.name}' defines state '{s.name}' twice; the first one is used"); continue; }
            layer.stateByHash[h] = states.Count;
            states.Add(new State { source = s, nameHash = h });
        }
        layer.states = states.ToArray();
        foreach (var st in layer.states) st.transitions = BuildTransitions(layer, st, owner);

        if (!string.IsNullOrEmpty(src.entryState))
        {
            if (layer.stateByHash.TryGetValue(Animator.StringToHash(src.entryState), out int e)) layer.entry = e;
            else Log.Warning($"Animation: {owner} layer '{layer.name}' has no entry state '{src.entryState}'; it starts in its first state");
        }
        if (layer.entry < 0 && layer.states.Length > 0) layer.entry = 0;
        return layer;
    }

    private Transition[] BuildTransitions(Layer layer, State state, string owner)
    {
        var list = new List<Transition>();
        foreach (var t in state.source.transitions ?? Array.Empty<AnimatorTransition>())
        {
            if (t is null) continue;
            string where = $"{owner} layer '{layer.name}' transition '{state.source.name}' -> '{t.to}'";
            if (!layer.stateByHash.TryGetValue(Animator.StringToHash(t.to ?? ""), out int target))
            {
                Log.Warning($"Animation: {where} leads to no state of the layer; it is ignored");
                continue;
            }
            var conds = new List<Condition>();
            bool valid = true;
            foreach (var c in t.conditions ?? Array.Empty<AnimatorCondition>())
            {
                if (c is null) continue;
                if (!parameterByHash.TryGetValue(Animator.StringToHash(c.parameter ?? ""), out int pi))
                {
                    Log.Warning($"Animation: {where} tests parameter '{c.parameter}', which does not exist; the transition is ignored");
                    valid = false; break;
                }
                if (!Fits(parameters[pi].type, c.mode))
                {
                    Log.Warning($"Animation: {where} cannot test the {parameters[pi].type} parameter '{c.parameter}' with {c.mode}; the transition is ignored");
                    valid = false; break;
                }
                conds.Add(new Condition(pi, c.mode, c.threshold));
            }
            if (!valid) continue;
            if (conds.Count == 0)
            {
                Log.Warning($"Animation: {where} has no condition; it is ignored");
                continue;
            }
            list.Add(new Transition { target = target, conditions = conds.ToArray() });
        }
        return list.ToArray();
    }

    private static bool Fits(AnimatorParameterType type, AnimatorConditionMode mode) => mode switch
    {
        AnimatorConditionMode.If => type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger,
        AnimatorConditionMode.IfNot => type is AnimatorParameterType.Bool,
        AnimatorConditionMode.Greater or AnimatorConditionMode.Less => type is AnimatorParameterType.Float or AnimatorParameterType.Int,
        AnimatorConditionMode.Equals or AnimatorConditionMode.NotEqual => type is AnimatorParameterType.Int,
        _ => false,
    };
}
