namespace Showroom.Engine.Animation;

/// <summary>
/// Runs a state machine described by <see cref="controller"/>: named parameters (float, int, bool,
/// trigger) reached by name or by <see cref="StringToHash"/>, and per layer a current state whose
/// normalised time advances in game time (frame step 7) and which leaves by the first transition whose
/// conditions (and exit time) hold, cross-fading over the transition's duration. States that carry
/// clips pose the figure below the animator's object (bones found by path), mixing both states while a
/// cross-fade runs. Disabling the animator forgets its states and puts the parameters back to their
/// starting values; enabling it enters every layer's entry state again.
/// </summary>
public sealed partial class Animator : Behaviour
{
    /// <summary>The state machine; call <see cref="Rebind"/> after replacing it on a live animator.</summary>
    public AnimatorController? controller;

    private AnimatorGraph _graph = AnimatorGraph.Empty;
    private bool _built;
    private float[] _floats = Array.Empty<float>();
    private int[] _ints = Array.Empty<int>();
    private bool[] _bools = Array.Empty<bool>();
    private LayerRun[] _run = Array.Empty<LayerRun>();
    private HashSet<int>? _warned;
    internal int systemIndex = -1;

    /// <summary>What one layer plays now.</summary>
    private struct LayerRun
    {
        /// <summary>The state playing (the source of a running fade); -1 for none, or while fading from a frozen pose.</summary>
        internal int current;
        internal float currentTime;
        /// <summary>The state faded to; -1 when no fade runs.</summary>
        internal int next;
        internal float nextTime;
        internal float fadeElapsed, fadeDuration;
        /// <summary>The fade starts from the pose the figure had when an earlier fade was cut short.</summary>
        internal bool fromSnapshot;
        /// <summary>Counts every change of the layer's states, so code called from a hook that changes them is noticed.</summary>
        internal int version;
    }

    /// <summary>
    /// A stable hash of a parameter or state name (the same in every run and on every machine), so
    /// callers can compute it once and use the int on per-frame paths.
    /// </summary>
    public static int StringToHash(string name)
    {
        if (string.IsNullOrEmpty(name)) return 0;
        unchecked
        {
            uint h = 2166136261; // FNV-1a over the UTF-16 code units
            foreach (char c in name)
            {
                h = (h ^ (byte)c) * 16777619;
                h = (h ^ (byte)(c >> 8)) * 16777619;
            }
            return h == 0 ? 1 : (int)h;
        }
    }

    /// <summary>Number of layers of the state machine.</summary>
    public int LayerCount { get { EnsureBuilt(); return _graph.layers.Length; } }

    /// <summary>Number of parameters of the state machine.</summary>
    public int ParameterCount { get { EnsureBuilt(); return _graph.parameters.Length; } }

    /// <summary>Index of the layer with this name, or -1.</summary>
    public int GetLayerIndex(string layerName)
    {
        EnsureBuilt();
        for (int i = 0; i < _graph.layers.Length; i++) if (_graph.layers[i].name == layerName) return i;
        return -1;
    }

    /// <summary>Whether a parameter with this name hash exists.</summary>
    public bool HasParameter(int nameHash) { EnsureBuilt(); return _graph.parameterByHash.ContainsKey(nameHash); }

    /// <summary>Whether the layer has a state with this name hash.</summary>
    public bool HasState(int layer, int stateNameHash)
    {
        EnsureBuilt();
        return layer >= 0 && layer < _graph.layers.Length && _graph.layers[layer].nodeByHash.TryGetValue(stateNameHash, out int node) && node >= 0;
    }

    /// <summary>Compiles <see cref="controller"/> again (bones included) and restarts every layer from its entry state.</summary>
    public void Rebind()
    {
        _built = false;
        EnsureBuilt();
        if (IsActiveAndEnabled) EnterEntryStates();
    }

    protected internal override void OnCreate() => EnsureBuilt();

    protected internal override void OnEnable()
    {
        EnsureBuilt();
        EnterEntryStates();
        AnimationSystem.Active?.Register(this);
    }

    protected internal override void OnDisable()
    {
        AnimationSystem.Active?.Unregister(this);
        for (int i = 0; i < _run.Length; i++) _run[i] = new LayerRun { current = -1, next = -1, version = _run[i].version + 1 };
        ResetParameters();
    }

    protected internal override void OnDestroy() => AnimationSystem.Active?.Unregister(this);

    private void EnsureBuilt()
    {
        if (_built) return;
        _built = true;
        _graph = new AnimatorGraph(controller, Owner);
        int n = _graph.parameters.Length;
        _floats = new float[n];
        _ints = new int[n];
        _bools = new bool[n];
        ResetParameters();
        _run = new LayerRun[_graph.layers.Length];
        for (int i = 0; i < _run.Length; i++) _run[i] = new LayerRun { current = -1, next = -1 };
        BindBones();
        ReattachHooks();
    }

    private void ResetParameters()
    {
        var ps = _graph.parameters;
        for (int i = 0; i < ps.Length; i++)
        {
            _floats[i] = ps[i].defaultFloat;
            _ints[i] = ps[i].defaultInt;
            _bools[i] = ps[i].type == AnimatorParameterType.Bool && ps[i].defaultBool;
        }
    }

    private void EnterEntryStates()
    {
        for (int l = 0; l < _graph.layers.Length; l++)
        {
            var layer = _graph.layers[l];
            int version = ++_run[l].version;
            _run[l] = new LayerRun { current = -1, next = -1, version = version };
            if (layer.entry == AnimatorGraph.NoNode) continue;
            int state = Resolve(l, layer.entry, 0);
            if (state < 0 || _run[l].version != version) continue;
            _run[l].current = state;
            _run[l].version++;
            Enter(l, state, 0f);
        }
    }

    private string Owner => sceneObject is null ? "animator" : $"animator on '{sceneObject.Path}'";

    /// <summary>Warns once per animator and name: a wrong name in data would otherwise flood the log every frame.</summary>
    private void WarnOnce(int key, string message)
    {
        _warned ??= new HashSet<int>();
        if (_warned.Add(key)) Log.Warning($"Animation: {Owner} {message}");
    }
}
