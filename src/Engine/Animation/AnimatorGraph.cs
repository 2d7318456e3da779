/*
 * Turns a controller's data into arrays that can be walked by index, all within the constructor.
 * Parameters are compiled first, because conditions, blends and speed parameters are looked up in
 * parameterByHash while the layers are built. Each layer then takes two passes: Collect gives
 * every state and sub-state machine its index, and only afterwards are transitions, motions, hooks
 * and entries resolved, so a transition may name a state that is written later. Broken items are
 * logged and left out or replaced by a fallback instead of throwing, and a null controller gives a
 * graph without parameters or layers.
 */
namespace Showroom.Engine.Animation;

/// <summary>
/// A controller compiled for one animator: names turned into indices, transitions checked once, hooks
/// copied for this animator. Problems in the description are reported once, naming the animator's object.
/// Nodes are states (index &gt;= 0) or sub-state machines (~index).
/// </summary>
internal sealed class AnimatorGraph
{
    /// <summary>
    /// BuildTransitions makes these only for parameters that exist and whose type suits the mode,
    /// so the index can be used without a check.
    /// </summary>
    internal readonly struct Condition
    {
        internal readonly int parameter;
        internal readonly AnimatorConditionMode mode;
        internal readonly float threshold;
        internal Condition(int parameter, AnimatorConditionMode mode, float threshold) { this.parameter = parameter; this.mode = mode; this.threshold = threshold; }
    }

    internal sealed class Transition
    {
        /// <summary>
        /// A node of the same layer: 2 means states[2], while -1 is ~0 and means machines[0]. Test
        /// the sign before indexing.
        /// </summary>
        internal int target;
        internal Condition[] conditions = Array.Empty<Condition>();
        internal bool hasExitTime;
        internal float exitTime = 1f;
        internal float duration;
        internal bool fixedDuration;
        internal float offset;
    }

    /// <summary>A state's clips: one, or several mixed by a parameter.</summary>
    internal sealed class Motion
    {
        /// <summary>
        /// Runs parallel to thresholds and is sorted by ascending threshold; BuildMotion never
        /// returns a motion with no clips.
        /// </summary>
        internal AnimationClip[] clips = Array.Empty<AnimationClip>();
        internal float[] thresholds = Array.Empty<float>();
        /// <summary>
        /// Stays -1 for a single clip, and also for a blend whose parameter is missing or not a
        /// float, so check it before indexing the parameters.
        /// </summary>
        internal int parameter = -1;
        /// <summary>Per clip: for each bound bone, the clip's curve set or -1 (filled when the animator binds its bones).</summary>
        internal int[][] curveOfBone = Array.Empty<int[]>();
    }

    internal sealed class State
    {
        /// <summary>
        /// The controller's own object, not a copy: animators built from one controller share it,
        /// so writing to it affects them all.
        /// </summary>
        internal AnimatorState source = null!;
        internal int nameHash;
        internal Transition[] transitions = Array.Empty<Transition>();
        internal Motion? motion;
        internal int speedParameter = -1;
        internal List<AnimatorStateHook> hooks = new();
        /// <summary>
        /// Index in Layer.machines of the innermost machine that holds the state, or -1 when it
        /// sits directly in the layer.
        /// </summary>
        internal int machine = -1;
    }

    internal sealed class Machine
    {
        internal string name = "";
        internal int nameHash;
        /// <summary>
        /// Index of the enclosing machine, or -1 at the top of the layer. A parent is added before
        /// its children, so this is always smaller than the machine's own index and walking up the
        /// parents ends.
        /// </summary>
        internal int parent = -1;
        internal int entry = int.MinValue;
        internal Transition[] entryTransitions = Array.Empty<Transition>();
        internal List<AnimatorStateHook> hooks = new();
        internal AnimatorStateMachine source = null!;
    }

    internal sealed class Layer
    {
        internal string name = "";
        internal State[] states = Array.Empty<State>();
        internal Machine[] machines = Array.Empty<Machine>();
        /// <summary>The node entered when the animator is enabled; int.MinValue for none.</summary>
        internal int entry = int.MinValue;
        /// <summary>
        /// States and machines share this one table, so within a layer a state and a machine cannot
        /// both keep the same name, however deeply they are nested.
        /// </summary>
        internal readonly Dictionary<int, int> nodeByHash = new();
    }

    /// <summary>
    /// Cannot be -1, because -1 is ~0, the first machine. int.MinValue is ~int.MaxValue, an index
    /// no array reaches.
    /// </summary>
    internal const int NoNode = int.MinValue;

    internal readonly AnimatorParameter[] parameters;
    internal readonly int[] parameterHashes;
    internal readonly Dictionary<int, int> parameterByHash = new();
    internal readonly Layer[] layers;

    /// <summary>
    /// Lets an animator read layers and parameters before its own graph is built; both are
    /// zero-length arrays, so loops over them do nothing.
    /// </summary>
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
            // Count is read before Add, so the stored index is where the parameter lands. Skipped
            // entries leave no gap: with a nameless one between 'a' and 'b', 'b' gets index 1.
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
            // A null layer is dropped without a warning and the layers after it move down by one
            // index.
            if (l is null) continue;
            layerList.Add(BuildLayer(l, owner));
        }
        layers = layerList.ToArray();
    }

    /// <summary>Every motion of every state, for binding the figure's bones.</summary>
    internal IEnumerable<Motion> Motions()
    {
        // Runs lazily as the caller enumerates, and skips states that have no motion.
        foreach (var l in layers)
            foreach (var s in l.states)
                if (s.motion is not null) yield return s.motion;
    }

    private Layer BuildLayer(AnimatorLayer src, string owner)
    {
        var layer = new Layer { name = src.name ?? "" };
        var states = new List<State>();
        var machines = new List<Machine>();
        var where = $"{owner} layer '{layer.name}'";
        // Must finish before anything below, since transitions and entries look names up in
        // nodeByHash. The arrays keep the lists' order, which keeps the stored indices valid.
        Collect(src.states, src.stateMachines, -1, layer, states, machines, where);
        layer.states = states.ToArray();
        layer.machines = machines.ToArray();

        foreach (var st in layer.states)
        {
            st.transitions = BuildTransitions(layer, st.source.transitions, $"{where} transition '{st.source.name}'", requireCondition: false);
            st.motion = BuildMotion(st.source, where);
            if (!string.IsNullOrEmpty(st.source.speedParameter)) st.speedParameter = FloatParameter(st.source.speedParameter, $"{where} state '{st.source.name}' speed parameter");
            // Each animator needs its own hook objects, or fields a hook sets while running would
            // be shared by all animators on this controller.
            foreach (var h in st.source.hooks ?? Array.Empty<AnimatorStateHook>()) if (h is not null) st.hooks.Add(h.CloneForAnimator());
        }
        foreach (var m in layer.machines)
        {
            m.entryTransitions = BuildTransitions(layer, m.source.entryTransitions, $"{where} entry of '{m.name}'", requireCondition: true);
            foreach (var h in m.source.hooks ?? Array.Empty<AnimatorStateHook>()) if (h is not null) m.hooks.Add(h.CloneForAnimator());
            // The fallback counts only states directly inside the machine; one that holds nothing
            // but nested machines falls back to NoNode.
            m.entry = ResolveEntry(layer, m.source.entryState, FirstStateOf(layer, ~Array.IndexOf(layer.machines, m)), $"{where} sub-state machine '{m.name}'");
        }
        layer.entry = ResolveEntry(layer, src.entryState, layer.states.Length > 0 ? FirstRootNode(layer) : NoNode, where);
        return layer;
    }

    /// <summary>
    /// Adds a level's states first, then each machine followed at once by its contents. With state
    /// A beside machine M, which holds state B and machine N, the nodes are A = 0, M = ~0, B = 1, N
    /// = ~1.
    /// </summary>
    private void Collect(AnimatorState[]? srcStates, AnimatorStateMachine[]? srcMachines, int machine, Layer layer, List<State> states, List<Machine> machines, string where)
    {
        foreach (var s in srcStates ?? Array.Empty<AnimatorState>())
        {
            if (s is null || string.IsNullOrEmpty(s.name)) { Log.Warning($"Animation: {where} has a state without a name; it is ignored"); continue; }
            int h = Animator.StringToHash(s.name);
            if (layer.nodeByHash.ContainsKey(h)) { Log.Warning($"Animation: {where} defines state '{s.name}' twice; the first one is used"); continue; }
            layer.nodeByHash[h] = states.Count;
            states.Add(new State { source = s, nameHash = h, machine = machine });
        }
        foreach (var m in srcMachines ?? Array.Empty<AnimatorStateMachine>())
        {
            if (m is null || string.IsNullOrEmpty(m.name)) { Log.Warning($"Animation: {where} has a sub-state machine without a name; it is ignored"); continue; }
            int h = Animator.StringToHash(m.name);
            // Skipping a duplicate machine also skips everything inside it, because the recursion
            // below is not reached.
            if (layer.nodeByHash.ContainsKey(h)) { Log.Warning($"Animation: {where} defines '{m.name}' twice; the first one is used"); continue; }
            int index = machines.Count;
            layer.nodeByHash[h] = ~index;
            machines.Add(new Machine { name = m.name, nameHash = h, parent = machine, source = m });
            Collect(m.states, m.stateMachines, index, layer, states, machines, where);
        }
    }

    private static int FirstRootNode(Layer layer)
    {
        foreach (var s in layer.states) if (s.machine < 0) return Array.IndexOf(layer.states, s);
        // Without a state at the top level the first machine is taken; index 0 is always a
        // top-level one, as parents are added before children.
        return layer.machines.Length > 0 ? ~0 : NoNode;
    }

    private static int FirstStateOf(Layer layer, int machineNode)
    {
        int m = ~machineNode;
        for (int i = 0; i < layer.states.Length; i++) if (layer.states[i].machine == m) return i;
        return NoNode;
    }

    private static int ResolveEntry(Layer layer, string? name, int fallback, string where)
    {
        if (string.IsNullOrEmpty(name)) return fallback;
        if (layer.nodeByHash.TryGetValue(Animator.StringToHash(name), out int node)) return node;
        // A wrong name does not stop the layer: the warning is logged and the fallback is used.
        Log.Warning($"Animation: {where} has no entry state '{name}'; it starts in its first state");
        return fallback;
    }

    private Motion? BuildMotion(AnimatorState s, string where)
    {
        if (s.blend is { } tree)
        {
            int p = FloatParameter(tree.parameter, $"{where} state '{s.name}' blend");
            // Clips and thresholds are both read from this one sorted array, so they stay paired:
            // thresholds 1, 0, 0.5 become 0, 0.5, 1. OrderBy is stable, so equal thresholds keep
            // their order from the data.
            var children = (tree.children ?? Array.Empty<AnimatorBlendChild>()).Where(c => c is not null && c.motion).OrderBy(c => c.threshold).ToArray();
            if (children.Length == 0) { Log.Warning($"Animation: {where} state '{s.name}' has a blend without clips; it plays nothing"); return null; }
            if (s.motion) Log.Warning($"Animation: {where} state '{s.name}' has both a motion and a blend; the blend is used");
            return new Motion { clips = children.Select(c => c.motion!).ToArray(), thresholds = children.Select(c => c.threshold).ToArray(), parameter = p };
        }
        if (s.motion) return new Motion { clips = new[] { s.motion! }, thresholds = new[] { 0f } };
        return null;
    }

    private int FloatParameter(string name, string what)
    {
        // Reads the parameters field, so the constructor has to assign it before it builds any
        // layer.
        if (parameterByHash.TryGetValue(Animator.StringToHash(name ?? ""), out int p) && parameters[p].type == AnimatorParameterType.Float) return p;
        Log.Warning($"Animation: {what} names '{name}', which is no float parameter; it is ignored");
        return -1;
    }

    private Transition[] BuildTransitions(Layer layer, AnimatorTransition[]? src, string from, bool requireCondition)
    {
        var list = new List<Transition>();
        foreach (var t in src ?? Array.Empty<AnimatorTransition>())
        {
            if (t is null) continue;
            string where = $"{from} -> '{t.to}'";
            if (!layer.nodeByHash.TryGetValue(Animator.StringToHash(t.to ?? ""), out int target))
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
                    // One bad condition drops the whole transition. Dropping just the condition
                    // would leave fewer tests, and the transition would fire when it was not meant
                    // to.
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
            // Entry transitions are chosen by conditions alone, so an exit time set on one is
            // ignored and does not save it from the check below.
            bool exitTime = t.hasExitTime && !requireCondition;
            if (conds.Count == 0 && !exitTime)
            {
                Log.Warning($"Animation: {where} has no condition{(requireCondition ? "" : " and no exit time")}; it is ignored");
                continue;
            }
            // Transitions keep their order from the data, which decides when several hold at once.
            // Non-finite numbers are replaced here so that NaN cannot reach the time arithmetic; a
            // duration of -0.2 becomes 0, while a finite exit time or offset passes unchanged.
            list.Add(new Transition
            {
                target = target, conditions = conds.ToArray(), hasExitTime = exitTime,
                exitTime = float.IsFinite(t.exitTime) ? t.exitTime : 1f,
                duration = float.IsFinite(t.duration) && t.duration > 0 ? t.duration : 0f,
                fixedDuration = t.fixedDuration,
                offset = float.IsFinite(t.offset) ? t.offset : 0f,
            });
        }
        return list.ToArray();
    }

    /// <summary>
    /// Rejects pairs with no meaning, such as Equals on a Float or IfNot on a Trigger. A mode value
    /// outside the enum also gives false, so its transition is dropped.
    /// </summary>
    private static bool Fits(AnimatorParameterType type, AnimatorConditionMode mode) => mode switch
    {
        AnimatorConditionMode.If => type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger,
        AnimatorConditionMode.IfNot => type is AnimatorParameterType.Bool,
        AnimatorConditionMode.Greater or AnimatorConditionMode.Less => type is AnimatorParameterType.Float or AnimatorParameterType.Int,
        AnimatorConditionMode.Equals or AnimatorConditionMode.NotEqual => type is AnimatorParameterType.Int,
        _ => false,
    };
}
